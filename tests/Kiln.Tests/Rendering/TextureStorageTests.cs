/*
 * Checks how Texture2D hands out its pixel bytes, as a span or as an array, and what happens to
 * them on destruction. A decoded texture is edited through the span first and the array
 * afterwards, because reading pixels changes how the bytes are held from then on.
 */
using Kiln.Core;
using Kiln.Rendering;
using Kiln.Tests.TestSupport;

namespace Kiln.Tests.Rendering;

public sealed class TextureStorageTests : EngineFixture
{
    // A 2 x 1 RGBA file.
    private static byte[] TwoPixels(byte[] rgba) => PngTests.Encode(2, 1, 8, 6, new[] { PngTests.Row(0, rgba) });

    private static readonly byte[] Rgba = { 1, 2, 3, 4, 5, 6, 7, 8 };

    [Fact]
    public void A_decoded_texture_keeps_its_bytes_through_edits_and_the_move_to_an_array()
    {
        var texture = Texture2D.FromPng(TwoPixels(Rgba), "two");
        texture.pixelSpan[0] = 9;
        texture.MarkChanged();
        Assert.Equal(new byte[] { 9, 2, 3, 4, 5, 6, 7, 8 }, texture.pixelSpan.ToArray());

        // Asking for the array moves the bytes; from then on both views are the same array.
        var array = texture.pixels;
        Assert.Equal(new byte[] { 9, 2, 3, 4, 5, 6, 7, 8 }, array);
        array[1] = 10;
        Assert.Equal(10, texture.pixelSpan[1]);
        Assert.Same(array, texture.pixels);

        var replaced = new byte[8];
        int version = texture.version;
        texture.pixels = replaced;
        // Assigning an array raises the version by exactly one.
        Assert.Equal(version + 1, texture.version);
        Assert.Equal(new byte[8], texture.pixelSpan.ToArray());
        // A 2 x 1 texture needs 2 * 1 * 4 = 8 bytes, so an array of 4 is refused.
        Assert.Throws<ArgumentException>(() => texture.pixels = new byte[4]);
    }

    [Fact]
    public void A_destroyed_texture_gives_its_memory_back_and_refuses_further_reads()
    {
        var decoded = Texture2D.FromPng(TwoPixels(Rgba), "decoded");
        var made = new Texture2D(2, 1) { name = "made" };
        KilnObject.Destroy(decoded);
        KilnObject.Destroy(made);
        // Destroy only marks the objects; the frame carries it out, so the checks must come after
        // it.
        Engine.Frame(1f / 60f);
        foreach (var texture in new[] { decoded, made })
        {
            Assert.False(texture, "a destroyed texture compares equal to null");
            var e = Assert.Throws<ObjectDisposedException>(() => texture.pixelSpan.Length);
            // The name stays readable after destruction, and the exception uses it to say which
            // texture was meant.
            Assert.Contains(texture.name, e.Message, StringComparison.Ordinal);
            Assert.Throws<ObjectDisposedException>(() => texture.pixels);
        }
    }
}
