namespace Kiln.Rendering;

/// <summary>
/// An image on the CPU side, rows top to bottom, uploaded by the render system whenever
/// <see cref="version"/> moves. Its bytes are width × height × 4 (RGBA) or width × height
/// (alpha only): an array on the managed heap, or, for a decoded PNG, native memory owned by the
/// texture and freed when it is destroyed or collected. Readers use <see cref="pixelSpan"/>.
/// </summary>
public sealed class Texture2D : Core.KilnObject
{
    private readonly int _size;
    private byte[]? _pixels;
    private PixelMemory? _native;

    public Texture2D(int width, int height, TextureFormat format = TextureFormat.Rgba32, byte[]? pixels = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        this.width = width;
        this.height = height;
        this.format = format;
        _size = width * height * BytesPerPixel(format);
        if (pixels is not null && pixels.Length != _size)
        {
            throw new ArgumentException($"a {width}x{height} {format} texture needs {_size} bytes, got {pixels.Length}", nameof(pixels));
        }
        _pixels = pixels ?? new byte[_size];
    }

    private Texture2D(int width, int height, PixelMemory rgba)
    {
        this.width = width;
        this.height = height;
        format = TextureFormat.Rgba32;
        _size = rgba.Length;
        _native = rgba;
    }

    public int width { get; }

    public int height { get; }

    public TextureFormat format { get; }

    public FilterMode filterMode { get; set; } = FilterMode.Bilinear;

    /// <summary>True to repeat outside 0..1 (tiling images); false clamps to the edge.</summary>
    public bool repeat { get; set; }

    /// <summary>Rises by one on every change; the render system re-uploads a texture whose version moved.</summary>
    public int version { get; private set; }

    /// <summary>
    /// The bytes where they are kept, to read or edit in place (then call <see cref="MarkChanged"/>).
    /// Keep the texture referenced while the span is in use.
    /// </summary>
    public Span<byte> pixelSpan => _native is not null ? _native.Span : _pixels ?? throw new ObjectDisposedException(name, $"texture '{name}' was destroyed");

    /// <summary>
    /// The bytes as an array; edit in place and call <see cref="MarkChanged"/>, or set a new array of
    /// the same size. Asking moves bytes kept in native memory onto the managed heap, once.
    /// </summary>
    public byte[] pixels
    {
        get
        {
            if (_native is not null)
            {
                _pixels = _native.Span.ToArray();
                _native.Dispose();
                _native = null;
            }
            return _pixels ?? throw new ObjectDisposedException(name, $"texture '{name}' was destroyed");
        }
        set
        {
            if (value.Length != _size)
            {
                throw new ArgumentException($"texture '{name}' needs {_size} bytes, got {value.Length}", nameof(value));
            }
            _native?.Dispose();
            _native = null;
            _pixels = value;
            MarkChanged();
        }
    }

    public void MarkChanged() => version++;

    /// <summary>Gives back the pixel memory of a destroyed texture at once rather than when it is collected.</summary>
    internal void FreePixels()
    {
        _native?.Dispose();
        _native = null;
        _pixels = null;
    }

    /// <summary>A texture from a decoded PNG; its pixels are kept in native memory.</summary>
    public static Texture2D FromPng(byte[] png, string name = "")
    {
        var rgba = Png.DecodeToNative(png, out int width, out int height);
        return new Texture2D(width, height, rgba) { name = name };
    }

    public static int BytesPerPixel(TextureFormat format) => format == TextureFormat.Alpha8 ? 1 : 4;
}
