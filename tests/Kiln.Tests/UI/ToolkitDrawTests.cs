/*
 * Checks what the toolkit hands the renderer, by composing a frame and reading the UI items in the
 * stage camera's pass. Tests put a page built from Art, or a graph of their own, under GRoot.inst
 * and call Compose to get that pass. Slices, tiles and clips are judged by rectangles and UVs; a
 * radial fill is judged by reading its outline as a triangle fan and testing points and area
 * against it. Load supplies the atlas texture and counts its calls in _loads, which starts at zero
 * for each test because xUnit makes a new instance.
 */
using System.Numerics;
using Kiln.Rendering;
using Kiln.UI;

namespace Kiln.Tests.UI;

public sealed class ToolkitDrawTests : ToolkitFixture
{
    /// <summary>
    /// The list's cell comes from package T, which the fixture's constructor adds first, so Art
    /// does not stand alone. Both images share atlas 0. The scale9 grid leaves 20-unit borders
    /// round a 20 × 20 middle in the 60 × 60 box.
    /// </summary>
    private const string Art = """
        <package name="A">
          <image name="box" atlas="0" region="0,0,60,60" size="60,60" scale9="20,20,20,20"/>
          <image name="tiles" atlas="0" region="0,0,40,40" size="40,40" tile="true"/>
          <component name="p" width="1080" height="1920">
            <displayList>
              <image name="plain" src="box" x="0" y="0"/>
              <image name="wide" src="box" x="100" y="0" width="300" height="90"/>
              <text name="label" x="0" y="200" width="500" height="80" text="Hello" fontSize="40" autoSize="None" grayed="true"/>
              <list name="list" item="ui://T/cell" x="0" y="400" width="300" height="150"/>
              <image name="floor" src="tiles" x="0" y="700" width="100" height="40"/>
            </displayList>
          </component>
        </package>
        """;

    private int _loads;

    /// <summary>
    /// The texture is 64 × 64, so an expected UV is a distance in texels over 64: a 20-wide border
    /// becomes 20f / 64.
    /// </summary>
    private object? Load(string name, string ext, Type type, out DestroyMethod destroy)
    {
        destroy = DestroyMethod.None;
        _loads++;
        return new Texture2D(64, 64);
    }

    /// <summary>
    /// Composes at the fixture's default window size, so rectangles can be compared in root units.
    /// Ensure comes first because the pass is found by identity with StageCamera.Current; a model
    /// without that pass throws rather than returning null.
    /// </summary>
    private RenderPass Compose()
    {
        StageCamera.Ensure();
        var model = Engine.Rendering.Compose(1080, 1920);
        foreach (var p in model.Passes)
        {
            if (ReferenceEquals(p.Camera, StageCamera.Current))
            {
                return p;
            }
        }
        throw new InvalidOperationException("no stage pass");
    }

    [Fact]
    public void A_page_draws_in_the_stage_pass_with_nine_slices_clips_grey_and_texts_laid_out_once()
    {
        UIPackage.AddPackageFromXML(Art, Load);
        var page = (GComponent)UIPackage.CreateObject("A", "p")!;
        GRoot.inst.AddChild(page);
        var list = (GList)page.GetChild("list")!;
        list.itemRenderer = (i, o) => o.text = "Row " + i;
        list.numItems = 5;
        // Two images share one atlas, so the loader has run once although the whole page exists by
        // now.
        Assert.Equal(1, _loads);

        var pass = Compose();
        var ui = pass.Ui.ToArray();
        var images = ui.Where(u => u.Kind == UiItemKind.Quad && !u.Texture.IsNone).ToList();
        // One quad for the image at its own size, nine for the stretched one, three tiles (the last one half).
        Assert.Equal(13, images.Count);
        // Tiles 40 wide start at x 0, 40 and 80, which leaves 20 of the 100 for the last one. Its
        // UV is cut to 20 texels instead of squeezing the whole tile in. The indexes rely on items
        // coming in display-list order, with the floor last.
        Assert.Equal(new Rect(80, 700, 20, 40), images[^1].Rect);
        Assert.Equal(20f / 64, images[^1].Uv.width, 4);
        Assert.Equal(new Rect(0, 0, 60, 60), images[0].Rect);
        Assert.Equal(new Rect(0, 0, 20f / 64, 20f / 64), images[1].Uv);
        Assert.Equal(400, images.Max(i => i.Rect.xMax), 3);

        var texts = ui.Where(u => u.Kind == UiItemKind.Text).ToList();
        var label = texts.Single(t => t.Text!.Source == "Hello");
        Assert.True(label.Grayed);
        // The list's rows are cut to the list; the rows below its bottom are not drawn at all.
        var rows = texts.Where(t => t.Text!.Source.StartsWith("Row", StringComparison.Ordinal)).ToList();
        // Rows are 100 high and begin at y 400, 500, 600 and so on, while the list ends at 550.
        // Row 1 is half visible and still drawn, with the list's rectangle as its clip; from Row 2
        // on there is no item.
        Assert.Equal(new[] { "Row 0", "Row 1" }, rows.Select(r => r.Text!.Source));
        Assert.All(rows, r => Assert.Equal(new Rect(0, 400, 300, 150), r.Clip));

        // Version acts as a layout counter: three frames and another Compose must leave it alone,
        // and one change of text must raise it by exactly one.
        int version = label.Text!.Version;
        Frames(3);
        Compose();
        Assert.Equal(version, label.Text!.Version);
        page.GetChild("label")!.text = "Bye";
        var again = Compose().Ui.ToArray().Single(u => u.Kind == UiItemKind.Text && u.Text!.Source == "Bye");
        Assert.Equal(version + 1, again.Text!.Version);
    }

