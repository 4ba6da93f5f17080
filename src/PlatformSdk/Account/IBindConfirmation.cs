namespace PlatformSdk.Account;

/// <summary>
/// Asks the player to confirm linking or unlinking an outside service. The desktop window shows
/// a small confirmation through this; until it does, <see cref="AtOnce"/> confirms immediately.
/// </summary>
public interface IBindConfirmation
{
    /// <summary>Asks once; <paramref name="answer"/> gets true to go ahead, false to cancel, at any later time.</summary>
    void Ask(string service, bool unbind, Action<bool> answer);

    /// <summary>Confirms every request at once.</summary>
    public static IBindConfirmation AtOnce { get; } = new ConfirmAtOnce();

    private sealed class ConfirmAtOnce : IBindConfirmation
    {
        public void Ask(string service, bool unbind, Action<bool> answer) => answer(true);
    }
}
