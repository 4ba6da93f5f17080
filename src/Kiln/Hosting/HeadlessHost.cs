namespace Kiln.Hosting;

/// <summary>
/// Runs with no window and no sound: every frame is exactly 1/60 s and runs as fast as the CPU
/// allows, so a run replays frame for frame. Frames are composed into the render model as in a
/// window and handed to a counting backend.
/// </summary>
public sealed class HeadlessHost : GameHost
{
    public const float FrameSeconds = 1f / 60f;

    protected override string? Open() => null;

    protected override bool PollEvents() => true;

    // Frames here do not follow the wall clock: let background asset work (file reads,
    // downloads) land before the next frame instead of spinning past it.
    protected override float NextDelta()
    {
        Assets.AssetSystem.WaitForIo(TimeSpan.FromSeconds(1));
        return FrameSeconds;
    }

    // The same render model as a window's, drawn by the counting backend, so tests can see what a frame shows.
    protected override void RenderFrame() => Engine.Rendering.Render(App.Screen.width, App.Screen.height);

    protected override void Present() { }

    protected override string? SaveScreenshot(string path) => "a headless run has no window to capture (drop --headless)";

    protected override void CloseSurface() { }
}