    [Fact]
    public void A_3D_view_shows_its_cameras_picture_while_the_camera_draws_and_the_placeholder_otherwise()
    {
        var graph = new GGraph { name = "view" };
        graph.DrawRect(300, 200, 0, Kiln.Core.Color.black, new Kiln.Core.Color(0.8f, 0.9f, 1f), 20);
        GRoot.inst.AddChild(graph);
        var go = new Kiln.Core.GameObject("ViewCamera");
        var camera = go.AddComponent<Camera>();
        camera.depth = -10;
        graph.SetView3D(new UiView3D(camera, 256, 128));
        // The shared texture is the link between the two passes: the camera's pass draws into it
        // and the stage pass shows it.
        Assert.Same(graph.view3D!.renderTexture, camera.targetTexture);

        var model = Engine.Rendering.Compose(1080, 1920);
        Assert.Contains(model.Passes.ToArray(), p => ReferenceEquals(p.Camera, camera) && !p.Target.IsNone);
        // Single also proves that the picture replaces the graph's own rectangle instead of being
        // drawn on top of it.
        var shown = Compose().Ui.ToArray().Single();
        Assert.False(shown.Texture.IsNone);
        Assert.Equal(new Rect(0, 0, 300, 200), shown.Rect);

        // Disabling the camera is enough to bring the drawn rectangle back; its corner radius is
        // the 20 passed to DrawRect.
        camera.enabled = false;
        var placeholder = Compose().Ui.ToArray().Single();
        Assert.True(placeholder.Texture.IsNone);
        Assert.Equal(20, placeholder.CornerRadius);
    }

