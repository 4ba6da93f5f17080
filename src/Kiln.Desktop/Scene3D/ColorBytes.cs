using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Kiln.Desktop.Scene3D;

/// <summary>Colour channels 0..1 to the 0..255 bytes a vertex colour buffer holds (rounded to nearest even, clamped, NaN as 0).</summary>
internal static class ColorBytes
{
    public static byte Byte(float f) => (byte)Math.Clamp(MathF.Round(f * 255f), 0, 255);

    /// <summary>Writes one byte per float of <paramref name="channels"/> into <paramref name="bytes"/>, as <see cref="Byte"/> does, sixteen at a time where the CPU allows.</summary>
    public static void Convert(ReadOnlySpan<float> channels, Span<byte> bytes)
    {
        if (bytes.Length < channels.Length)
        {
            throw new ArgumentException($"{bytes.Length} bytes cannot hold {channels.Length} channels", nameof(bytes));
        }
        int i = 0;
        if (Vector256.IsHardwareAccelerated)
        {
            ref float src = ref MemoryMarshal.GetReference(channels);
            ref byte dst = ref MemoryMarshal.GetReference(bytes);
            for (; i + 16 <= channels.Length; i += 16)
            {
                var lo = Ints(Vector256.LoadUnsafe(ref src, (nuint)i));
                var hi = Ints(Vector256.LoadUnsafe(ref src, (nuint)(i + 8)));
                var shorts = Vector256.Narrow(lo, hi);
                Vector256.Narrow(shorts, shorts).AsByte().GetLower().StoreUnsafe(ref dst, (nuint)i);
            }
        }
        for (; i < channels.Length; i++)
        {
            bytes[i] = Byte(channels[i]);
        }
    }

    private static Vector256<int> Ints(Vector256<float> v)
    {
        var scaled = Vector256.Round(v * 255f);
        // NaN compares unequal to itself: make it 0 like the scalar conversion.
        scaled = Vector256.ConditionalSelect(Vector256.Equals(scaled, scaled), scaled, Vector256<float>.Zero);
        return Vector256.ConvertToInt32(Vector256.Min(Vector256.Max(scaled, Vector256<float>.Zero), Vector256.Create(255f)));
    }
}
