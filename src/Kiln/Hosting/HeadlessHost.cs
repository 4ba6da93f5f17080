namespace Kiln.Hosting;

/// <summary>
/// Runs with no window and no sound: every frame is exactly 1/60 s and runs as fast as the CPU
/// allows, so a run replays frame for frame. Frames are composed into the render model as in a
/// window and handed to a counting backend.
/// </summary>
public sealed class HeadlessHost : GameHost
{
    public const float FrameSeconds = 1f / 60f;

    private bool _ioLate;

    /// <summary>The longest wait for background asset work before a frame.</summary>
    public TimeSpan IoWaitTimeout { get; init; } = TimeSpan.FromSeconds(1);

    /// <summary>Waits for background asset work, at most the given time; false when it was still running.</summary>
    public Func<TimeSpan, bool> IoWait { get; init; } = Assets.AssetSystem.WaitForIo;

    private Task<(List<Rendering.FontAsset> Fonts, List<string> Problems)>? _fonts;

    // The fonts' metrics are read on a worker while the game boots; the first frame needs them.
    protected override string? Open()
    {
        _fonts = Task.Run(() => Rendering.FontFiles.ReadFolder(Rendering.FontCatalog.DefaultFolder));
        return null;
    }

    protected override bool PollEvents() => true;

    // Frames here do not follow the wall clock: let background asset work (file reads,
    // downloads) land before the next frame instead of spinning past it.
    protected override float NextDelta()
    {
        if (IoWait(IoWaitTimeout))
        {
            _ioLate = false;
        }
        else if (!_ioLate)
        {
            // Once per stretch of slow work: the frames go on, and the log says why they no longer wait.
            _ioLate = true;
            App.Debug.LogWarning(FormattableString.Invariant(
                $"headless: background asset work still running after {IoWaitTimeout.TotalSeconds:0.###} s; frames go on without waiting for it"));
        }
        return FrameSeconds;
    }

    // The same render model as a window's, drawn by the counting backend, so tests can see what a frame shows.
    protected override void RenderFrame()
    {
        if (_fonts is not null)
        {
            Engine.Rendering.UseFonts(_fonts.GetAwaiter().GetResult());
            _fonts = null;
        }
        Engine.Rendering.Render(App.Screen.width, App.Screen.height);
    }

    protected override void Present() { }

    protected override string? SaveScreenshot(string path) => "a headless run has no window to capture (drop --headless)";

    protected override void CloseSurface() { }
}
