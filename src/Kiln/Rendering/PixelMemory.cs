using System.Runtime.InteropServices;

namespace Kiln.Rendering;

/// <summary>
/// Bytes kept outside the collected heap: decoded images are megabytes each, and on the managed
/// heap a handful of them sets off a full collection while the boot is busy. Freed on
/// <see cref="Dispose"/>, or by the finaliser when forgotten.
/// </summary>
internal sealed unsafe class PixelMemory : IDisposable
{
    private nint _data;

    /// <summary>Uninitialised memory of <paramref name="length"/> bytes.</summary>
    public PixelMemory(long length)
    {
        if (length is < 0 or > int.MaxValue)
        {
            throw new InvalidDataException($"an image of {length} bytes is too large");
        }
        Length = (int)length;
        _data = (nint)NativeMemory.Alloc((nuint)Math.Max(1, length));
    }

    public int Length { get; }

    public bool IsFreed => _data == 0;

    /// <summary>The bytes; the owner keeps this object alive while the span is in use.</summary>
    public Span<byte> Span => _data == 0 ? throw new ObjectDisposedException(nameof(PixelMemory)) : new((void*)_data, Length);

    /// <summary>The first <paramref name="length"/> bytes as a stream; this object must outlive it.</summary>
    public Stream OpenRead(int length) => _data == 0 ? throw new ObjectDisposedException(nameof(PixelMemory)) : new UnmanagedMemoryStream((byte*)_data, Math.Min(length, Length));

    public void Dispose()
    {
        Free();
        GC.SuppressFinalize(this);
    }

    ~PixelMemory() => Free();

    private void Free()
    {
        nint data = Interlocked.Exchange(ref _data, 0);
        if (data != 0)
        {
            NativeMemory.Free((void*)data);
        }
    }
}
