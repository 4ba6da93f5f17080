using System.Numerics;

namespace Kiln.Rendering;

/// <summary>Draws the mesh of the <see cref="MeshFilter"/> on the same object at the object's pose.</summary>
public sealed class MeshRenderer : Renderer
{
    private MeshFilter? _filter;
    private Mesh? _boundsOf;
    private int _boundsVersion = -1;
    private MeshBounds _bounds;

    // A private copy of the mesh is this object's alone: its backend buffers go with it.
    protected internal override void OnDestroy()
    {
        var own = (_filter ?? GetComponent<MeshFilter>())?.OwnMesh;
        if (own is not null && Engine.HasCurrent)
        {
            Engine.Current.Rendering.Release(own);
        }
    }

    protected override bool Prepare(RenderSystem system, out Mesh mesh, out Matrix4x4 world, out MeshBounds bounds)
    {
        if (_filter is null || !_filter)
        {
            _filter = GetComponent<MeshFilter>();
        }
        mesh = _filter?.sharedMesh!;
        world = transform.localToWorldMatrix;
        if (mesh is null)
        {
            bounds = default;
            return false;
        }
        if (!ReferenceEquals(mesh, _boundsOf) || mesh.version != _boundsVersion)
        {
            _bounds = MeshBounds.Of(mesh.vertices);
            _boundsOf = mesh;
            _boundsVersion = mesh.version;
        }
        bounds = _bounds;
        return true;
    }
}
