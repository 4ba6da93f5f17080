using System.Numerics;

namespace Kiln.Rendering;

/// <summary>
/// A named shape of a mesh: per-vertex offsets added, times the shape's weight (0..1), to the
/// rest positions and normals. Arrays are as long as the mesh's vertex list; normals may be empty.
/// </summary>
public sealed class BlendShape
{
    public BlendShape(string name, Vector3[] deltaVertices, Vector3[]? deltaNormals = null)
    {
        this.name = name;
        this.deltaVertices = deltaVertices;
        this.deltaNormals = deltaNormals ?? Array.Empty<Vector3>();
    }

    public string name { get; }

    public Vector3[] deltaVertices { get; }

    public Vector3[] deltaNormals { get; }

    internal BlendShape Copy() => new(name, (Vector3[])deltaVertices.Clone(), (Vector3[])deltaNormals.Clone());
}
