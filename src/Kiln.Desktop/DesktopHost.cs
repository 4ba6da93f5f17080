using Kiln.Hosting;

namespace Kiln.Desktop;

/// <summary>Runs the game in a native window (placeholder until the window backend lands).</summary>
public sealed class DesktopHost : GameHost
{
    protected override string? Open() => "the desktop window is not built yet; run with --headless";

    protected override bool PollEvents() => true;

    protected override float NextDelta() => 1f / 60f;

    protected override void RenderFrame() { }

    protected override void Present() { }

    protected override string? SaveScreenshot(string path) => "no window";

    protected override void CloseSurface() { }
}
