namespace Kiln.Rendering;

public sealed partial class RenderSystem
{
    // Entries are objects: a dictionary whose values are a value type of ours would be compiled at
    // run time on first use, in the first frame that draws a mesh.
    private sealed class Uploaded<THandle>(THandle handle, int version)
    {
        public readonly THandle Handle = handle;
        public int Version = version;
    }

    private readonly Dictionary<Mesh, Uploaded<MeshHandle>> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Texture2D, Uploaded<TextureHandle>> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<FontAsset, FontHandle> _fonts = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<RenderTexture, RenderTargetHandle> _targets = new(ReferenceEqualityComparer.Instance);

    /// <summary>Meshes, textures, fonts and render targets currently uploaded through this system.</summary>
    public int LiveResources => _meshes.Count + _textures.Count + _fonts.Count + _targets.Count;

    /// <summary>Meshes currently uploaded through this system.</summary>
    public int LiveMeshes => _meshes.Count;

    /// <summary>Textures currently uploaded through this system (render targets not counted).</summary>
    public int LiveTextures => _textures.Count;

    /// <summary>The mesh's handle, uploading it first or again when it changed.</summary>
    public MeshHandle Upload(Mesh mesh)
    {
        if (_meshes.TryGetValue(mesh, out var e))
        {
            if (e.Version != mesh.version)
            {
                _backend.UpdateMesh(e.Handle, mesh);
                e.Version = mesh.version;
            }
            return e.Handle;
        }
        var h = _backend.CreateMesh(mesh);
        _meshes[mesh] = new Uploaded<MeshHandle>(h, mesh.version);
        return h;
    }

    public TextureHandle Upload(Texture2D texture)
    {
        if (_textures.TryGetValue(texture, out var e))
        {
            if (e.Version != texture.version)
            {
                _backend.UpdateTexture(e.Handle, texture);
                e.Version = texture.version;
            }
            return e.Handle;
        }
        var h = _backend.CreateTexture(texture);
        _textures[texture] = new Uploaded<TextureHandle>(h, texture.version);
        return h;
    }

    public FontHandle Upload(FontAsset font)
    {
        if (!_fonts.TryGetValue(font, out var h))
        {
            h = _backend.CreateFont(font);
            _fonts[font] = h;
        }
        return h;
    }

    /// <summary>The backend target of a render texture, made on first use.</summary>
    public RenderTargetHandle Upload(RenderTexture texture)
    {
        if (!_targets.TryGetValue(texture, out var h))
        {
            h = _backend.CreateRenderTarget(texture.width, texture.height);
            _targets[texture] = h;
        }
        return h;
    }

    /// <summary>The texture a UI item shows for a render texture's contents.</summary>
    public TextureHandle ColorOf(RenderTexture texture) => _backend.GetRenderTargetTexture(Upload(texture));

    public void Release(Mesh mesh)
    {
        if (_meshes.Remove(mesh, out var e))
        {
            _backend.ReleaseMesh(e.Handle);
        }
    }

    public void Release(Texture2D texture)
    {
        if (_textures.Remove(texture, out var e))
        {
            _backend.ReleaseTexture(e.Handle);
        }
    }

    public void Release(FontAsset font)
    {
        if (_fonts.Remove(font, out var h))
        {
            _backend.ReleaseFont(h);
        }
    }

    public void Release(RenderTexture texture)
    {
        if (_targets.Remove(texture, out var h))
        {
            _backend.ReleaseRenderTarget(h);
        }
    }

    /// <summary>Frees every backend resource made through this system (at shutdown, or before the backend changes).</summary>
    public void ReleaseAll()
    {
        foreach (var (_, e) in _meshes) _backend.ReleaseMesh(e.Handle);
        foreach (var (_, e) in _textures) _backend.ReleaseTexture(e.Handle);
        foreach (var (_, h) in _fonts) _backend.ReleaseFont(h);
        foreach (var (_, h) in _targets) _backend.ReleaseRenderTarget(h);
        _meshes.Clear();
        _textures.Clear();
        _fonts.Clear();
        _targets.Clear();
    }
}
