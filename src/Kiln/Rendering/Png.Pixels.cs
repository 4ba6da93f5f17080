/*
 * Restores filtered PNG rows, expands them to RGBA bytes and computes the checksum of a chunk.
 * Inflate calls UnfilterRow once per row from the top down, because a row is rebuilt from the
 * already restored row above it. ToRgba then converts the restored rows, trying the 8-bit loops of
 * ToRgba8 first and falling back to reading each channel through Sample. Images that are already
 * 8-bit RGBA can skip that conversion and be unfiltered directly in the output buffer. Crc stands
 * apart: ReadChunks runs it on each chunk before using the contents.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Kiln.Rendering;

public static partial class Png
{
    /// <summary>
    /// Built by the first Crc call and kept. Threads that race there may each build a table, but
    /// the contents are equal, so it does not matter which one stays.
    /// </summary>
    private static uint[]? s_crcTable;

    // Undoes one row's filter in place (row and prev: where the row and the one above start in
    // data). Four-byte pixels (8-bit RGBA, the usual atlas and texture) take a whole pixel per
    // step: an atlas is millions of them, decoded while the player waits.
    private static void UnfilterRow(byte filter, int y, Span<byte> data, int row, int prev, Header h)
    {
        // Both are byte counts, and rowBytes leaves out the filter byte. Below 8 bits per pixel
        // bpp is 1, so the left neighbour is the previous byte, not the previous pixel.
        int rowBytes = h.RowBytes, bpp = h.Stride;
        // Filter 0 passes this check and matches no case below, which leaves the row as it is.
        if (filter > 4)
        {
            throw new InvalidDataException($"PNG row {y} has an unknown filter {filter}");
        }
        // Unsafe.Add checks no bounds, so the caller must ensure that row + rowBytes stays within
        // data.
        ref byte cur = ref Unsafe.Add(ref MemoryMarshal.GetReference(data), row);
        if (y == 0)
        {
            // Above the first row is zero: Up changes nothing, Paeth is Sub, Average halves the left.
            if (filter is 1 or 4)
            {
                Sub(ref cur, rowBytes, bpp);
            }
            else if (filter == 3)
            {
                // The first bpp bytes have neither a left nor an upper neighbour, so they are
                // already final.
                for (int i = bpp; i < rowBytes; i++)
                {
                    Unsafe.Add(ref cur, i) += (byte)(Unsafe.Add(ref cur, i - bpp) >> 1);
                }
            }
            return;
        }
        // Formed only after the first row has returned, since prev is negative there.
        ref byte up = ref Unsafe.Add(ref MemoryMarshal.GetReference(data), prev);
        switch (filter)
        {
            case 1:
                Sub(ref cur, rowBytes, bpp);
                break;
            case 2:
                Up(ref cur, ref up, rowBytes);
                break;
            case 3:
                // Four bytes per pixel also occurs with 16-bit grey plus alpha; filters work on
                // bytes, so the same path serves both.
                if (bpp == 4)
                {
                    Average4(ref cur, ref up, rowBytes);
                    break;
                }
                // The first pixel has no left neighbour, so its mean is half the byte above.
                for (int i = 0; i < bpp; i++)
                {
                    Unsafe.Add(ref cur, i) += (byte)(Unsafe.Add(ref up, i) >> 1);
                }
                for (int i = bpp; i < rowBytes; i++)
                {
                    // The sum is taken as int and can reach 510; it must be halved before the cast
                    // to byte.
                    Unsafe.Add(ref cur, i) += (byte)((Unsafe.Add(ref cur, i - bpp) + Unsafe.Add(ref up, i)) >> 1);
                }
                break;
            case 4:
                if (bpp == 4 && Vector128.IsHardwareAccelerated)
                {
                    Paeth4(ref cur, ref up, rowBytes);
                    break;
                }
                // With left and upper-left at zero, the Paeth prediction comes down to the byte
                // above.
                for (int i = 0; i < bpp; i++)
                {
                    Unsafe.Add(ref cur, i) += Unsafe.Add(ref up, i);
                }
                for (int i = bpp; i < rowBytes; i++)
                {
                    Unsafe.Add(ref cur, i) += Paeth(Unsafe.Add(ref cur, i - bpp), Unsafe.Add(ref up, i), Unsafe.Add(ref up, i - bpp));
                }
                break;
        }
    }

    /// <summary>
    /// Must run left to right: each byte adds the restored value bpp bytes earlier, not the
    /// filtered one. For four-byte pixels that value is carried in left rather than read back.
    /// </summary>
    private static void Sub(ref byte cur, int rowBytes, int bpp)
    {
        int i = bpp;
        if (bpp == 4)
        {
            uint left = Unsafe.ReadUnaligned<uint>(ref cur);
            for (; i + 4 <= rowBytes; i += 4)
            {
                // AddBytes keeps a carry inside its own channel: 0xFF + 0x01 gives 0x00 and leaves
                // the next byte alone.
                left = AddBytes(Unsafe.ReadUnaligned<uint>(ref Unsafe.Add(ref cur, i)), left);
                Unsafe.WriteUnaligned(ref Unsafe.Add(ref cur, i), left);
            }
        }
        for (; i < rowBytes; i++)
        {
            Unsafe.Add(ref cur, i) += Unsafe.Add(ref cur, i - bpp);
        }
    }

    /// <summary>
    /// No byte depends on another in the same row, so 16 can be added at once whatever the pixel
    /// size. Byte lanes wrap modulo 256, and the second loop finishes the last 0 to 15 bytes.
    /// </summary>
    private static void Up(ref byte cur, ref byte prev, int rowBytes)
    {
        int i = 0;
        for (; i + 16 <= rowBytes; i += 16)
        {
            (Vector128.LoadUnsafe(ref cur, (nuint)i) + Vector128.LoadUnsafe(ref prev, (nuint)i)).StoreUnsafe(ref cur, (nuint)i);
        }
        for (; i < rowBytes; i++)
        {
            Unsafe.Add(ref cur, i) += Unsafe.Add(ref prev, i);
        }
    }

    private static void Average4(ref byte cur, ref byte prev, int rowBytes)
    {
        // Starting from zero gives the first pixel half of the one above without a separate case.
        // For left 5 and up 8 the mean below is 0 + (12 >> 1) = 6, the floor of 6.5.
        uint left = 0;
        for (int i = 0; i + 4 <= rowBytes; i += 4)
        {
            uint up = Unsafe.ReadUnaligned<uint>(ref Unsafe.Add(ref prev, i));
            // The floor of each byte pair's mean, without carries between the bytes.
            uint mean = (left & up) + (((left ^ up) & 0xFEFEFEFEu) >> 1);
            left = AddBytes(Unsafe.ReadUnaligned<uint>(ref Unsafe.Add(ref cur, i)), mean);
            Unsafe.WriteUnaligned(ref Unsafe.Add(ref cur, i), left);
        }
    }

    // The four channels of a pixel at once, in 16-bit lanes; ties go to left, then up, as in Paeth().
    private static void Paeth4(ref byte cur, ref byte prev, int rowBytes)
    {
        // a is the left pixel, b the one above and c the upper-left; zeros stand in for the
        // neighbours missing at the row's start.
        var a = Vector128<short>.Zero;
        var c = Vector128<short>.Zero;
        for (int i = 0; i + 4 <= rowBytes; i += 4)
        {
            var b = Widen(Unsafe.ReadUnaligned<uint>(ref Unsafe.Add(ref prev, i)));
            var x = Widen(Unsafe.ReadUnaligned<uint>(ref Unsafe.Add(ref cur, i)));
            // With p = a + b - c, p - a is b - c and p - b is a - c, so p - c is their sum. It
            // spans -510 to 510, hence 16-bit lanes. The signs are needed for pc, so the absolute
            // values of pa and pb come afterwards.
            var pa = b - c;
            var pb = a - c;
            var pc = Vector128.Abs(pa + pb);
            pa = Vector128.Abs(pa);
            pb = Vector128.Abs(pb);
            var smallest = Vector128.Min(pc, Vector128.Min(pa, pb));
            var nearest = Vector128.ConditionalSelect(Vector128.Equals(smallest, pa), a, Vector128.ConditionalSelect(Vector128.Equals(smallest, pb), b, c));
            // The mask does the modulo 256 and keeps each lane within a byte, as the next step's
            // left pixel and the narrowing both require.
            a = (nearest + x) & Vector128.Create((short)0xFF);
            c = b;
            Unsafe.WriteUnaligned(ref Unsafe.Add(ref cur, i), Vector128.Narrow(a.AsUInt16(), a.AsUInt16()).AsUInt32().ToScalar());
        }
    }

    /// <summary>
    /// Only the lowest four lanes hold the pixel. CreateScalarUnsafe leaves the rest undefined, and
    /// Paeth4 writes back just the low 32 bits.
    /// </summary>
    private static Vector128<short> Widen(uint pixel) => Vector128.WidenLower(Vector128.CreateScalarUnsafe(pixel).AsByte()).AsInt16();

    // Adds each byte of a to the same byte of b, modulo 256.
    private static uint AddBytes(uint a, uint b) => ((a & 0x7F7F7F7Fu) + (b & 0x7F7F7F7Fu)) ^ ((a ^ b) & 0x80808080u);

    /// <summary>
    /// Picks the neighbour nearest to a + b - c. For a = 10, b = 20, c = 12, p is 18 and the
    /// distances are 8, 2 and 6, so the result is 20.
    /// </summary>
    private static byte Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return (byte)(pa <= pb && pa <= pc ? a : pb <= pc ? b : c);
    }

    // Fills rgba (width × height × 4 bytes) from the unfiltered rows, each after its filter byte.
    private static void ToRgba(ReadOnlySpan<byte> raw, Header h, byte[]? palette, byte[]? alphas, ushort[]? key, Span<byte> rgba)
    {
        // ToRgba8 returns false before writing anything, so the loop below can start afresh.
        if (h.Depth == 8 && ToRgba8(raw, h, palette, alphas, key, rgba))
        {
            return;
        }
        int line = h.RowBytes + 1;
        // The largest sample value, used to scale to 0..255: at depth 2 it is 3, and a sample of 2
        // becomes 170. At depth 16 the product still fits in an int.
        int max = (1 << h.Depth) - 1;
        for (int y = 0; y < h.Height; y++)
        {
            var row = raw.Slice(y * line + 1, h.RowBytes);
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
                        // The key is compared with the unscaled sample, because distinct 16-bit
                        // values such as 0 and 256 both scale to 0.
                        if (key is not null && v == key[0]) a = 0;
                        break;
                    }
                    case 3:
                    {
                        int i = Sample(row, x, 0, h);
                        // The bit depth can express indices beyond the palette's end. ReadChunks
                        // has already refused a palette image without a palette.
                        if (i * 3 + 2 >= palette!.Length)
                        {
                            throw BadColour(x, y, i, palette);
                        }
                        (r, g, b) = (palette[i * 3], palette[i * 3 + 1], palette[i * 3 + 2]);
                        // The alpha table may be shorter than the palette; colours past its end
                        // stay opaque.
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
                    // ReadHeader admits only types 0, 2, 3, 4 and 6, so this is RGBA.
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
    }

    // 8-bit images row by row; false for a kind left to the general path (a colour key on RGB).
    private static bool ToRgba8(ReadOnlySpan<byte> raw, Header h, byte[]? palette, byte[]? alphas, ushort[]? key, Span<byte> rgba)
    {
        int line = h.RowBytes + 1, w = h.Width;
        switch (h.ColourType)
        {
            case 6:
                for (int y = 0; y < h.Height; y++)
                {
                    raw.Slice(y * line + 1, w * 4).CopyTo(rgba[(y * w * 4)..]);
                }
                return true;
            case 2 when key is null:
                for (int y = 0; y < h.Height; y++)
                {
                    int s = y * line + 1, o = y * w * 4;
                    for (int x = 0; x < w; x++, s += 3, o += 4)
                    {
                        rgba[o] = raw[s];
                        rgba[o + 1] = raw[s + 1];
                        rgba[o + 2] = raw[s + 2];
                        rgba[o + 3] = 255;
                    }
                }
                return true;
            case 0:
            case 4:
            {
                // -1 equals no byte, so without a key every grey pixel is opaque. A key above 255
                // matches nothing either.
                int keyed = h.ColourType == 0 && key is not null ? key[0] : -1;
                for (int y = 0; y < h.Height; y++)
                {
                    int s = y * line + 1, o = y * w * 4;
                    for (int x = 0; x < w; x++, o += 4)
                    {
                        byte v = raw[s++];
                        rgba[o] = rgba[o + 1] = rgba[o + 2] = v;
                        rgba[o + 3] = h.ColourType == 4 ? raw[s++] : v == keyed ? (byte)0 : (byte)255;
                    }
                }
                return true;
            }
            case 3:
            {
                int colours = palette!.Length / 3;
                // ReadChunks limits the palette to 768 bytes, so colours is at most 256 and fits
                // the table.
                var table = new uint[256];
                for (int i = 0; i < colours; i++)
                {
                    byte a = alphas is not null && i < alphas.Length ? alphas[i] : (byte)255;
                    // Red goes in the lowest byte, so a little-endian write lays out R, G, B, A:
                    // colour (1, 2, 3) with alpha 255 is 0xFF030201.
                    table[i] = palette[i * 3] | (uint)palette[i * 3 + 1] << 8 | (uint)palette[i * 3 + 2] << 16 | (uint)a << 24;
                }
                var pixels = MemoryMarshal.Cast<byte, uint>(rgba);
                for (int y = 0; y < h.Height; y++)
                {
                    // o counts whole pixels here, not bytes, because pixels views the output as
                    // uint.
                    int s = y * line + 1, o = y * w;
                    for (int x = 0; x < w; x++)
                    {
                        int i = raw[s + x];
                        // Entries from colours onwards were never filled and would come out as
                        // transparent black.
                        if (i >= colours)
                        {
                            throw BadColour(x, y, i, palette);
                        }
                        uint p = table[i];
                        pixels[o + x] = BitConverter.IsLittleEndian ? p : System.Buffers.Binary.BinaryPrimitives.ReverseEndianness(p);
                    }
                }
                return true;
            }
            default:
                return false;
        }
    }

    private static InvalidDataException BadColour(int x, int y, int i, byte[] palette)
        => new($"PNG pixel ({x}, {y}) uses colour {i} of a {palette.Length / 3}-colour palette");

    // One channel of one pixel as its raw integer value at the image's bit depth.
    private static int Sample(ReadOnlySpan<byte> row, int x, int channel, Header h)
    {
        if (h.Depth == 8)
        {
            return row[x * h.Channels + channel];
        }
        if (h.Depth == 16)
        {
            // 16-bit samples are stored high byte first.
            int i = (x * h.Channels + channel) * 2;
            return (row[i] << 8) | row[i + 1];
        }
        // Depths below 8 occur only with one channel, so channel plays no part. The leftmost pixel
        // sits in the highest bits: at depth 2, x = 5 starts at bit 10, so byte 1 is shifted right
        // by 4.
        int bit = x * h.Depth;
        int shift = 8 - h.Depth - (bit & 7);
        return (row[bit >> 3] >> shift) & ((1 << h.Depth) - 1);
    }

    /// <summary>
    /// Standard CRC-32, a byte at a time, with the register inverted at start and end. ReadChunks
    /// passes the chunk's type and data together, without the length; empty input gives 0.
    /// </summary>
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

    /// <summary>
    /// Entry n is what eight single-bit steps make of the byte n, letting Crc replace them with one
    /// lookup. The constant is the CRC-32 polynomial in reflected form, which is why the bits shift
    /// right.
    /// </summary>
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
