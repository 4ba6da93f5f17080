namespace Kiln.Rendering;

public static partial class Png
{
    private static uint[]? s_crcTable;

    // Undoes the per-row filters in place; each row keeps its leading filter byte.
    private static void Unfilter(byte[] raw, Header h)
    {
        int rowBytes = h.RowBytes, bpp = h.Stride, line = rowBytes + 1;
        for (int y = 0; y < h.Height; y++)
        {
            int row = y * line;
            byte filter = raw[row];
            var cur = raw.AsSpan(row + 1, rowBytes);
            var prev = y > 0 ? raw.AsSpan(row - line + 1, rowBytes) : Span<byte>.Empty;
            switch (filter)
            {
                case 0:
                    break;
                case 1:
                    for (int i = bpp; i < rowBytes; i++) cur[i] += cur[i - bpp];
                    break;
                case 2:
                    if (y > 0) for (int i = 0; i < rowBytes; i++) cur[i] += prev[i];
                    break;
                case 3:
                    // The first pixel has nothing on its left; the first row nothing above.
                    if (y == 0)
                    {
                        for (int i = bpp; i < rowBytes; i++) cur[i] += (byte)(cur[i - bpp] >> 1);
                        break;
                    }
                    for (int i = 0; i < Math.Min(bpp, rowBytes); i++) cur[i] += (byte)(prev[i] >> 1);
                    for (int i = bpp; i < rowBytes; i++) cur[i] += (byte)((cur[i - bpp] + prev[i]) >> 1);
                    break;
                case 4:
                    if (y == 0)
                    {
                        // With no row above, Paeth picks the left byte.
                        for (int i = bpp; i < rowBytes; i++) cur[i] += cur[i - bpp];
                        break;
                    }
                    for (int i = 0; i < Math.Min(bpp, rowBytes); i++) cur[i] += prev[i];
                    for (int i = bpp; i < rowBytes; i++) cur[i] += Paeth(cur[i - bpp], prev[i], prev[i - bpp]);
                    break;
                default:
                    throw new InvalidDataException($"PNG row {y} has an unknown filter {filter}");
            }
        }
    }

    private static byte Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return (byte)(pa <= pb && pa <= pc ? a : pb <= pc ? b : c);
    }

    private static byte[] ToRgba(byte[] raw, Header h, byte[]? palette, byte[]? alphas, ushort[]? key)
    {
        var rgba = new byte[(long)h.Width * h.Height * 4];
        int line = h.RowBytes + 1;
        int max = (1 << h.Depth) - 1;
        // 8-bit RGBA (every atlas the builder writes) is already in the output's layout.
        if (h is { ColourType: 6, Depth: 8 })
        {
            for (int y = 0; y < h.Height; y++)
            {
                raw.AsSpan(y * line + 1, h.RowBytes).CopyTo(rgba.AsSpan(y * h.RowBytes));
            }
            return rgba;
        }
        for (int y = 0; y < h.Height; y++)
        {
            var row = raw.AsSpan(y * line + 1, h.RowBytes);
            for (int x = 0; x < h.Width; x++)
            {
                int o = (y * h.Width + x) * 4;
                byte r, g, b, a = 255;
                switch (h.ColourType)
                {
                    case 0:
                    {
                        int v = Sample(row, x, 0, h);
                        r = g = b = (byte)(v * 255 / max);
                        if (key is not null && v == key[0]) a = 0;
                        break;
                    }
                    case 3:
                    {
                        int i = Sample(row, x, 0, h);
                        if (i * 3 + 2 >= palette!.Length)
                        {
                            throw new InvalidDataException($"PNG pixel ({x}, {y}) uses colour {i} of a {palette.Length / 3}-colour palette");
                        }
                        (r, g, b) = (palette[i * 3], palette[i * 3 + 1], palette[i * 3 + 2]);
                        if (alphas is not null && i < alphas.Length) a = alphas[i];
                        break;
                    }
                    case 2:
                    {
                        int vr = Sample(row, x, 0, h), vg = Sample(row, x, 1, h), vb = Sample(row, x, 2, h);
                        (r, g, b) = ((byte)(vr * 255 / max), (byte)(vg * 255 / max), (byte)(vb * 255 / max));
                        if (key is { Length: 3 } && vr == key[0] && vg == key[1] && vb == key[2]) a = 0;
                        break;
                    }
                    case 4:
                        r = g = b = (byte)(Sample(row, x, 0, h) * 255 / max);
                        a = (byte)(Sample(row, x, 1, h) * 255 / max);
                        break;
                    default:
                        r = (byte)(Sample(row, x, 0, h) * 255 / max);
                        g = (byte)(Sample(row, x, 1, h) * 255 / max);
                        b = (byte)(Sample(row, x, 2, h) * 255 / max);
                        a = (byte)(Sample(row, x, 3, h) * 255 / max);
                        break;
                }
                rgba[o] = r;
                rgba[o + 1] = g;
                rgba[o + 2] = b;
                rgba[o + 3] = a;
            }
        }
        return rgba;
    }

    // One channel of one pixel as its raw integer value at the image's bit depth.
    private static int Sample(ReadOnlySpan<byte> row, int x, int channel, Header h)
    {
        if (h.Depth == 8)
        {
            return row[x * h.Channels + channel];
        }
        if (h.Depth == 16)
        {
            int i = (x * h.Channels + channel) * 2;
            return (row[i] << 8) | row[i + 1];
        }
        int bit = x * h.Depth;
        int shift = 8 - h.Depth - (bit & 7);
        return (row[bit >> 3] >> shift) & ((1 << h.Depth) - 1);
    }

    private static uint Crc(ReadOnlySpan<byte> data)
    {
        var table = s_crcTable ??= BuildCrcTable();
        uint c = 0xFFFFFFFF;
        foreach (byte b in data)
        {
            c = table[(c ^ b) & 0xFF] ^ (c >> 8);
        }
        return c ^ 0xFFFFFFFF;
    }

    private static uint[] BuildCrcTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++)
            {
                c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
            }
            t[n] = c;
        }
        return t;
    }
}
