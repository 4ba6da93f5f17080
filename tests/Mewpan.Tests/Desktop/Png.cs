/*
 * Decodes a PNG file into a flat RGB array so that tests can read a pixel by column and row. Read
 * checks the signature, walks the chunks for the header and the compressed data, and inflates that
 * data. Unfilter then rebuilds each row from the one above it, with Paeth as one of the
 * predictors, and drops any alpha.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Mewpan.Tests.Desktop;

/// <summary>Reads the 8-bit RGB and RGBA PNGs the window writes, enough to probe pixels.</summary>
internal sealed class Png
{
    private readonly byte[] _pixels; // RGB, row after row

    private Png(int width, int height, byte[] pixels)
    {
        Width = width;
        Height = height;
        _pixels = pixels;
    }

    public int Width { get; }

    public int Height { get; }

    public (byte R, byte G, byte B) this[int x, int y]
    {
        get
        {
            // Three bytes a pixel, row after row: in a picture 540 wide, x 2 and y 1 start at (540
            // + 2) * 3 = 1626. Keep x below Width, since the index runs on into the next row.
            int i = (y * Width + x) * 3;
            return (_pixels[i], _pixels[i + 1], _pixels[i + 2]);
        }
    }

    public static Png Read(string path)
    {
        var bytes = File.ReadAllBytes(path);
        if (bytes.Length < 8 || !bytes.AsSpan(0, 8).SequenceEqual(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 }))
        {
            throw new InvalidDataException($"{path} is not a PNG");
        }
        int width = 0, height = 0, channels = 0;
        // The IDAT chunks together hold one zlib stream, so they are joined before inflating; a
        // single chunk may end mid-stream.
        using var idat = new MemoryStream();
        for (int at = 8; at + 8 <= bytes.Length;)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(at));
            string type = System.Text.Encoding.ASCII.GetString(bytes, at + 4, 4);
            var data = bytes.AsSpan(at + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                // Byte 8 is the bit depth, byte 9 the colour type (2 for RGB, 6 for RGBA) and byte
                // 12 the interlace method.
                if (data[8] != 8 || data[12] != 0 || data[9] is not (2 or 6))
                {
                    throw new InvalidDataException($"{path}: only 8-bit RGB/RGBA without interlacing is read here");
                }
                channels = data[9] == 2 ? 3 : 4;
            }
            else if (type == "IDAT")
            {
                idat.Write(data);
            }
            // A chunk is its data plus twelve bytes: four of length, four of type and four of
            // checksum.
            at += 12 + length;
        }
        // Writing left the position at the end, where the inflater would find nothing to read.
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        return new Png(width, height, Unfilter(raw.ToArray(), width, height, channels));
    }

    private static byte[] Unfilter(byte[] raw, int width, int height, int channels)
    {
        int stride = width * channels;
        var cur = new byte[stride];
        var prev = new byte[stride];
        var rgb = new byte[width * height * 3];
        for (int y = 0; y < height; y++)
        {
            // Each row is preceded by one filter byte, hence stride + 1: at 540 RGB pixels the
            // stride is 1620, so row 1 has its filter at 1621.
            int filter = raw[y * (stride + 1)];
            Array.Copy(raw, y * (stride + 1) + 1, cur, 0, stride);
            for (int i = 0; i < stride; i++)
            {
                // The neighbours are the same channel of the pixel to the left, above, and above
                // left. They count as zero beyond the left edge, and prev starts as zeros for the
                // first row.
                int a = i >= channels ? cur[i - channels] : 0;
                int b = prev[i];
                int c = i >= channels ? prev[i - channels] : 0;
                // Decoding in place means the left neighbour is already final when it is read. The
                // cast keeps the low eight bits, as the format requires: 200 + 100 becomes 44.
                cur[i] = (byte)(cur[i] + filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException($"bad PNG filter {filter}"),
                });
            }
            for (int x = 0; x < width; x++)
            {
                Array.Copy(cur, x * channels, rgb, (y * width + x) * 3, 3);
            }
            (prev, cur) = (cur, prev);
        }
        return rgb;
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, preferring a and then b on a tie. With a 10, b 20
    /// and c 15 the estimate is 15, so c wins at distance 0.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
