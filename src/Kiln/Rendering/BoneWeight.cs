namespace Kiln.Rendering;

/// <summary>Up to four bones moving one vertex; the weights add up to 1 (unused slots weigh 0).</summary>
public record struct BoneWeight(int boneIndex0, int boneIndex1, int boneIndex2, int boneIndex3, float weight0, float weight1, float weight2, float weight3);
