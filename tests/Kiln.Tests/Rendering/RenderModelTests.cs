/*
 * Checks the list of passes that the rendering system composes from the scene. Cameras and
 * canvases are found by Compose once they exist as components, while other 3D sources have to be
 * added with AddSource. Most tests build a small scene, compose it at 540 x 960 and read the
 * passes in drawing order, with their clear flags, meshes and UI items. The test of hidden
 * rectangles skips the scene and fills a pass by hand.
 */
using System.Numerics;
using Kiln.Core;
using Kiln.Gui;
using Kiln.Rendering;
using Kiln.Tests.TestSupport;

namespace Kiln.Tests.Rendering;

public sealed class RenderModelTests : EngineFixture
{
    /// <summary>
    /// The default mask of -1 has all 32 bits set, so such a camera sees every layer.
    /// </summary>
    private Camera MakeCamera(string name, float depth, CameraRenderType type = CameraRenderType.Base, int mask = -1)
    {
        var cam = new GameObject(name).AddComponent<Camera>();
        cam.depth = depth;
        cam.renderType = type;
        cam.cullingMask = mask;
        return cam;
    }

    /// <summary>
    /// With a camera the canvas is drawn in that camera's pass; with null it goes to the "Screen
    /// UI" pass at the end. The Image sits on the canvas object itself, so each canvas yields one
    /// UI item.
    /// </summary>
    private static Canvas MakeCanvas(string name, Color color, Camera? camera = null)
    {
        var go = new GameObject(name);
        var canvas = go.AddComponent<Canvas>();
        canvas.worldCamera = camera;
        go.AddComponent<Image>().color = color;
        return canvas;
    }

    /// <summary>
    /// Offers one mesh item to whichever pass asks, without looking at the pass's mask. The
    /// filtering is thus left to AddMesh, which is what the culling mask test relies on.
    /// </summary>
    private sealed class Source : IRenderSource
    {
        public int Layer { get; init; }

        public void Collect(RenderPass pass, RenderSystem system)
            => pass.AddMesh(new MeshItem { Mesh = new MeshHandle(7), Layer = Layer, World = Matrix4x4.Identity });
    }

    /// <summary>
    /// Passes are reused from frame to frame, so a test should read what it needs from one model
    /// before it composes the next.
    /// </summary>
    private RenderModel Compose() => Engine.Rendering.Compose(540, 960);

    private static string[] Names(RenderModel m) => m.Passes.ToArray().Select(p => p.Name).ToArray();

    [Fact]
    public void Base_cameras_draw_by_depth_each_followed_by_its_overlays_and_camera_less_canvases_come_last()
    {
        var scene = MakeCamera("Scene", 0);
        MakeCamera("Late", 5);
        MakeCamera("Early", -3);
        var stage = MakeCamera("Stage", 100, CameraRenderType.Overlay);
        var hud = MakeCamera("Hud", 50, CameraRenderType.Overlay);
        scene.cameraStack.Add(stage);
        scene.cameraStack.Add(hud);
        MakeCamera("Unstacked overlay", 1, CameraRenderType.Overlay);
        MakeCanvas("Top", Color.red);
        MakeCanvas("In stage", Color.green, stage);
        var off = MakeCamera("Off", 2);
        off.enabled = false;

        var model = Compose();
        // Base cameras sort by depth: -3, 0, 5. Stage (100) and Hud (50) follow Scene in the order
        // they were stacked, so an overlay's own depth does not move it. The overlay in no stack
        // and the disabled camera get no pass.
        Assert.Equal(new[] { "Early", "Scene", "Stage", "Hud", "Late", "Screen UI" }, Names(model));
        var passes = model.Passes.ToArray();
        Assert.Equal(ClearFlags.ColorAndDepth, passes[1].Clear);
        // Overlays never clear the colour of the pass they draw over; the last pass clears nothing a camera drew.
        Assert.Equal(ClearFlags.Depth, passes[2].Clear);
        Assert.Equal(ClearFlags.Depth, passes[5].Clear);
        // Each canvas lands only in the pass it belongs to: green with the Stage camera, red on
        // the screen.
        Assert.Equal(Color.green, Assert.Single(passes[2].Ui.ToArray()).Color);
        Assert.Equal(Color.red, Assert.Single(passes[5].Ui.ToArray()).Color);
    }

    [Fact]
    public void With_no_camera_the_screen_pass_clears_the_window_and_an_empty_world_still_gives_one_black_pass()
    {
        var empty = Compose();
        var only = Assert.Single(empty.Passes.ToArray());
        // A pass is made even with nothing to draw, so that the window is still cleared.
        Assert.Equal((ClearFlags.ColorAndDepth, 0), (only.Clear, only.UiCount));

        MakeCanvas("UI", Color.blue);
        var pass = Assert.Single(Compose().Passes.ToArray());
        // Here no camera has cleared the window, so the screen pass clears colour as well as
        // depth; after a camera it clears depth alone.
        Assert.Equal(("Screen UI", ClearFlags.ColorAndDepth, Color.black), (pass.Name, pass.Clear, pass.ClearColor));
        Assert.Equal(new Rect(0, 0, 540, 960), pass.Ui[0].Rect);
    }

