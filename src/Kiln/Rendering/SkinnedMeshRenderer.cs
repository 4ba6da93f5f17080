using System.Numerics;
using Kiln.Core;

namespace Kiln.Rendering;

/// <summary>
/// Draws a mesh deformed by bones and blend shapes. Each frame that a bone moved or a weight
/// changed, the vertices are skinned on the CPU into a dynamic copy in world space (measured
/// cheaper here than uploading bone palettes to a skinning shader). Bone slot i moves the
/// vertices bound to bone i of the mesh, with bind pose i of the mesh. Blend-shape weights are
/// 0..100, by the mesh's shape index.
/// </summary>
public sealed partial class SkinnedMeshRenderer : Renderer, Animation.IBlendShapeTarget
{
    private Mesh? _mesh;
    private Transform?[] _bones = Array.Empty<Transform?>();
    private float[] _weights = Array.Empty<float>();
    private int _weightsVersion;

    public Mesh? sharedMesh
    {
        get => _mesh;
        set
        {
            _mesh = value;
            _weights = new float[value?.blendShapeCount ?? 0];
            Invalidate();
        }
    }

    /// <summary>The transforms of the bone slots, in the mesh's bone order.</summary>
    public Transform?[] bones
    {
        get => _bones;
        set
        {
            _bones = value ?? Array.Empty<Transform?>();
            Invalidate();
        }
    }

    /// <summary>The skeleton's root; bounds and unbound slots follow it.</summary>
    public Transform? rootBone { get; set; }

    public int blendShapeCount => _weights.Length;

    public float GetBlendShapeWeight(int index) => (uint)index < (uint)_weights.Length ? _weights[index] : 0f;

    public void SetBlendShapeWeight(int index, float weight)
    {
        if ((uint)index >= (uint)_weights.Length)
        {
            return;
        }
        if (!float.IsFinite(weight))
        {
            throw new ArgumentException($"blend shape {index} weight {weight} is not finite", nameof(weight));
        }
        if (_weights[index] != weight)
        {
            _weights[index] = weight;
            _weightsVersion++;
        }
    }
}
