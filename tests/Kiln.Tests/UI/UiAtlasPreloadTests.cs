/*
 * Checks that atlases can be loaded ahead of use without loading twice or changing how errors
 * appear. PreloadAtlases calls the package's loader straight away and returns how many atlases it
 * took on; decoding may then run on over later frames until PreloadingAtlases turns false.
 * GetSpriteByURL may be called at any point in between.
 */
using Kiln.Rendering;
using Kiln.Tests.Rendering;
using Kiln.UI;

namespace Kiln.Tests.UI;

public sealed class UiAtlasPreloadTests : ToolkitFixture
{
    private const string Art = """
        <package name="P">
          <image name="red" atlas="0" region="0,0,1,1" size="1,1"/>
          <image name="blue" atlas="1" region="0,0,1,1" size="1,1"/>
        </package>
        """;

    private readonly List<string> _loads = new();

    // Each atlas page is a 1 x 1 PNG of its own colour.
    private object? Load(string name, string ext, Type type, out DestroyMethod destroy)
    {
        destroy = DestroyMethod.None;
        _loads.Add(name + ext);
        // The page number at the end of the name picks the colour, so the pixels read back later
        // prove which page a sprite came from.
        byte[] pixel = name.EndsWith('0') ? [255, 0, 0, 255] : [0, 0, 255, 255];
        return PngTests.Encode(1, 1, 8, 6, [[0, .. pixel]]);
    }

    [Fact]
    public void Preloaded_atlases_are_loaded_and_decoded_once_and_land_in_their_package()
    {
        UIPackage.AddPackageFromXML(Art, Load);

        Assert.Equal(2, UIPackage.PreloadAtlases());
        Assert.Equal(new[] { "P_atlas0.png", "P_atlas1.png" }, _loads);
        // Asked for at once, a page waits for its own decode rather than loading it again.
        var red = UIPackage.GetSpriteByURL("ui://P/red")!;
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, red.texture!.texture!.pixels);

        // Runs frames until decoding is done, with a limit of 600 so that a stuck preload fails
        // the next assertion instead of hanging.
        for (int i = 0; i < 600 && UIPackage.PreloadingAtlases; i++)
        {
            Frames(1);
        }
        Assert.False(UIPackage.PreloadingAtlases);
        Assert.Equal(new byte[] { 0, 0, 255, 255 }, UIPackage.GetSpriteByURL("ui://P/blue")!.texture!.texture!.pixels);
        Assert.Equal(2, _loads.Count);
        // Nothing is left to preload, so a second call takes on no atlas.
        Assert.Equal(0, UIPackage.PreloadAtlases());
    }

    [Fact]
    public void A_damaged_atlas_fails_where_it_is_drawn_as_a_lazy_load_would()
    {
        UIPackage.AddPackageFromXML("""<package name="D"><image name="x" atlas="0" region="0,0,1,1" size="1,1"/></package>""",
            (string name, string ext, Type type, out DestroyMethod destroy) =>
            {
                destroy = DestroyMethod.None;
                return new byte[] { 1, 2, 3 };
            });
        // The bad bytes are accepted here without an exception; the error comes out when the
        // sprite is asked for.
        Assert.Equal(1, UIPackage.PreloadAtlases());
        Assert.Throws<InvalidDataException>(() => UIPackage.GetSpriteByURL("ui://D/x"));
    }
}
