namespace Mewpan;

/// <summary>Something the loading screen's notice card can show: why start-up waits, and what the player may do.</summary>
public interface ILoadingNotice
{
    /// <summary>What the card says ("" while all is well).</summary>
    string Notice { get; }

    /// <summary>Offer "Retry".</summary>
    bool CanRetry { get; }

    /// <summary>Offer "Play offline": the built-in content will do.</summary>
    bool CanGoOn { get; }

    /// <summary>The game is trying again by itself; the card waits a moment before it shows this.</summary>
    bool Retrying { get; }

    /// <summary>Nothing more to show: the trouble is over.</summary>
    bool Finished { get; }

    /// <summary>What the notice is about, for the log.</summary>
    string Source { get; }

    void Retry();

    void GoOnWithBuiltIn();
}
