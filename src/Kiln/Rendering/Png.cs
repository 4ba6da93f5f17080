using System.Buffers.Binary;
using System.IO.Compression;

namespace Kiln.Rendering;

/// <summary>
/// Reads PNG files without native code: greyscale, RGB, palette, grey with alpha and RGBA, at
/// every bit depth, with palette transparency; interlaced images are refused. Damaged or
/// unsupported data throws <see cref="InvalidDataException"/> saying what is wrong.
/// </summary>
public static partial class Png
{
    private static ReadOnlySpan<byte> Signature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    // Refuses sizes whose pixels would not fit in memory rather than failing half-way.
    private const long MaxPixels = 1L << 28;

    /// <summary>Decodes a whole PNG file.</summary>
    public static PngImage Decode(ReadOnlySpan<byte> png)
    {
        using var chunks = ReadChunks(png);
        var h = chunks.Header;
        var rgba = new byte[(long)h.Width * h.Height * 4];
        Unpack(chunks, rgba);
        return new PngImage(h.Width, h.Height, rgba);
    }

    /// <summary>Decodes a whole PNG file into native memory (RGBA, rows top to bottom), which the caller then owns.</summary>
    internal static PixelMemory DecodeToNative(ReadOnlySpan<byte> png, out int width, out int height)
    {
        using var chunks = ReadChunks(png);
        var h = chunks.Header;
        var rgba = new PixelMemory((long)h.Width * h.Height * 4);
        try
        {
            Unpack(chunks, rgba.Span);
        }
        catch
        {
            rgba.Dispose();
            throw;
        }
        (width, height) = (h.Width, h.Height);
        return rgba;
    }

    private static void Unpack(Chunks chunks, Span<byte> rgba)
    {
        var h = chunks.Header;
        if (h is { ColourType: 6, Depth: 8 })
        {
            // Already the output's layout: the rows inflate and unfilter in place, with no copy.
            Inflate(chunks.Idat, h, rgba, h.RowBytes);
            return;
        }
        using var raw = new PixelMemory((long)h.Height * (1 + h.RowBytes));
        Inflate(chunks.Idat, h, raw.Span, h.RowBytes + 1);
        ToRgba(raw.Span, h, chunks.Palette, chunks.Alphas, chunks.Key, rgba);
    }

    /// <summary>
    /// Decodes a PNG to one byte a pixel: an 8-bit greyscale file as it is (font atlases, masks),
    /// any other the red channel of its colours.
    /// </summary>
    public static (int Width, int Height, byte[] Grey) DecodeGrey(ReadOnlySpan<byte> png)
    {
        using var chunks = ReadChunks(png);
        var h = chunks.Header;
        using var raw = new PixelMemory((long)h.Height * (1 + h.RowBytes));
        Inflate(chunks.Idat, h, raw.Span, h.RowBytes + 1);
        var grey = new byte[h.Width * h.Height];
        if (h is { ColourType: 0, Depth: 8 } && chunks.Key is null)
        {
            for (int y = 0; y < h.Height; y++)
            {
                raw.Span.Slice(y * (h.RowBytes + 1) + 1, h.Width).CopyTo(grey.AsSpan(y * h.Width));
            }
            return (h.Width, h.Height, grey);
        }
        using var rgba = new PixelMemory((long)h.Width * h.Height * 4);
        var colours = rgba.Span;
        ToRgba(raw.Span, h, chunks.Palette, chunks.Alphas, chunks.Key, colours);
        for (int i = 0; i < grey.Length; i++)
        {
            grey[i] = colours[i * 4];
        }
        return (h.Width, h.Height, grey);
    }

    private static Chunks ReadChunks(ReadOnlySpan<byte> png)
    {
        if (png.Length < 8 || !png[..8].SequenceEqual(Signature))
        {
            throw new InvalidDataException("not a PNG file (bad signature)");
        }
        int pos = 8;
        Header? header = null;
        byte[]? palette = null, alphas = null;
        ushort[]? colourKey = null;
        // The image data gathered from its chunks, off the collected heap like the pixels.
        var idat = new PixelMemory(png.Length);
        int idatLength = 0;
        bool ended = false;
        try
        {
            while (pos + 8 <= png.Length)
            {
                uint length = BinaryPrimitives.ReadUInt32BigEndian(png[pos..]);
                var type = png.Slice(pos + 4, 4);
                if (length > int.MaxValue || pos + 12L + length > png.Length)
                {
                    throw new InvalidDataException($"PNG chunk '{Name(type)}' runs past the end of the file");
                }
                var data = png.Slice(pos + 8, (int)length);
                uint crc = BinaryPrimitives.ReadUInt32BigEndian(png[(pos + 8 + (int)length)..]);
                if (Crc(png.Slice(pos + 4, 4 + (int)length)) != crc)
                {
                    throw new InvalidDataException($"PNG chunk '{Name(type)}' is damaged (CRC mismatch)");
                }
                pos += 12 + (int)length;
                switch (Name(type))
                {
                    case "IHDR":
                        header = ReadHeader(data);
                        break;
                    case "PLTE":
                        if (data.Length % 3 != 0 || data.Length == 0 || data.Length > 768)
                        {
                            throw new InvalidDataException("PNG palette has a bad length");
                        }
                        palette = data.ToArray();
                        break;
                    case "tRNS":
                        if (header is { ColourType: 3 })
                        {
                            alphas = data.ToArray();
                        }
                        else if (header is { ColourType: 0 } && data.Length >= 2)
                        {
                            colourKey = [BinaryPrimitives.ReadUInt16BigEndian(data)];
                        }
                        else if (header is { ColourType: 2 } && data.Length >= 6)
                        {
                            colourKey = [BinaryPrimitives.ReadUInt16BigEndian(data), BinaryPrimitives.ReadUInt16BigEndian(data[2..]), BinaryPrimitives.ReadUInt16BigEndian(data[4..])];
                        }
                        break;
                    case "IDAT":
                        data.CopyTo(idat.Span[idatLength..]);
                        idatLength += data.Length;
                        break;
                    case "IEND":
                        ended = true;
                        break;
                }
                if (ended)
                {
                    break;
                }
            }
            if (header is not Header h)
            {
                throw new InvalidDataException("PNG has no IHDR header");
            }
            if (idatLength == 0)
            {
                throw new InvalidDataException("PNG has no image data (IDAT)");
            }
            if (h.ColourType == 3 && palette is null)
            {
                throw new InvalidDataException("palette PNG has no palette (PLTE)");
            }
            return new Chunks(h, idat, idatLength, palette, alphas, colourKey);
        }
        catch
        {
            idat.Dispose();
            throw;
        }
    }

