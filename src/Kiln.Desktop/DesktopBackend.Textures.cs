/*
 * Backs the handles that the base class hands out with raylib objects, kept in dictionaries under
 * the handle's id. A create method calls the base first, because the id it returns is the key for
 * the native object; a release method calls the base and then unloads what the dictionary gives
 * up, so an id with no entry unloads nothing. Drawing code finds an image through TryTexture,
 * which searches uploaded textures and then render target colours. ReleaseNative frees everything
 * together, the screenshot target included.
 */
using Kiln.Rendering;
using Raylib_cs;
using KTexture = Kiln.Rendering.Texture2D;
using RTexture = Raylib_cs.Texture2D;

namespace Kiln.Desktop;

// Textures, font atlases and render targets: handle ids of the counting base mapped to raylib objects.
public sealed unsafe partial class DesktopBackend
{
    private readonly Dictionary<int, RTexture> _textures = new();
    private readonly Dictionary<int, RenderTexture2D> _targets = new();
    // A render target's colour, drawn upside down (GL keeps it bottom-up), by its texture id.
    private readonly Dictionary<int, RTexture> _targetColours = new();
    private readonly Dictionary<int, FontAtlas> _fonts = new();

    /// <summary>
    /// HasTexture is false for a font without an atlas; Texture is then the default value and is
    /// neither drawn nor unloaded. The entry is still stored, which lets DrawFallbackText tell such
    /// a font from one that was never uploaded.
    /// </summary>
    private readonly record struct FontAtlas(FontAsset Font, RTexture Texture, bool HasTexture);

    public override TextureHandle CreateTexture(KTexture texture)
    {
        var h = base.CreateTexture(texture);
        _textures[h.Id] = Upload(texture);
        RememberTexture(texture, h);
        return h;
    }

    public override void UpdateTexture(TextureHandle handle, KTexture texture)
    {
        base.UpdateTexture(handle, texture);
        var old = _textures[handle.Id];
        // Pixels are overwritten in place only when the size is unchanged. A trilinear texture is
        // uploaded again instead, because an in-place update writes the base level and would leave
        // the smaller mipmaps showing the old picture.
        if (old.Width == texture.width && old.Height == texture.height && texture.filterMode != FilterMode.Trilinear)
        {
            fixed (byte* p = texture.pixelSpan)
            {
                Raylib.UpdateTexture(old, p);
            }
            GC.KeepAlive(texture);
            return;
        }
        Raylib.UnloadTexture(old);
        // The raylib texture is new but the handle id stays, so lookups by handle, GlTexture's
        // included, find the replacement.
        _textures[handle.Id] = Upload(texture);
    }

    public override void ReleaseTexture(TextureHandle handle)
    {
        base.ReleaseTexture(handle);
        ForgetTexture(handle);
        if (_textures.Remove(handle.Id, out var t))
        {
            Raylib.UnloadTexture(t);
        }
    }

    public override FontHandle CreateFont(FontAsset font)
    {
        var h = base.CreateFont(font);
        var atlas = font.Atlas;
        _fonts[h.Id] = atlas is null ? new FontAtlas(font, default, false) : new FontAtlas(font, Upload(atlas), true);
        if (atlas is null)
        {
            Warning?.Invoke($"font '{font.Name}' has no atlas; its texts are drawn with the fallback font");
        }
        return h;
    }

    public override void ReleaseFont(FontHandle handle)
    {
        base.ReleaseFont(handle);
        if (_fonts.Remove(handle.Id, out var f) && f.HasTexture)
        {
            Raylib.UnloadTexture(f.Texture);
        }
    }

    public override RenderTargetHandle CreateRenderTarget(int width, int height)
    {
        var h = base.CreateRenderTarget(width, height);
        var rt = Raylib.LoadRenderTexture(width, height);
        Raylib.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
        _targets[h.Id] = rt;
        // The colour has a texture handle of its own, so a UI item can draw it like any image. It
        // belongs to the render texture and is freed with it, so entries here are removed but not
        // unloaded.
        _targetColours[base.GetRenderTargetTexture(h).Id] = rt.Texture;
        return h;
    }

    public override void ReleaseRenderTarget(RenderTargetHandle handle)
    {
        // Asked for before the base releases the target, while the handle is still valid there.
        int colour = base.GetRenderTargetTexture(handle).Id;
        base.ReleaseRenderTarget(handle);
        _targetColours.Remove(colour);
        if (_targets.Remove(handle.Id, out var rt))
        {
            Raylib.UnloadRenderTexture(rt);
        }
    }

    // The raylib texture of a handle, and whether it is a render target's (stored bottom-up).
    private bool TryTexture(TextureHandle handle, out RTexture texture, out bool flipped)
    {
        flipped = false;
        if (_textures.TryGetValue(handle.Id, out texture))
        {
            return true;
        }
        // Also set when the lookup below fails, so callers must test the result before using
        // flipped.
        flipped = true;
        return _targetColours.TryGetValue(handle.Id, out texture);
    }

    private static RTexture Upload(KTexture texture)
    {
        RTexture t;
        // The pixels need to stay pinned just for the upload, which copies them to the GPU. The
        // Image borrows this memory and so must not be passed to UnloadImage.
        fixed (byte* p = texture.pixelSpan)
        {
            var image = new Image
            {
                Data = p,
                Width = texture.width,
                Height = texture.height,
                Mipmaps = 1,
                Format = texture.format == TextureFormat.Alpha8 ? PixelFormat.UncompressedGrayscale : PixelFormat.UncompressedR8G8B8A8,
            };
            t = Raylib.LoadTextureFromImage(image);
        }
        // Mipmaps come before the filter: raylib falls back to plain linear filtering when
        // trilinear is asked of a texture with one level.
        if (texture.filterMode == FilterMode.Trilinear)
        {
            Raylib.GenTextureMipmaps(ref t);
        }
        Raylib.SetTextureFilter(t, texture.filterMode switch
        {
            FilterMode.Point => TextureFilter.Point,
            FilterMode.Trilinear => TextureFilter.Trilinear,
            _ => TextureFilter.Bilinear,
        });
        Raylib.SetTextureWrap(t, texture.repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        return t;
    }

    /// <summary>
    /// Needs the OpenGL context still alive. Clearing the dictionaries and _hasShot makes a second
    /// call find nothing to unload.
    /// </summary>
    private void ReleaseNative()
    {
        foreach (var t in _textures.Values) Raylib.UnloadTexture(t);
        foreach (var rt in _targets.Values) Raylib.UnloadRenderTexture(rt);
        foreach (var f in _fonts.Values)
        {
            if (f.HasTexture)
            {
                Raylib.UnloadTexture(f.Texture);
            }
        }
        _textures.Clear();
        _textureIds.Clear();
        _targets.Clear();
        _targetColours.Clear();
        _fonts.Clear();
        if (_hasShot)
        {
            Raylib.UnloadRenderTexture(_shot);
            _hasShot = false;
        }
    }
}
