using System.Numerics;
using Kiln.Core;

namespace Kiln.Rendering;

/// <summary>
/// Triangles on the CPU side, filled by loaders and scripts and uploaded to the backend by the
/// render system whenever <see cref="version"/> moves. Vertex arrays share one length (optional
/// ones may be empty); each sub-mesh is an index list of its own drawn with its own material.
/// Setting an array property, or calling <see cref="MarkChanged"/> after editing one in place,
/// bumps the version. Positions are in the object's space, +Y up, +Z forward.
/// </summary>
public sealed class Mesh : KilnObject
{
    private Vector3[] _vertices = Array.Empty<Vector3>();
    private Vector3[] _normals = Array.Empty<Vector3>();
    private Vector2[] _uv = Array.Empty<Vector2>();
    private Color[] _colors = Array.Empty<Color>();
    private BoneWeight[] _boneWeights = Array.Empty<BoneWeight>();
    private Matrix4x4[] _bindposes = Array.Empty<Matrix4x4>();
    private readonly List<int[]> _subMeshes = new();
    private readonly List<BlendShape> _blendShapes = new();

    /// <summary>Rises by one on every change; the render system re-uploads a mesh whose version moved.</summary>
    public int version { get; private set; }

    /// <summary>True for meshes rewritten every frame (CPU skinning): the backend keeps their buffers writable.</summary>
    public bool isDynamic { get; set; }

    /// <summary>
    /// For a dynamic mesh whose colours and texture coordinates change as well as its positions
    /// (effects' quads): the backend rewrites those buffers too on every change.
    /// </summary>
    public bool dynamicColorsAndUv { get; set; }

    /// <summary>
    /// For a dynamic mesh rewritten from the front each frame (effects' quads): the vertices in use
    /// this time, the rest being left over from a fuller frame. A backend may upload only these and
    /// draw each sub-mesh's triangles up to the first that uses a vertex past them. -1 (the
    /// default) means the whole mesh.
    /// </summary>
    public int liveVertexCount { get; set; } = -1;

    public int vertexCount => _vertices.Length;

    public Vector3[] vertices { get => _vertices; set { _vertices = value ?? Array.Empty<Vector3>(); MarkChanged(); } }

    public Vector3[] normals { get => _normals; set { _normals = value ?? Array.Empty<Vector3>(); MarkChanged(); } }

    /// <summary>Texture coordinates, origin top-left of the image (v down).</summary>
    public Vector2[] uv { get => _uv; set { _uv = value ?? Array.Empty<Vector2>(); MarkChanged(); } }

    public Color[] colors { get => _colors; set { _colors = value ?? Array.Empty<Color>(); MarkChanged(); } }

    /// <summary>Per-vertex bones for skinning; empty for a rigid mesh.</summary>
    public BoneWeight[] boneWeights { get => _boneWeights; set { _boneWeights = value ?? Array.Empty<BoneWeight>(); MarkChanged(); } }

    /// <summary>Inverse bind matrix of each bone slot (row-vector convention, v * M).</summary>
    public Matrix4x4[] bindposes { get => _bindposes; set { _bindposes = value ?? Array.Empty<Matrix4x4>(); MarkChanged(); } }

    public int subMeshCount => _subMeshes.Count;

    public int blendShapeCount => _blendShapes.Count;

    /// <summary>Triangle indices of one sub-mesh (three per triangle, counter-clockwise seen from the front).</summary>
    public int[] GetTriangles(int subMesh) => _subMeshes[subMesh];

    /// <summary>Sets the indices of sub-mesh <paramref name="subMesh"/>, adding empty sub-meshes up to it.</summary>
    public void SetTriangles(int[] triangles, int subMesh)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(subMesh);
        if (triangles.Length % 3 != 0)
        {
            throw new ArgumentException($"mesh '{name}': {triangles.Length} indices is not a whole number of triangles", nameof(triangles));
        }
        while (_subMeshes.Count <= subMesh)
        {
            _subMeshes.Add(Array.Empty<int>());
        }
        _subMeshes[subMesh] = triangles;
        MarkChanged();
    }

    public BlendShape GetBlendShape(int index) => _blendShapes[index];

    public string GetBlendShapeName(int index) => _blendShapes[index].name;

    /// <summary>Index of the named blend shape, or -1.</summary>
    public int GetBlendShapeIndex(string shapeName)
    {
        for (int i = 0; i < _blendShapes.Count; i++)
        {
            if (_blendShapes[i].name == shapeName)
            {
                return i;
            }
        }
        return -1;
    }

    public void AddBlendShape(BlendShape shape)
    {
        if (shape.deltaVertices.Length != _vertices.Length || (shape.deltaNormals.Length != 0 && shape.deltaNormals.Length != _vertices.Length))
        {
            throw new ArgumentException($"mesh '{name}': blend shape '{shape.name}' does not match the {_vertices.Length} vertices", nameof(shape));
        }
        _blendShapes.Add(shape);
        MarkChanged();
    }

    /// <summary>Call after editing an array in place so the change reaches the backend.</summary>
    public void MarkChanged() => version++;

    /// <summary>Checks that every array fits the vertex list and every index is in range; returns the first problem or null.</summary>
    public string? Validate()
    {
        int n = _vertices.Length;
        if ((_normals.Length != 0 && _normals.Length != n) || (_uv.Length != 0 && _uv.Length != n)
            || (_colors.Length != 0 && _colors.Length != n) || (_boneWeights.Length != 0 && _boneWeights.Length != n))
        {
            return $"mesh '{name}': vertex arrays differ in length from its {n} positions";
        }
        for (int s = 0; s < _subMeshes.Count; s++)
        {
            foreach (int i in _subMeshes[s])
            {
                if ((uint)i >= (uint)n)
                {
                    return $"mesh '{name}': sub-mesh {s} uses vertex {i} of {n}";
                }
            }
        }
        return null;
    }

    /// <summary>A private copy with arrays of its own, so changing it leaves the shared mesh untouched.</summary>
    public Mesh Copy()
    {
        var m = new Mesh
        {
            name = name,
            isDynamic = isDynamic,
            dynamicColorsAndUv = dynamicColorsAndUv,
            liveVertexCount = liveVertexCount,
            _vertices = (Vector3[])_vertices.Clone(),
            _normals = (Vector3[])_normals.Clone(),
            _uv = (Vector2[])_uv.Clone(),
            _colors = (Color[])_colors.Clone(),
            _boneWeights = (BoneWeight[])_boneWeights.Clone(),
            _bindposes = (Matrix4x4[])_bindposes.Clone(),
        };
        foreach (var s in _subMeshes)
        {
            m._subMeshes.Add((int[])s.Clone());
        }
        foreach (var b in _blendShapes)
        {
            m._blendShapes.Add(b.Copy());
        }
        return m;
    }
}
