/*
 * Checks where a UiRect lands, first as plain arithmetic and then inside a live canvas. The
 * table-driven test fills an element from ten numbers and resolves it against a fixed parent. The
 * other test builds a small hierarchy under an Engine, then changes a size, the window, the canvas
 * and a parent in turn, rereading the rectangles so that a stale cached value would show. It
 * alters the static Screen size, which it puts back at the end.
 */
using System.Numerics;
using Kiln.App;
using Kiln.Core;
using Kiln.Gui;
using Kiln.Rendering;

namespace Kiln.Tests.Gui;

public class UiRectTests
{
    private static readonly Rect Parent = new(100, 200, 400, 300);

    /// <summary>
    /// The size is added to the span between the anchors, and the pivot says which point of the
    /// element sits on the anchor point. For the 10 inset the width is 400 - 20 = 380, the anchor
    /// point is 100 + 0.5 * 400 = 300, and x is 300 - 0.5 * 380 = 110. Y grows downwards, so a
    /// position of -20 moves the element up.
    /// </summary>
    public static TheoryData<string, float[], Rect> Cases => new()
    {
        // name, { anchorMin xy, anchorMax xy, pivot xy, position xy, size xy }, expected
        { "fixed size at the centre", new float[] { .5f, .5f, .5f, .5f, .5f, .5f, 0, 0, 100, 50 }, new Rect(250, 325, 100, 50) },
        { "fixed size moved from the centre", new float[] { .5f, .5f, .5f, .5f, .5f, .5f, 30, -20, 100, 50 }, new Rect(280, 305, 100, 50) },
        { "stretched to the parent", new float[] { 0, 0, 1, 1, .5f, .5f, 0, 0, 0, 0 }, Parent },
        { "stretched with a 10 inset", new float[] { 0, 0, 1, 1, .5f, .5f, 0, 0, -20, -20 }, new Rect(110, 210, 380, 280) },
        { "top-left corner, pivot top-left", new float[] { 0, 0, 0, 0, 0, 0, 5, 6, 40, 30 }, new Rect(105, 206, 40, 30) },
        { "bottom-right corner, pivot bottom-right", new float[] { 1, 1, 1, 1, 1, 1, -5, -6, 40, 30 }, new Rect(455, 464, 40, 30) },
        { "full-width strip along the bottom", new float[] { 0, 1, 1, 1, .5f, 1, 0, 0, 0, 60 }, new Rect(100, 440, 400, 60) },
        { "a quarter of the parent, the right half's top", new float[] { .5f, 0, 1, .5f, .5f, .5f, 0, 0, 0, 0 }, new Rect(300, 200, 200, 150) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Resolve_places_the_element_inside_its_parent(string name, float[] v, Rect expected)
    {
        var r = new UiRect
        {
            anchorMin = new Vector2(v[0], v[1]),
            anchorMax = new Vector2(v[2], v[3]),
            pivot = new Vector2(v[4], v[5]),
            position = new Vector2(v[6], v[7]),
            size = new Vector2(v[8], v[9]),
        };
        var got = r.Resolve(Parent);
        Assert.True(Near(got, expected), $"{name}: got {got}, expected {expected}");
    }

    private static bool Near(Rect a, Rect b)
        => MathF.Abs(a.x - b.x) < 1e-3f && MathF.Abs(a.y - b.y) < 1e-3f && MathF.Abs(a.width - b.width) < 1e-3f && MathF.Abs(a.height - b.height) < 1e-3f;

    [Fact]
    public void CachedRectangles_Should_FollowAncestorsReparentingTheWindowAndTheCanvas()
    {
        var engine = new Engine();
        try
        {
            Screen.SetSize(540, 960);
            var canvasGo = new GameObject("Canvas");
            var canvas = canvasGo.AddComponent<Canvas>();
            UiRect Element(string name, Transform parent, Vector2 size, Vector2 anchorMin, Vector2 anchorMax)
            {
                var go = new GameObject(name);
                go.transform.SetParent(parent, false);
                var r = go.AddComponent<UiRect>();
                r.size = size;
                r.anchorMin = anchorMin;
                r.anchorMax = anchorMax;
                return r;
            }
            var panel = Element("Panel", canvasGo.transform, new Vector2(400, 200), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f));
            var plain = new GameObject("Plain").transform;
            plain.SetParent(panel.transform, false);
            // Plain has no UiRect, so the leaf must resolve against the panel above it. The panel
            // is at (340, 860) and 400 x 200; stretched with a size of -100 the leaf loses 50 on
            // each side, giving (390, 910) and 300 x 100.
            var leaf = Element("Leaf", plain, new Vector2(-100, -100), Vector2.Zero, Vector2.One);
            var other = Element("Other", canvasGo.transform, new Vector2(300, 300), Vector2.Zero, Vector2.Zero);

            // 1080 x 1920 design units at half a pixel each.
            Assert.Equal(new Rect(390, 910, 300, 100), leaf.designRect);
            Assert.Equal(new Rect(195, 455, 150, 50), leaf.pixelRect);

            panel.size = new Vector2(600, 300);
            Assert.Equal(new Rect(290, 860, 500, 200), leaf.designRect);

            Screen.SetSize(1080, 1920);
            Assert.Equal(new Rect(290, 860, 500, 200), leaf.designRect);
            Assert.Equal(new Rect(290, 860, 500, 200), leaf.pixelRect);

            // A landscape window kept 1920 units tall: the design space widens and the panel re-centres.
            canvas.minDesignHeight = 1920;
            Screen.SetSize(1920, 1080);
            // The scale is 1080 / 1920 = 0.5625, so the design width is 1920 / 0.5625 = 3413.33
            // and its middle 1706.667. That fraction is why this check needs a tolerance.
            Assert.True(Near(new Rect(1706.667f - 250, 860, 500, 200), leaf.designRect), leaf.designRect.ToString());

            leaf.transform.SetParent(other.transform, false);
            // Other is centred on the canvas corner and spans -150 to 150, so the inset leaf spans
            // -100 to 100.
            Assert.Equal(new Rect(-100, -100, 200, 200), leaf.designRect);
        }
        finally
        {
            engine.Shutdown();
            Screen.SetSize(540, 960);
        }
    }
}
