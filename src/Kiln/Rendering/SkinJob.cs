using System.Numerics;

namespace Kiln.Rendering;

/// <summary>
/// One renderer's deformation this frame, filled on the main thread: only arrays and values, so
/// a worker can run any range of its vertices without touching an object of the scene.
/// </summary>
internal sealed class SkinJob
{
    public Vector3[] Positions = Array.Empty<Vector3>();
    public Vector3[] Normals = Array.Empty<Vector3>();
    public bool HasNormals;

    /// <summary>The shapes to add into the rest arrays first, or null when the rest arrays already hold them.</summary>
    public IReadOnlyList<BlendShape>? Shapes;
    public float[] ShapeWeights = Array.Empty<float>();

    /// <summary>Skin from the shaped rest arrays rather than the mesh's own.</summary>
    public bool Shaped;
    public Vector3[] RestPositions = Array.Empty<Vector3>();
    public Vector3[] RestNormals = Array.Empty<Vector3>();

    /// <summary>Null for a mesh drawn rigidly at <see cref="Pose"/>.</summary>
    public BoneWeight[]? Weights;
    public Matrix4x4[] Palette = Array.Empty<Matrix4x4>();
    public Matrix4x4 Pose;

    public Vector3[] OutPositions = Array.Empty<Vector3>();
    public Vector3[] OutNormals = Array.Empty<Vector3>();

    public int Count => Positions.Length;

    /// <summary>Deforms vertices [start, end) and returns their bounds.</summary>
    public MeshBounds Run(int start, int end)
    {
        int n = end - start;
        ReadOnlySpan<Vector3> src = Positions.AsSpan(start, n);
        ReadOnlySpan<Vector3> srcN = HasNormals ? Normals.AsSpan(start, n) : default;
        var outP = OutPositions.AsSpan(start, n);
        var outN = HasNormals ? OutNormals.AsSpan(start, n) : default;
        if (Shaped)
        {
            var restP = RestPositions.AsSpan(start, n);
            var restN = HasNormals ? RestNormals.AsSpan(start, n) : default;
            if (Shapes is not null)
            {
                Skinning.AddShapes(src, srcN, HasNormals, Shapes, ShapeWeights, start, Positions.Length, restP, restN);
            }
            src = restP;
            srcN = restN;
        }
        if (Weights is not null)
        {
            return Skinning.Skin(src, srcN, Weights.AsSpan(start, n), Palette, outP, outN);
        }
        // A rigid mesh keeps its rest normals: it is drawn at the object's pose.
        srcN.CopyTo(outN);
        return Skinning.Place(src, Pose, outP);
    }
}
