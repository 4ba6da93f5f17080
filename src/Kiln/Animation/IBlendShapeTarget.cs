namespace Kiln.Animation;

/// <summary>A renderer whose blend-shape weights clips can drive (weights as the mesh defines them, usually 0..100).</summary>
public interface IBlendShapeTarget
{
    int blendShapeCount { get; }

    float GetBlendShapeWeight(int index);

    void SetBlendShapeWeight(int index, float weight);
}
