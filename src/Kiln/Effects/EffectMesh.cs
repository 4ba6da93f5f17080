using System.Numerics;
using Kiln.Core;
using Kiln.Rendering;

namespace Kiln.Effects;

/// <summary>
/// A dynamic mesh of quads an effect rewrites each time a camera draws it (quads face that camera,
/// so each camera keeps its own). Quads are written straight into the camera's mesh, whose buffers
/// only grow: steady frames allocate nothing, and the mesh says how many vertices are live so the
/// backend uploads and draws only those.
/// </summary>
internal sealed class EffectMesh
{
    private readonly List<(Camera? Camera, Mesh Mesh)> _perCamera = new();
    private Mesh? _mesh;
    private Vector3[] _vertices = Array.Empty<Vector3>();
    private Vector2[] _uv = Array.Empty<Vector2>();
    private Color[] _colors = Array.Empty<Color>();
    private int _quads;

    public int QuadCount => _quads;

    /// <summary>Starts rebuilding the mesh of <paramref name="camera"/> for up to <paramref name="quads"/> quads.</summary>
    public void Begin(Camera? camera, string owner, string kind, int quads)
    {
        var mesh = MeshFor(camera, owner, kind);
        int capacity = mesh.vertexCount / 4;
        if (quads > capacity)
        {
            capacity = Math.Max(quads, capacity * 2);
            mesh.vertices = new Vector3[capacity * 4];
            mesh.uv = new Vector2[capacity * 4];
            mesh.colors = new Color[capacity * 4];
            var tris = new int[capacity * 6];
            for (int q = 0; q < capacity; q++)
            {
                int v = q * 4;
                int t = q * 6;
                (tris[t], tris[t + 1], tris[t + 2], tris[t + 3], tris[t + 4], tris[t + 5]) = (v, v + 1, v + 2, v, v + 2, v + 3);
            }
            mesh.SetTriangles(tris, 0);
            // Fresh buffers hold nothing from earlier frames.
            mesh.liveVertexCount = 0;
        }
        _mesh = mesh;
        _vertices = mesh.vertices;
        _uv = mesh.uv;
        _colors = mesh.colors;
        _quads = 0;
    }

    /// <summary>Adds a quad of corners a, b, c, d (counter-clockwise seen from the front) with UVs from (u0, v0) to (u1, v1).</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color ca, Color cb, Color cc, Color cd, float u0, float v0, float u1, float v1)
    {
        int o = _quads++ * 4;
        _vertices[o] = a;
        _vertices[o + 1] = b;
        _vertices[o + 2] = c;
        _vertices[o + 3] = d;
        _uv[o] = new Vector2(u0, v1);
        _uv[o + 1] = new Vector2(u1, v1);
        _uv[o + 2] = new Vector2(u1, v0);
        _uv[o + 3] = new Vector2(u0, v0);
        _colors[o] = ca;
        _colors[o + 1] = cb;
        _colors[o + 2] = cc;
        _colors[o + 3] = cd;
    }

    /// <summary>Finishes the rebuild begun last and returns the mesh.</summary>
    public Mesh End()
    {
        var mesh = _mesh ?? throw new InvalidOperationException("effect mesh: End without Begin");
        _mesh = null;
        int used = _quads * 4;
        int before = mesh.liveVertexCount < 0 ? mesh.vertexCount : mesh.liveVertexCount;
        if (before > used)
        {
            // Quads live last time but not now shrink to a point, for a backend that draws the whole mesh.
            Array.Clear(_vertices, used, before - used);
        }
        mesh.liveVertexCount = used;
        mesh.MarkChanged();
        return mesh;
    }

    private Mesh MeshFor(Camera? camera, string owner, string kind)
    {
        foreach (var (cam, m) in _perCamera)
        {
            if (ReferenceEquals(cam, camera))
            {
                return m;
            }
        }
        var mesh = new Mesh { name = owner + " " + kind, isDynamic = true, dynamicColorsAndUv = true };
        _perCamera.Add((camera, mesh));
        return mesh;
    }

    /// <summary>Frees every camera's mesh in the backend.</summary>
    public void Release(RenderSystem system)
    {
        foreach (var (_, m) in _perCamera)
        {
            system.Release(m);
        }
        _perCamera.Clear();
    }

    /// <summary>The camera's right, up and position in the world from a pass's view matrix.</summary>
    public static void CameraBasis(RenderPass pass, out Vector3 right, out Vector3 up, out Vector3 position)
    {
        if (!Matrix4x4.Invert(pass.View, out var inv))
        {
            inv = Matrix4x4.Identity;
        }
        right = new Vector3(inv.M11, inv.M12, inv.M13);
        up = new Vector3(inv.M21, inv.M22, inv.M23);
        position = new Vector3(inv.M41, inv.M42, inv.M43);
    }
}
