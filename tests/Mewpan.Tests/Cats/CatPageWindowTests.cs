using Mewpan.Tests.Desktop;
using Mewpan.Tests.TestSupport;

namespace Mewpan.Tests.Cats;

/// <summary>The cat page in a real window: the 3D cat drawn into its picture and shown over the page's own backdrop.</summary>
public sealed class CatPageWindowTests : IClassFixture<XDisplay>
{
    private const int Tolerance = 10;
    private readonly XDisplay _display;

    public CatPageWindowTests(XDisplay display) => _display = display;

    private static readonly (byte R, byte G, byte B)[] Backdrop =
    {
        (0xE4, 0xF4, 0xFA), (0xD6, 0xEE, 0xF8), (0xFF, 0xD6, 0xE0), (0xFF, 0xE6, 0xEC),
    };

    private static bool Near((byte R, byte G, byte B) a, (byte R, byte G, byte B) b)
        => Math.Abs(a.R - b.R) <= Tolerance && Math.Abs(a.G - b.G) <= Tolerance && Math.Abs(a.B - b.B) <= Tolerance;

    [WindowFact]
    public void The_cat_stands_in_the_page_over_the_pages_backdrop()
    {
        using var folder = new TempFolder();
        string data = folder.File("data"), shot = folder.File("cat.png");
        var first = GameProcess.Run(null, "--headless", "--frames", "200", "--data-dir", data);
        Assert.True(first.ExitCode == 0, first.ToString());
        var run = GameProcess.Run(_display.Require(), "--frames", "200", "--lang", "en", "--data-dir", data, "--page", "page_cat", "--screenshot", shot);
        Assert.True(run.ExitCode == 0, run.ToString());
        var png = Png.Read(shot);

        // The page is 90 % of the window's width, centred: its stage spans design (40, 140) to (620, 840).
        float s = 1080f * 0.9f / 1000f, left = (1080f - 1000f * s) / 2f, top = (1920f - 1780f * s) / 2f;
        int Px(float design, float origin) => (int)((origin + design * s) / 2f);
        int x0 = Px(40, left), x1 = Px(620, left), y0 = Px(140, top), y1 = Px(840, top);

        // A corner of the stage shows the page's wall through the picture's clear.
        var corner = png[x0 + 14, y0 + 20];
        Assert.True(Near(corner, Backdrop[0]), $"the stage's corner is ({corner.Item1}, {corner.Item2}, {corner.Item3}), not the page's wall");
        int cat = 0;
        for (int y = y0 + 10; y < y1 - 10; y++)
        {
            for (int x = x0 + 10; x < x1 - 10; x++)
            {
                var p = png[x, y];
                if (!Backdrop.Any(b => Near(p, b)))
                {
                    cat++;
                }
            }
        }
        int area = (x1 - x0 - 20) * (y1 - y0 - 20);
        Assert.True(cat > area / 10 && cat < area * 2 / 3, $"{cat} of {area} stage pixels are the cat");
    }
}
