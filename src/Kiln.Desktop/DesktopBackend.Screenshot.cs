using Kiln.Rendering;
using Raylib_cs;

namespace Kiln.Desktop;

// Screenshots: the frame is drawn once more into an off-screen target of the window's size and
// saved from there, so the window itself never pays for a render texture.
public sealed unsafe partial class DesktopBackend
{
    private RenderTexture2D _shot;
    private bool _hasShot;

    /// <summary>Draws <paramref name="model"/> off-screen and saves it as an RGB PNG; returns an error text when it cannot.</summary>
    public string? SavePng(RenderModel model, string path)
    {
        if (model.FrameNumber == 0)
        {
            return "no frame has been drawn yet";
        }
        int w = model.Width, h = model.Height;
        if (!_hasShot || _shot.Texture.Width != w || _shot.Texture.Height != h)
        {
            if (_hasShot)
            {
                Raylib.UnloadRenderTexture(_shot);
            }
            _shot = Raylib.LoadRenderTexture(w, h);
            _hasShot = true;
        }
        DrawTargets(model);
        Raylib.BeginTextureMode(_shot);
        Raylib.ClearBackground(Color.Black);
        _offscreen = true;
        DrawWindowPasses(model, w, h);
        _offscreen = false;
        Raylib.EndTextureMode();

        var image = Raylib.LoadImageFromTexture(_shot.Texture);
        try
        {
            Raylib.ImageFlipVertical(ref image);
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
            int size = 0;
            byte* data;
            fixed (byte* ext = ".png\0"u8)
            {
                data = (byte*)Raylib.ExportImageToMemory(image, (sbyte*)ext, &size);
            }
            if (data is null || size <= 0)
            {
                return "the frame could not be encoded as PNG";
            }
            try
            {
                var full = Path.GetFullPath(path);
                Directory.CreateDirectory(Path.GetDirectoryName(full)!);
                using var file = File.Create(full);
                file.Write(new ReadOnlySpan<byte>(data, size));
            }
            finally
            {
                Raylib.MemFree(data);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"cannot write '{path}': {e.Message}";
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
        return null;
    }
}
