/*
 * Runs the built game as a child process with a model address to view, and judges it by exit code,
 * printed lines and screenshots. Shoot writes an input script, runs the game in a window and
 * returns the decoded picture, which Count then samples for pixels of a given colour. The headless
 * test runs without a display, while the window tests take theirs from the shared XDisplay
 * fixture. Each run has its own data directory under one temporary folder.
 */
using Mewpan.Tests.TestSupport;

namespace Mewpan.Tests.Desktop;

/// <summary>The built game's model viewer, headless and in a window.</summary>
public sealed class ViewerTests : IClassFixture<XDisplay>, IDisposable
{
    private readonly XDisplay _display;
    private readonly string _dir = Directory.CreateTempSubdirectory("mewpan-viewer-").FullName;

    public ViewerTests(XDisplay display) => _display = display;

    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void Headless_Should_LoadAndAnimateTheAddressOrRefuseAnUnknownOneWithOneLine()
    {
        // The null display removes DISPLAY from the child's environment, so this run cannot lean
        // on a window server.
        var run = GameProcess.Run(null, "--headless", "--frames", "30", "--data-dir", Path.Combine(_dir, "a"), "--viewer", "Prefabs/Cats/Cat_2001_Big.prefab");
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("viewer: Prefabs/Cats/Cat_2001_Big.prefab renderers 1 clips Idle,Jump,StandUp,ToLookLeft,ToLookRight,Eating,Failed", run.Stdout);

        var bad = GameProcess.Run(null, "--headless", "--frames", "30", "--data-dir", Path.Combine(_dir, "b"), "--viewer", "Prefabs/Cats/NoSuchCat.prefab");
        Assert.Equal(2, bad.ExitCode);
        // Both streams are joined so that the bad address must be mentioned on exactly one line
        // across them.
        var line = Assert.Single((bad.Stdout + bad.Stderr).Split('\n'), l => l.Contains("NoSuchCat", StringComparison.Ordinal));
        Assert.Contains("viewer: no template, model or material at 'Prefabs/Cats/NoSuchCat.prefab'", line);
    }

    private Png Shoot(string name, string address, string script)
    {
        var file = Path.Combine(_dir, name + ".txt");
        File.WriteAllText(file, script);
        var shot = Path.Combine(_dir, name + ".png");
        var run = GameProcess.Run(_display.Require(), "--frames", "100", "--data-dir", Path.Combine(_dir, "d-" + name), "--script", file, "--screenshot", shot, "--viewer", address);
        Assert.True(run.ExitCode == 0 && File.Exists(shot), run.ToString());
        return Png.Read(shot);
    }

    private static int Count(Png png, Func<(byte R, byte G, byte B), bool> which)
    {
        // Samples every second pixel both ways, about a quarter of the picture, so the thresholds
        // are in samples: 4000 hits stand for roughly 16000 pixels.
        int n = 0;
        for (int y = 0; y < png.Height; y += 2)
        {
            for (int x = 0; x < png.Width; x += 2)
            {
                n += which(png[x, y]) ? 1 : 0;
            }
        }
        return n;
    }

    [WindowFact]
    public void Window_Should_DrawMultisampledOnceTheFirstFrameIsShown()
    {
        var run = GameProcess.Run(_display.Require(), "--frames", "4", "--data-dir", Path.Combine(_dir, "msaa"), "--viewer", "Prefabs/Cats/Cat_2001_Big.prefab");
        Assert.True(run.ExitCode == 0, run.ToString());
        var lines = run.Stdout.Split('\n');
        int shown = Array.FindIndex(lines, l => l.Contains("Window: first frame shown", StringComparison.Ordinal));
        int multisampled = Array.FindIndex(lines, l => l.Contains("Window: drawing 4x multisampled", StringComparison.Ordinal));
        // FindIndex gives -1 for a missing line, so this requires both lines as well as their
        // order.
        Assert.True(shown >= 0 && multisampled > shown, run.ToString());
        Assert.DoesNotContain("without anti-aliasing", run.Stdout + run.Stderr);
    }

    [WindowFact]
    public void Window_Should_DrawTheCatLitWithItsShadowAndItsClothing()
    {
        _display.Require();
        var plain = Shoot("plain", "Prefabs/Cats/Cat_2001_Big.prefab", "wait 30\n");
        // The script presses C twice to reach the second clothing, which is the sweater looked for
        // below.
        var dressed = Shoot("dressed", "Prefabs/Cats/Cat_2001_Big.prefab", "wait 45\nkey C\nwait 3\nkey C\nwait 25\n");

        // The ginger coat fills a good part of the picture, lit (bright) and in shade (darker).
        static bool Ginger((byte R, byte G, byte B) p) => p.R > 150 && p.R - p.B > 70 && p.G > p.B;
        Assert.True(Count(plain, Ginger) > 4000, $"only {Count(plain, Ginger)} ginger pixels");
        // The bright and dark limits leave a gap between 215 and 235, so a coat in one flat tone
        // cannot pass both checks: a red of 225 counts for neither.
        Assert.True(Count(plain, p => Ginger(p) && p.R > 235) > 200, "no lit side");
        Assert.True(Count(plain, p => Ginger(p) && p.R < 215) > 200, "no shaded side");
        // The soft shadow round the cat's paws is darker than the background far from it.
        int feet = Enumerable.Range(0, plain.Height).Last(y => Enumerable.Range(0, plain.Width).Any(x => Ginger(plain[x, y])));
        // The lowest row with ginger in it may hold only the tip of a paw, so the probe goes six
        // rows up. From the first ginger pixel there it steps ten to the left, onto the floor
        // beside the paw, and compares that with the bottom left corner.
        int row = feet - 6;
        int left = Enumerable.Range(0, plain.Width).First(x => Ginger(plain[x, row]));
        var background = plain[4, plain.Height - 4];
        Assert.True(plain[left - 10, row].R < background.R - 8, $"no blob shadow beside the paws: {plain[left - 10, row]} against {background}");
        // The sweater (the second clothing) is blue where the plain cat had none.
        static bool Blue((byte R, byte G, byte B) p) => p.B > 180 && p.B - p.R > 40;
        // The plain cat must show almost no blue, or the count below would not prove that the
        // clothing was put on.
        Assert.True(Count(plain, Blue) < 50);
        Assert.True(Count(dressed, Blue) > 2000, $"only {Count(dressed, Blue)} sweater pixels");
    }
}
