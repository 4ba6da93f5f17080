using System.Numerics;

namespace Kiln.Rendering;

/// <summary>
/// One 3D draw: a sub-mesh of an uploaded mesh with a material at a world matrix. A skinned mesh
/// skinned on the GPU carries its bone palette (world matrix of each bone times its bind pose,
/// <see cref="BoneCount"/> entries); one deformed on the CPU leaves it null and names a dynamic
/// mesh whose vertices were rewritten this frame. Blend weights, when present, are by the mesh's
/// blend-shape index.
/// </summary>
public struct MeshItem
{
    public MeshHandle Mesh;

    public int SubMesh;

    public Material Material;

    /// <summary>Overrides of this renderer only, drawn over the material's values; null for none.</summary>
    public MaterialPropertyBlock? Properties;

    /// <summary>Object to world (row-vector convention, v * M).</summary>
    public Matrix4x4 World;

    public Matrix4x4[]? Bones;

    public int BoneCount;

    public float[]? BlendWeights;

    /// <summary>The object's layer (0..31), tested against the pass's culling mask.</summary>
    public int Layer;

    /// <summary>Order inside a pass: opaque items ascending, transparent ones too (the composer writes distance there).</summary>
    public float SortKey;

    public bool Transparent;
}
