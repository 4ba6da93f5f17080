/*
 * Checks that a camera with a target texture is passed over by Camera.main, which stays null until
 * a camera without one exists, on a fresh engine with reset statics.
 */
using Kiln.Core;
using Kiln.Rendering;
using Mewpan.Tests.TestSupport;

namespace Mewpan.Tests.Cats;

public sealed class PictureCameraTests
{
    [Fact]
    public void A_camera_drawing_into_a_texture_never_stands_for_the_scene()
    {
        GameStatics.Reset();
        var engine = new Kiln.Engine();
        var picture = new GameObject("Picture").AddComponent<Camera>();
        picture.depth = -10;
        picture.targetTexture = new RenderTexture(8, 8);
        Assert.Null(Camera.main);
        var scene = new GameObject("Scene").AddComponent<Camera>();
        Assert.Same(scene, Camera.main);
        engine.Shutdown();
    }
}
