using Kiln.Desktop.Scene3D;
using Kiln.Rendering;
using KTexture = Kiln.Rendering.Texture2D;

namespace Kiln.Desktop;

// The 3D part of the backend: mesh resources and the drawing of a pass's 3D items. The pass loop
// has set the viewport (width × height pixels) and cleared; it switches to the UI afterwards.
public sealed partial class DesktopBackend
{
    private readonly MeshDrawer _meshDrawer = new();
    // Materials name their images; the handle each image was uploaded under finds its raylib texture.
    private readonly Dictionary<KTexture, int> _textureIds = new(ReferenceEqualityComparer.Instance);
    private readonly Func<KTexture, uint> _glTexture;
    private RenderModel? _frame;

    /// <summary>Why 3D items draw degraded, or null.</summary>
    public string? MeshProblem => _meshDrawer.Problem;

    public override MeshHandle CreateMesh(Mesh mesh)
    {
        var h = base.CreateMesh(mesh);
        _meshDrawer.Create(h.Id, mesh);
        return h;
    }

    public override void UpdateMesh(MeshHandle handle, Mesh mesh)
    {
        base.UpdateMesh(handle, mesh);
        _meshDrawer.Update(handle.Id, mesh);
    }

    public override void ReleaseMesh(MeshHandle handle)
    {
        base.ReleaseMesh(handle);
        _meshDrawer.Release(handle.Id);
    }

    private void RememberTexture(KTexture texture, TextureHandle handle) => _textureIds[texture] = handle.Id;

    private void ForgetTexture(TextureHandle handle)
    {
        foreach (var (t, id) in _textureIds)
        {
            if (id == handle.Id)
            {
                _textureIds.Remove(t);
                return;
            }
        }
    }

    private uint GlTexture(KTexture texture) =>
        _textureIds.TryGetValue(texture, out int id) && _textures.TryGetValue(id, out var t) ? t.Id : 0u;

    /// <summary>Draws the 3D items of a pass through its View and Projection (left-handed, depth 0..1; GL needs depth -1..1 and column vectors).</summary>
    private void DrawMeshes(RenderPass pass, int width, int height)
    {
        _ = width;
        _ = height;
        var model = _frame;
        _meshDrawer.Draw(pass, model?.Light ?? DirectionalLight.Default, model?.Ambient ?? new Kiln.Core.Color(0.4f, 0.4f, 0.45f), _glTexture);
    }
}
