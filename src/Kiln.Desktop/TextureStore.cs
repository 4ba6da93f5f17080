/*
 * Keeps one raylib texture per handle id: Upload replaces it, TryGet reads it for drawing, and
 * Release or Dispose unloads it while the OpenGL context still exists.
 */
using Kiln.Rendering;
using Raylib_cs;

namespace Kiln.Desktop;

/// <summary>The window's copies of uploaded textures (UI atlases and images), by handle.</summary>
public sealed unsafe class TextureStore : IDisposable
{
    private readonly Dictionary<int, Raylib_cs.Texture2D> _textures = new();

    public bool TryGet(TextureHandle handle, out Raylib_cs.Texture2D texture) => _textures.TryGetValue(handle.Id, out texture);

    public void Upload(TextureHandle handle, Kiln.Rendering.Texture2D source)
    {
        // Runs before the checks, so a rejected upload also drops the old texture and TryGet then
        // returns false.
        Release(handle);
        // Four bytes a pixel are needed: 64 by 64 takes 16384. A shorter array would be read past
        // its end.
        if (source.format != TextureFormat.Rgba32 || source.pixels.Length < source.width * source.height * 4)
        {
            return;
        }
        fixed (byte* data = source.pixels)
        {
            // Borrows the pinned array only for the upload, so it must not be passed to
            // UnloadImage.
            var image = new Image
            {
                Data = data,
                Width = source.width,
                Height = source.height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            var tex = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(tex, source.filterMode == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
            _textures[handle.Id] = tex;
        }
    }

    public void Release(TextureHandle handle)
    {
        if (_textures.Remove(handle.Id, out var tex))
        {
            Raylib.UnloadTexture(tex);
        }
    }

    public void Dispose()
    {
        foreach (var tex in _textures.Values)
        {
            Raylib.UnloadTexture(tex);
        }
        _textures.Clear();
    }
}