    [Fact]
    public void A_pass_sees_only_the_3d_sources_on_the_layers_of_its_culling_mask()
    {
        // One bit per layer: this mask lets through layers 0 and 8, the next one only layer 5.
        var world = MakeCamera("World", 0, mask: (1 << 0) | (1 << 8));
        var ui = MakeCamera("Ui", 0, CameraRenderType.Overlay, mask: 1 << 5);
        world.cameraStack.Add(ui);
        Engine.Rendering.AddSource(new Source { Layer = 0 });
        Engine.Rendering.AddSource(new Source { Layer = 5 });
        Engine.Rendering.AddSource(new Source { Layer = 8 });
        var extra = new Source { Layer = 31 };
        Engine.Rendering.AddSource(extra);
        Engine.Rendering.RemoveSource(extra);

        var passes = Compose().Passes.ToArray();
        Assert.Equal(new[] { 0, 8 }, passes[0].Meshes.ToArray().Select(m => m.Layer).ToArray());
        Assert.Equal(new[] { 5 }, passes[1].Meshes.ToArray().Select(m => m.Layer).ToArray());

        // Items added straight to a pass obey its mask too.
        passes[1].AddMesh(new MeshItem { Layer = 0 });
        // The count stays at 1 because layer 0 is not in the mask 1 << 5, so AddMesh dropped the
        // item.
        Assert.Equal(1, passes[1].MeshCount);
    }

    [Fact]
    public void A_camera_with_a_target_texture_draws_into_its_render_target_at_the_texture_size_and_viewport_rect()
    {
        var view = MakeCamera("View", 1);
        view.targetTexture = new RenderTexture(256, 128);
        // The rectangle is given in fractions of the target: x is 0.5 x 256 = 128, the width is
        // 128 and the height is the full 128. The 540 x 960 window size plays no part.
        view.rect = new Rect(0.5f, 0, 0.5f, 1);
        view.transform.localPosition = new Vector3(0, 2, -10);
        view.fieldOfView = 60;
        var pass = Compose().Passes[0];

        Assert.False(pass.Target.IsNone);
        Assert.Equal((256, 128, new Rect(128, 0, 128, 128)), (pass.TargetWidth, pass.TargetHeight, pass.Viewport));
        Assert.True(((CountingBackend)Engine.Rendering.Backend).IsLive(Engine.Rendering.ColorOf(view.targetTexture)));
        // The camera two up and ten back sees the origin ahead of it: +Z forward in view space.
        var origin = Vector3.Transform(Vector3.Zero, pass.View);
        // The camera is not turned, so the view only subtracts its position: (0, 0, 0) - (0, 2,
        // -10) = (0, -2, 10).
        Assert.Equal(new Vector3(0, -2, 10), origin);
        var clip = Vector4.Transform(new Vector4(origin, 1), pass.Projection);
        // Depth after the divide by W runs from 0 to 1, not from -1 to 1.
        Assert.InRange(clip.Z / clip.W, 0f, 1f);
        // M11 is 1 / (aspect x tan(half the field of view)). Half of 60 degrees is PI / 6, so the
        // product is 1, compared to three decimals.
        Assert.Equal(1f, pass.Projection.M11 * MathF.Tan(MathF.PI / 6) * 1f, 3); // aspect 1: 128 x 128 viewport
    }

    [Fact]
    public void Items_wholly_under_a_later_opaque_rectangle_are_dropped_and_the_rest_kept()
    {
        // Items draw in the order they are added, so only a later one can hide an earlier one.
        // Moving a line here changes what the test means.
        var pass = Engine.Rendering.Model.AddPass("test");
        pass.AddUi(UiItem.Fill(new Rect(10, 10, 20, 20), Color.red));                              // hidden by the cover
        pass.AddUi(UiItem.Fill(new Rect(0, 0, 20, 20), Color.red));                                // under its soft edge: kept
        pass.AddUi(UiItem.Fill(new Rect(1, 1, 8, 8), Color.red));                                  // in the corner of the rounded cover: kept
        pass.AddUi(UiItem.Fill(new Rect(5, 5, 100, 100), Color.white));                            // the cover
        pass.AddUi(UiItem.Fill(new Rect(20, 20, 10, 10), Color.blue));                             // over it: kept
        pass.AddUi(UiItem.Fill(new Rect(0, 0, 200, 200), Color.white with { a = 0.5f }));          // see-through: hides nothing
        pass.AddUi(UiItem.Fill(new Rect(0, 0, 200, 200), Color.white, rotationDegrees: 10f));     // turned: hides nothing
        pass.AddUi(UiItem.Fill(new Rect(0, 0, 60, 60), Color.green, cornerRadius: 20f));           // covers only inside its corners
        pass.CullHiddenUi();

        var left = pass.Ui.ToArray().Select(i => i.Rect).ToArray();
        Assert.DoesNotContain(new Rect(10, 10, 20, 20), left);
        // Eight items went in. The first spans 10 to 30 on both axes, well inside the cover's 5 to
        // 105, and is the only one dropped.
        Assert.Equal(7, left.Length);
    }

    [Fact]
    public void Steady_frames_reuse_the_passes_and_lay_text_out_only_when_it_changes()
    {
        var canvas = MakeCanvas("UI", Color.white);
        var label = new GameObject("Label");
        // The label has no canvas of its own; being a child of this one puts its text in the same
        // pass.
        label.transform.SetParent(canvas.transform, false);
        var text = label.AddComponent<Text>();
        text.text = "Hello";
        var first = Compose().Passes[0];
        int version = text.Run.Version;

        var again = Compose().Passes[0];
        // The same object, not an equal one: a steady frame allocates no new pass.
        Assert.Same(first, again);
        Assert.Equal(version, text.Run.Version);
        text.text = "Bye";
        Compose();
        // One change of text costs one layout, however the text got longer or shorter; the frame
        // before it, with the text unchanged, left the version alone.
        Assert.Equal(version + 1, text.Run.Version);
        Assert.Equal("Bye", Compose().Passes[0].Ui.ToArray().Single(i => i.Kind == UiItemKind.Text).Text!.Source);
    }
}
