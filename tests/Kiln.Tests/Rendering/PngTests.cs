/*
 * Checks the PNG decoder, both as Png.Decode and through Texture2D.FromPng, against files written
 * here byte by byte. Encode assembles a file from rows that are already filtered, with Chunk and
 * Crc framing each part. Row prefixes hand-worked bytes with their filter number, while Filter
 * works out the bytes for a whole image. Because filtering is left to the caller, a test can write
 * rows that a normal encoder never would, including invalid ones.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Kiln.Rendering;

namespace Kiln.Tests.Rendering;

public class PngTests
{
    // A PNG written here chunk by chunk, so each test controls colour type, depth, filters and damage.
    internal static byte[] Encode(int w, int h, int depth, int colour, byte[][] rows, byte[]? plte = null, byte[]? trns = null, int interlace = 0)
    {
        using var ms = new MemoryStream();
        // The fixed eight-byte PNG signature that opens the file.
        ms.Write(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A });
        // Width and height take four bytes each, then come depth, colour type, compression, filter
        // method and interlace. Bytes 10 and 11 stay 0, the only compression and filter method PNG
        // defines.
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, w);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), h);
        ihdr[8] = (byte)depth;
        ihdr[9] = (byte)colour;
        ihdr[12] = (byte)interlace;
        Chunk(ms, "IHDR", ihdr);
        // The palette has to come before its transparency, and both before the image data.
        if (plte is not null) Chunk(ms, "PLTE", plte);
        if (trns is not null) Chunk(ms, "tRNS", trns);
        using var z = new MemoryStream();
        // The block disposes the compressor before the bytes are read, since only then are its
        // last data and checksum written. leaveOpen keeps the memory stream usable afterwards.
        using (var zs = new ZLibStream(z, CompressionLevel.Optimal, leaveOpen: true))
        {
            foreach (var row in rows) zs.Write(row);
        }
        var data = z.ToArray();
        // Image data split over two chunks, as encoders may do.
        Chunk(ms, "IDAT", data[..(data.Length / 2)]);
        // The cut falls anywhere in the compressed stream, so a decoder has to join the chunks
        // before it inflates them.
        Chunk(ms, "IDAT", data[(data.Length / 2)..]);
        Chunk(ms, "IEND", Array.Empty<byte>());
        return ms.ToArray();
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        var head = new byte[8];
        // The length counts the data alone, without type or checksum, and is big-endian like every
        // number in a PNG.
        BinaryPrimitives.WriteInt32BigEndian(head, data.Length);
        System.Text.Encoding.ASCII.GetBytes(type, head.AsSpan(4));
        s.Write(head);
        s.Write(data);
        // The checksum covers the type and the data but not the length, hence the skip of four
        // bytes.
        var crcInput = head[4..].Concat(data).ToArray();
        var crc = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc(crcInput));
        s.Write(crc);
    }

    private static uint Crc(byte[] bytes)
    {
        // The usual CRC-32 worked bit by bit with the reflected polynomial: it starts with all
        // bits set and is inverted at the end. Slow, but fine for files this small.
        uint c = 0xFFFFFFFF;
        foreach (var b in bytes)
        {
            c ^= b;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
        }
        return ~c;
    }

    /// <summary>
    /// Puts the filter number in front of the bytes, as each PNG row carries its own.
    /// </summary>
    internal static byte[] Row(byte filter, params byte[] bytes) => new[] { filter }.Concat(bytes).ToArray();

    public static TheoryData<string, byte[], byte[]> Formats()
    {
        // Each image is 2 x 2; the expected RGBA runs row by row.
        byte[] rgba = { 10, 20, 30, 255, 40, 50, 60, 128, 70, 80, 90, 0, 1, 2, 3, 4 };
        // The filtered bytes are worked out by hand. In "average then paeth" the fifth byte is 35,
        // and half of the 10 to its left gives 35 + 5 = 40. On the second row 187 has left 70, up
        // 40 and upper left 10; the estimate is 100, left is closest, and 187 + 70 = 257 wraps to
        // 1. The lone transparency entry covers palette index 0, so index 1 stays opaque. The
        // 16-bit sample 128, 0 becomes 127, as scaling rounds down.
        var data = new TheoryData<string, byte[], byte[]>
        {
            { "rgba, no filter", Encode(2, 2, 8, 6, new[] { Row(0, rgba[..8]), Row(0, rgba[8..]) }), rgba },
            // Average and Paeth on the first row (nothing above) and on the second, at four bytes a pixel.
            { "rgba, average then paeth", Encode(2, 2, 8, 6, new[] { Row(3, 10, 20, 30, 255, 35, 40, 45, 1), Row(4, 60, 60, 60, 1, 187, 178, 169, 4) }), rgba },
            { "rgba, paeth then average", Encode(2, 2, 8, 6, new[] { Row(4, 10, 20, 30, 255, 30, 30, 30, 129), Row(3, 65, 70, 75, 129, 202, 193, 184, 196) }), rgba },
            { "rgb, sub and up filters", Encode(2, 2, 8, 2, new[] { Row(1, 10, 20, 30, 30, 30, 30), Row(2, 60, 60, 60, 216, 210, 204) }),
                new byte[] { 10, 20, 30, 255, 40, 50, 60, 255, 70, 80, 90, 255, 0, 4, 8, 255 } },
            { "grey with alpha, average and paeth", Encode(2, 2, 8, 4, new[] { Row(3, 100, 200, 50, 156), Row(4, 10, 10, 20, 20) }),
                new byte[] { 100, 100, 100, 200, 100, 100, 100, 0, 110, 110, 110, 210, 130, 130, 130, 20 } },
            { "palette with transparency", Encode(2, 2, 8, 3, new[] { Row(0, 0, 1), Row(0, 1, 0) }, plte: new byte[] { 255, 0, 0, 0, 0, 255 }, trns: new byte[] { 128 }),
                new byte[] { 255, 0, 0, 128, 0, 0, 255, 255, 0, 0, 255, 255, 255, 0, 0, 128 } },
            { "1-bit grey", Encode(2, 2, 1, 0, new[] { Row(0, 0b1000_0000), Row(0, 0b0100_0000) }),
                new byte[] { 255, 255, 255, 255, 0, 0, 0, 255, 0, 0, 0, 255, 255, 255, 255, 255 } },
            { "16-bit rgb", Encode(2, 2, 16, 2, new[] { Row(0, 255, 255, 0, 0, 128, 0, 0, 0, 0, 0, 255, 255), Row(0, new byte[12]) }),
                new byte[] { 255, 0, 127, 255, 0, 0, 255, 255, 0, 0, 0, 255, 0, 0, 0, 255 } },
        };
        return data;
    }

    [Theory]
    [MemberData(nameof(Formats))]
    public void Decodes_every_colour_type_and_filter_to_rgba(string what, byte[] png, byte[] rgba)
    {
        var image = Png.Decode(png);
        Assert.Equal((2, 2), (image.Width, image.Height));
        Assert.True(rgba.SequenceEqual(image.Rgba), $"{what}: got {string.Join(",", image.Rgba)}");
        // A texture decodes the same file into its own native memory.
        var texture = Texture2D.FromPng(png);
        Assert.Equal((2, 2), (texture.width, texture.height));
        Assert.True(texture.pixelSpan.SequenceEqual(rgba), $"{what} as a texture: got {string.Join(",", texture.pixelSpan.ToArray())}");
    }

    // Each row filtered as an encoder would (filter y % 5), so decoding must undo every filter at
    // every pixel size, including the first row and the tail of an odd width.
    private static byte[] Filter(byte[] raw, int rowBytes, int bpp)
    {
        // The raw bytes hold whole rows without filter numbers, so the output grows by one byte a
        // row.
        int rows = raw.Length / rowBytes;
        var output = new List<byte>();
        for (int y = 0; y < rows; y++)
        {
            int filter = y % 5;
            output.Add((byte)filter);
            for (int i = 0; i < rowBytes; i++)
            {
                int x = raw[y * rowBytes + i];
                // Left, up and upper left come from the raw image, because a decoder has already
                // rebuilt those bytes when it needs them. Outside the image they count as 0. Left
                // means the same byte of the previous pixel, bpp bytes back.
                int a = i >= bpp ? raw[y * rowBytes + i - bpp] : 0;
                int b = y > 0 ? raw[(y - 1) * rowBytes + i] : 0;
                int c = i >= bpp && y > 0 ? raw[(y - 1) * rowBytes + i - bpp] : 0;
                // Paeth picks whichever neighbour is closest to left + up - upper left; the order
                // of the tests below settles ties as left, then up, then upper left.
                int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
                int predicted = filter switch
                {
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => pa <= pb && pa <= pc ? a : pb <= pc ? b : c,
                    _ => 0,
                };
                // The cast keeps the low eight bits, so a negative difference wraps: 3 - 10 is
                // stored as 249, and adding 10 gives 3 again.
                output.Add((byte)(x - predicted));
            }
        }
        return output.ToArray();
    }

    [Theory]
    [InlineData(6, 8, 4)]
    [InlineData(2, 8, 3)]
    [InlineData(4, 8, 2)]
    [InlineData(0, 8, 1)]
    [InlineData(6, 16, 8)]
    public void Every_filter_round_trips_on_a_larger_image(int colour, int depth, int bytesPerPixel)
    {
        // Sixteen rows use each of the five filters at least three times.
        const int w = 37, h = 16;
        // The seed depends only on the format, so a failing image comes back the same in the next
        // run.
        var rng = new System.Random(colour * 100 + depth);
        // Half the bytes from a few small values, so Paeth's ties (left, then up) are met often.
        var raw = Enumerable.Range(0, w * h * bytesPerPixel).Select(_ => (byte)(rng.Next(2) == 0 ? rng.Next(8) : rng.Next(256))).ToArray();
        // The filtered rows go in as one array, which works because Encode just writes its rows
        // one after another.
        var png = Encode(w, h, depth, colour, new[] { Filter(raw, w * bytesPerPixel, bytesPerPixel) });
        var image = Png.Decode(png);
        // Eight bytes a pixel at 16 bits give 4 channels, and three bytes at 8 bits give 3.
        int channels = bytesPerPixel * 8 / depth;
        for (int px = 0; px < w * h; px++)
        {
            // The expected RGBA from the unfiltered bytes, 16-bit samples scaled to 8 bits.
            int Sample(int ch) => depth == 8
                ? raw[px * bytesPerPixel + ch]
                : ((raw[px * bytesPerPixel + ch * 2] << 8) | raw[px * bytesPerPixel + ch * 2 + 1]) * 255 / 65535;
            // Grey is repeated over red, green and blue, and a format without alpha is opaque.
            var expected = channels switch
            {
                4 => new[] { Sample(0), Sample(1), Sample(2), Sample(3) },
                3 => new[] { Sample(0), Sample(1), Sample(2), 255 },
                2 => new[] { Sample(0), Sample(0), Sample(0), Sample(1) },
                _ => new[] { Sample(0), Sample(0), Sample(0), 255 },
            };
            var got = image.Rgba.AsSpan(px * 4, 4).ToArray().Select(b => (int)b).ToArray();
            Assert.True(expected.SequenceEqual(got), $"pixel {px % w},{px / w}: expected {string.Join(",", expected)}, got {string.Join(",", got)}");
        }
    }

    [Fact]
    public void Damaged_or_unsupported_files_fail_with_the_reason()
    {
        var good = Encode(2, 2, 8, 6, new[] { Row(0, new byte[8]), Row(0, new byte[8]) });
        var flipped = (byte[])good.Clone();
        // The signature and header chunk take 33 bytes and the next length four more, so byte 40
        // is the last letter of the first image chunk's type. The length stays intact, so the
        // damage shows up as a checksum mismatch.
        flipped[40] ^= 0xFF;
        // The closing chunk is 12 bytes long, so cutting 14 also takes two bytes of the checksum
        // before it, and that chunk runs past the end. The palette case has one colour of three
        // bytes, but a pixel asks for index 5.
        var cases = new (byte[] Bytes, string Reason)[]
        {
            (new byte[] { 1, 2, 3 }, "signature"),
            (flipped, "CRC"),
            (good[..^14], "past the end"),
            (Encode(2, 2, 8, 6, new[] { Row(0, new byte[8]), Row(0, new byte[8]) }, interlace: 1), "interlaced"),
            (Encode(2, 2, 8, 6, new[] { Row(0, new byte[8]) }), "ends early"),
            (Encode(2, 2, 8, 6, new[] { Row(9, new byte[8]), Row(0, new byte[8]) }), "unknown filter"),
            (Encode(2, 2, 8, 3, new[] { Row(0, 0, 5), Row(0, 0, 0) }, plte: new byte[] { 1, 2, 3 }), "palette"),
            (Encode(2, 2, 3, 2, new[] { Row(0, new byte[3]), Row(0, new byte[3]) }), "bit depth"),
        };
        foreach (var (bytes, reason) in cases)
        {
            var e = Assert.Throws<InvalidDataException>(() => Png.Decode(bytes));
            Assert.True(e.Message.Contains(reason, StringComparison.Ordinal), $"'{reason}' not in: {e.Message}");
            // Loading as a texture must fail with the same kind of exception and the same reason
            // as plain decoding.
            e = Assert.Throws<InvalidDataException>(() => Texture2D.FromPng(bytes));
            Assert.True(e.Message.Contains(reason, StringComparison.Ordinal), $"texture: '{reason}' not in: {e.Message}");
        }
    }
}