    private static Header ReadHeader(ReadOnlySpan<byte> d)
    {
        if (d.Length != 13)
        {
            throw new InvalidDataException("PNG header (IHDR) has a bad length");
        }
        int w = BinaryPrimitives.ReadInt32BigEndian(d), hgt = BinaryPrimitives.ReadInt32BigEndian(d[4..]);
        int depth = d[8], colour = d[9];
        if (w <= 0 || hgt <= 0 || (long)w * hgt > MaxPixels)
        {
            throw new InvalidDataException($"PNG size {w}x{hgt} is not supported");
        }
        int channels = colour switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, 6 => 4, _ => throw new InvalidDataException($"PNG colour type {colour} is not valid") };
        bool depthOk = colour switch
        {
            0 => depth is 1 or 2 or 4 or 8 or 16,
            3 => depth is 1 or 2 or 4 or 8,
            _ => depth is 8 or 16,
        };
        if (!depthOk)
        {
            throw new InvalidDataException($"PNG bit depth {depth} is not valid for colour type {colour}");
        }
        if (d[10] != 0 || d[11] != 0)
        {
            throw new InvalidDataException("PNG uses an unknown compression or filter method");
        }
        if (d[12] != 0)
        {
            throw new InvalidDataException("interlaced PNG files are not supported; save it without interlacing");
        }
        return new Header(w, hgt, depth, colour, channels);
    }

    // Inflates and unfilters the rows into target, row y at y * stride: stride is either the row's
    // bytes (rows packed, each filter byte read aside) or one more (each row after its filter byte).
    private static void Inflate(Stream idat, Header h, Span<byte> target, int stride)
    {
        int rowBytes = h.RowBytes;
        bool packed = stride == rowBytes;
        long total = (long)h.Height * (rowBytes + 1), done = 0;
        try
        {
            using var z = new ZLibStream(idat, CompressionMode.Decompress, leaveOpen: true);
            if (!packed)
            {
                done = ReadFully(z, target, 0, target.Length, total, 0);
            }
            for (int y = 0; y < h.Height; y++)
            {
                int row = y * stride + (packed ? 0 : 1);
                int filter;
                if (packed)
                {
                    filter = z.ReadByte();
                    if (filter < 0)
                    {
                        throw EndsEarly(done, total);
                    }
                    done = ReadFully(z, target, row, rowBytes, total, done + 1);
                }
                else
                {
                    filter = target[row - 1];
                }
                UnfilterRow((byte)filter, y, target, row, row - stride, h);
            }
        }
        catch (InvalidDataException e) when (!e.Message.StartsWith("PNG", StringComparison.Ordinal))
        {
            throw new InvalidDataException("PNG image data is damaged: " + e.Message, e);
        }
    }

    // Reads count bytes into buffer at offset; done counts the image data read before, for the message.
    private static long ReadFully(Stream z, Span<byte> buffer, int offset, int count, long total, long done)
    {
        int read = 0;
        while (read < count)
        {
            int n = z.Read(buffer.Slice(offset + read, count - read));
            if (n == 0)
            {
                throw EndsEarly(done + read, total);
            }
            read += n;
        }
        return done + read;
    }

    private static InvalidDataException EndsEarly(long read, long total) => new($"PNG image data ends early ({read} of {total} bytes)");

    private static string Name(ReadOnlySpan<byte> type) => System.Text.Encoding.ASCII.GetString(type);

    // What the chunks said: the header, the gathered image data (as a stream over native memory) and the colour tables.
    private sealed class Chunks(Header header, PixelMemory idat, int idatLength, byte[]? palette, byte[]? alphas, ushort[]? key) : IDisposable
    {
        private readonly PixelMemory _idat = idat;

        public Header Header { get; } = header;

        public Stream Idat { get; } = idat.OpenRead(idatLength);

        public byte[]? Palette { get; } = palette;

        public byte[]? Alphas { get; } = alphas;

        public ushort[]? Key { get; } = key;

        public void Dispose()
        {
            Idat.Dispose();
            _idat.Dispose();
        }
    }

    private readonly record struct Header(int Width, int Height, int Depth, int ColourType, int Channels)
    {
        public int BitsPerPixel => Depth * Channels;

        public int RowBytes => (int)(((long)Width * BitsPerPixel + 7) / 8);

        /// <summary>Bytes between a pixel and the one the filters compare it with (at least 1).</summary>
        public int Stride => Math.Max(1, BitsPerPixel / 8);
    }
}
