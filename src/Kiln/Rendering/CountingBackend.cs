namespace Kiln.Rendering;

/// <summary>
/// A backend that draws nothing and counts: live resources by kind (a handle released twice or
/// never created is an error) and what each frame would draw. Headless runs and tests use it;
/// the desktop backend derives from it so both count alike.
/// </summary>
public class CountingBackend : IRenderBackend
{
    private readonly HashSet<int> _meshes = new();
    private readonly HashSet<int> _textures = new();
    private readonly HashSet<int> _fonts = new();
    private readonly Dictionary<int, int> _targets = new();
    private int _nextId;
    private RenderStats _last;

    /// <summary>Live resources and the last frame's counts.</summary>
    public RenderStats Stats => _last with { Meshes = _meshes.Count, Textures = _textures.Count, Fonts = _fonts.Count, RenderTargets = _targets.Count };

    public virtual MeshHandle CreateMesh(Mesh mesh) => new(Add(_meshes));

    public virtual void UpdateMesh(MeshHandle handle, Mesh mesh) => Check(_meshes, handle.Id, "mesh");

    public virtual void ReleaseMesh(MeshHandle handle) => Remove(_meshes, handle.Id, "mesh");

    public virtual TextureHandle CreateTexture(Texture2D texture) => new(Add(_textures));

    public virtual void UpdateTexture(TextureHandle handle, Texture2D texture) => Check(_textures, handle.Id, "texture");

    public virtual void ReleaseTexture(TextureHandle handle) => Remove(_textures, handle.Id, "texture");

    public virtual FontHandle CreateFont(FontAsset font) => new(Add(_fonts));

    public virtual void ReleaseFont(FontHandle handle) => Remove(_fonts, handle.Id, "font");

    public virtual ShaderHandle FindShader(string name) => ShaderHandle.None;

    public virtual RenderTargetHandle CreateRenderTarget(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        int id = ++_nextId;
        // A target's colour is a texture of its own, released with the target.
        _targets[id] = ++_nextId;
        return new RenderTargetHandle(id);
    }

    public virtual TextureHandle GetRenderTargetTexture(RenderTargetHandle target)
        => _targets.TryGetValue(target.Id, out int tex) ? new TextureHandle(tex) : throw new InvalidOperationException($"render target {target.Id} is not live");

    public virtual void ReleaseRenderTarget(RenderTargetHandle handle)
    {
        if (!_targets.Remove(handle.Id))
        {
            throw new InvalidOperationException($"render target {handle.Id} released but not live");
        }
    }

    public virtual void Draw(RenderModel model)
    {
        int meshes = 0, ui = 0, glyphs = 0;
        foreach (var pass in model.Passes)
        {
            meshes += pass.MeshCount;
            ui += pass.UiCount;
            foreach (ref readonly var item in pass.Ui)
            {
                if (item.Text is TextRun run)
                {
                    glyphs += run.Quads.Length;
                }
            }
        }
        _last = new RenderStats(0, 0, 0, 0, model.Passes.Length, meshes, ui, glyphs, _last.Frames + 1);
    }

    /// <summary>True when the handle names a live resource of this backend.</summary>
    public bool IsLive(TextureHandle h) => _textures.Contains(h.Id) || _targets.ContainsValue(h.Id);

    public bool IsLive(MeshHandle h) => _meshes.Contains(h.Id);

    private int Add(HashSet<int> set)
    {
        int id = ++_nextId;
        set.Add(id);
        return id;
    }

    private static void Check(HashSet<int> set, int id, string kind)
    {
        if (!set.Contains(id))
        {
            throw new InvalidOperationException($"{kind} {id} is not live");
        }
    }

    private static void Remove(HashSet<int> set, int id, string kind)
    {
        if (!set.Remove(id))
        {
            throw new InvalidOperationException($"{kind} {id} released but not live");
        }
    }
}
