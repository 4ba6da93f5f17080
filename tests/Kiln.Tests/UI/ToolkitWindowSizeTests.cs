/*
 * Checks how the root adapts to the window size. The first test compares scale and root size with
 * worked values for several window shapes; the second resizes a live page and clicks one button at
 * each size to show that input follows the same scale.
 */
using System.Numerics;
using Kiln.App;
using Kiln.UI;

namespace Kiln.Tests.UI;

public sealed class ToolkitWindowSizeTests : ToolkitFixture
{
    /// <summary>
    /// The scale is the smaller of width / 1080 and height / 1920, and the root is the window
    /// divided by it. For 1280 × 720 that is min(1.185, 0.375) = 0.375, giving about 3413 × 1920.
    /// </summary>
    public static TheoryData<int, int, float, float, float> Sizes => new()
    {
        // window, scale, root size
        { 1080, 1920, 1f, 1080, 1920 },
        { 540, 960, 0.5f, 1080, 1920 },
        { 1280, 720, 0.375f, 1280 / 0.375f, 1920 },      // landscape: pillarboxed, the root grows wide
        { 1000, 3000, 1000 / 1080f, 1080, 3000 / (1000 / 1080f) }, // very tall: letterboxed, the root grows tall
        { 1, 1, 1 / 1920f, 1920, 1920 },
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_design_space_fits_the_window_whole_and_the_root_covers_it(int w, int h, float scale, float rootW, float rootH)
    {
        Screen.SetSize(w, h);
        var root = GRoot.inst;
        root.ApplyContentScale();
        Assert.Equal(scale, root.contentScaleFactor, 4);
        Assert.Equal(rootW, root.width, 1);
        Assert.Equal(rootH, root.height, 1);
        Assert.True(root.width >= GRoot.DesignWidth - 0.01f && root.height >= GRoot.DesignHeight - 0.01f);
    }

    [Fact]
    public void Touches_land_on_the_same_object_after_a_resize()
    {
        var page = NewPage();
        var back = page.GetChild("btn_back")!;
        int clicks = 0;
        back.onClick.Add(() => clicks++);
        foreach (var (w, h) in new[] { (1280, 720), (333, 777), (1080, 1920) })
        {
            Screen.SetSize(w, h);
            // The frame lets the root take the new size before the page is fitted to it.
            Frames(1);
            page.MakeFullScreen();
            // Local (50, 40) lies in the part of btn_back that btn_front does not cover, and it is
            // converted anew for each size.
            Click(back.LocalToRoot(new Vector2(50, 40)));
        }
        Assert.Equal(3, clicks);
        Assert.Equal(GRoot.inst.width, page.width);
    }
}
