namespace Kiln.Hosting;

/// <summary>
/// Runs with no window and no sound: every frame is exactly 1/60 s and runs as fast as the CPU
/// allows, so a run replays frame for frame.
/// </summary>
public sealed class HeadlessHost : GameHost
{
    public const float FrameSeconds = 1f / 60f;

    protected override string? Open() => null;

    protected override bool PollEvents() => true;

    protected override float NextDelta() => FrameSeconds;

    protected override void RenderFrame() { }

    protected override void Present() { }

    protected override string? SaveScreenshot(string path) => "a headless run has no window to capture (drop --headless)";

    protected override void CloseSurface() { }
}
