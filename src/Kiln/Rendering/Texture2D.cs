namespace Kiln.Rendering;

/// <summary>
/// An image on the CPU side, rows top to bottom, uploaded by the render system whenever
/// <see cref="version"/> moves. <see cref="pixels"/> holds width × height × 4 bytes (RGBA) or
/// width × height bytes (alpha only).
/// </summary>
public sealed class Texture2D : Core.KilnObject
{
    private byte[] _pixels;

    public Texture2D(int width, int height, TextureFormat format = TextureFormat.Rgba32, byte[]? pixels = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        this.width = width;
        this.height = height;
        this.format = format;
        int size = width * height * BytesPerPixel(format);
        if (pixels is not null && pixels.Length != size)
        {
            throw new ArgumentException($"a {width}x{height} {format} texture needs {size} bytes, got {pixels.Length}", nameof(pixels));
        }
        _pixels = pixels ?? new byte[size];
    }

    public int width { get; }

    public int height { get; }

    public TextureFormat format { get; }

    public FilterMode filterMode { get; set; } = FilterMode.Bilinear;

    /// <summary>True to repeat outside 0..1 (tiling images); false clamps to the edge.</summary>
    public bool repeat { get; set; }

    /// <summary>Rises by one on every change; the render system re-uploads a texture whose version moved.</summary>
    public int version { get; private set; }

    /// <summary>The bytes; edit in place and call <see cref="MarkChanged"/>, or set a new array of the same size.</summary>
    public byte[] pixels
    {
        get => _pixels;
        set
        {
            if (value.Length != _pixels.Length)
            {
                throw new ArgumentException($"texture '{name}' needs {_pixels.Length} bytes, got {value.Length}", nameof(value));
            }
            _pixels = value;
            MarkChanged();
        }
    }

    public void MarkChanged() => version++;

    /// <summary>A texture from a decoded PNG.</summary>
    public static Texture2D FromPng(byte[] png, string name = "")
    {
        var image = Png.Decode(png);
        return new Texture2D(image.Width, image.Height, TextureFormat.Rgba32, image.Rgba) { name = name };
    }

    public static int BytesPerPixel(TextureFormat format) => format == TextureFormat.Alpha8 ? 1 : 4;
}