    // Fractions of a 100 × 100 image, y down: a point the fill shows and one it does not.
    [Theory]
    [InlineData(FillMethod.Radial360, 0, true, 0.25f, 0.75f, 0.25f, 0.25f, 0.25f)]   // up to the right: top-right quarter
    [InlineData(FillMethod.Radial360, 0, false, 0.25f, 0.25f, 0.25f, 0.75f, 0.25f)]  // up to the left: top-left quarter
    [InlineData(FillMethod.Radial360, 0, true, 0.75f, 0.25f, 0.75f, 0.25f, 0.25f)]   // all but the top-left quarter
    [InlineData(FillMethod.Radial360, 1, true, 0.5f, 0.25f, 0.6f, 0.75f, 0.5f)]      // down, round by the left: the left half
    [InlineData(FillMethod.Radial90, 0, true, 0.5f, 0.8f, 0.2f, 0.2f, 0.8f)]         // about the top-left corner: above the diagonal
    [InlineData(FillMethod.Radial90, 3, true, 0.5f, 0.2f, 0.8f, 0.8f, 0.2f)]         // about the bottom-right corner, from the left
    [InlineData(FillMethod.Radial180, 0, true, 0.5f, 0.8f, 0.5f, 0.2f, 0.5f)]        // about the top edge's middle: the right half
    [InlineData(FillMethod.Radial180, 2, false, 0.5f, 0.5f, 0.8f, 0.5f, 0.2f)]       // about the left edge's middle, from below: the lower half
    public void A_radial_fill_shows_the_wedge_it_sweeps_from_its_origin(FillMethod method, int origin, bool clockwise, float amount,
        float inX, float inY, float outX, float outY)
    {
        var image = PlainImageAt(200, 300);
        image.SetSize(100, 100);
        image.fillMethod = method;
        image.fillOrigin = origin;
        image.fillClockwise = clockwise;
        image.fillAmount = amount;

        // A nine-sliced draw would also put one item at this corner, but 20 × 20 in size, so the
        // full rectangle checked next shows that a filled image is not sliced.
        var item = Compose().Ui.ToArray().Single(u => !u.Texture.IsNone && u.Rect.x == 200 && u.Rect.y == 300);
        Assert.Equal(new Rect(200, 300, 100, 100), item.Rect);
        Assert.True(item.Sweep.IsSet);
        Span<Vector2> outline = stackalloc Vector2[UiSweep.MaxPoints];
        int n = item.Sweep.Outline(item.Rect, outline);
        var fan = outline[..n].ToArray();
        // Turns fractions of the image into root units: (0.75, 0.25) becomes (275, 325).
        Vector2 At(float fx, float fy) => new(200 + fx * 100, 300 + fy * 100);
        Assert.True(InFan(fan, At(inX, inY)), $"({inX}, {inY}) is not shown");
        Assert.False(InFan(fan, At(outX, outY)), $"({outX}, {outY}) is shown");
        // These sweeps end on a line of symmetry, so the share they cover is the amount.
        Assert.Equal(amount * 100 * 100, FanArea(fan), 1);
    }

    [Fact]
    public void A_full_radial_fill_is_the_whole_image_and_an_empty_one_draws_nothing()
    {
        var image = PlainImageAt(200, 300);
        image.fillMethod = FillMethod.Radial180;
        image.fillAmount = 1f;
        // Requires exactly one textured item at the image's corner; when there is none, found is
        // left at its default.
        bool Drawn(out UiItem found)
        {
            var items = Compose().Ui.ToArray().Where(u => !u.Texture.IsNone && u.Rect.x == 200 && u.Rect.y == 300).ToList();
            found = items.FirstOrDefault();
            return items.Count == 1;
        }
        Assert.True(Drawn(out var whole));
        // A full fill carries no sweep, so it is drawn as an ordinary image.
        Assert.False(whole.Sweep.IsSet);
        image.fillAmount = 0f;
        Assert.False(Drawn(out _));
    }

    /// <summary>
    /// Callers find the item again by its position, so they must pass the coordinates used in their
    /// filters, and a spot where Art places no other image.
    /// </summary>
    private GImage PlainImageAt(float x, float y)
    {
        UIPackage.AddPackageFromXML(Art, Load);
        var page = (GComponent)UIPackage.CreateObject("A", "p")!;
        GRoot.inst.AddChild(page);
        var image = (GImage)page.GetChild("plain")!;
        image.SetXY(x, y);
        return image;
    }

    /// <summary>
    /// Splits the outline into triangles that share fan[0]. A point is inside a triangle when its
    /// three cross products do not mix signs, so either winding works and a point on an edge counts
    /// as inside. Fewer than three points contain nothing.
    /// </summary>
    private static bool InFan(Vector2[] fan, Vector2 p)
    {
        for (int i = 1; i + 1 < fan.Length; i++)
        {
            float d1 = Cross(fan[0], fan[i], p), d2 = Cross(fan[i], fan[i + 1], p), d3 = Cross(fan[i + 1], fan[0], p);
            bool neg = d1 < 0 || d2 < 0 || d3 < 0, pos = d1 > 0 || d2 > 0 || d3 > 0;
            if (!(neg && pos))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Adds up the triangles' areas without regard to winding; this equals the outline's area as
    /// long as the triangles do not overlap.
    /// </summary>
    private static float FanArea(Vector2[] fan)
    {
        float area = 0;
        for (int i = 1; i + 1 < fan.Length; i++)
        {
            area += Math.Abs(Cross(fan[0], fan[i], fan[i + 1])) / 2;
        }
        return area;
    }

    /// <summary>
    /// Twice the signed area of triangle a, b, p, and zero when the three are in line. With y down,
    /// a positive result means a clockwise turn: (0,0), (1,0), (0,1) gives 1.
    /// </summary>
    private static float Cross(Vector2 a, Vector2 b, Vector2 p) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
}
