namespace Mewpan;

/// <summary>Platform utilities.</summary>
public static class Tools
{
    /// <summary>Shows a short system message; off Android it becomes a log line. Never throws.</summary>
    public static void ShowToast(string message)
    {
        if (Application.platform != RuntimePlatform.Android)
        {
            Debug.Log("Toast仅在Android设备上可用：" + message);
            return;
        }
        // This build carries no bridge to the Android platform: the platform call fails.
        Debug.LogError("调用Toast失败：" + "this build has no Android bridge");
    }

    /// <summary>
    /// Rebinds <paramref name="target"/>'s mesh to <paramref name="source"/>'s skeleton by bone
    /// name, so the target follows every pose of the source: each target bone found in the source
    /// takes the source bone and its bind pose; the others keep their own.
    /// </summary>
    public static void RemapBones(SkinnedMeshRenderer? source, SkinnedMeshRenderer? target)
    {
        if (source is null || !source || target is null || !target)
        {
            Debug.LogError("骨骼重映射失败：源和目标 SkinnedMeshRenderer 不能为空。");
            return;
        }
        Debug.Log("开始执行骨骼重映射 (数据移植法)...");
        var sourceBones = source.bones;
        var sourceBinds = source.sharedMesh?.bindposes ?? Array.Empty<Matrix4x4>();
        var byName = new Dictionary<string, (Transform Bone, int Index)>(StringComparer.Ordinal);
        for (int i = 0; i < sourceBones.Length; i++)
        {
            if (sourceBones[i] is Transform b && b)
            {
                byName.TryAdd(b.name, (b, i));
            }
        }
        var shared = target.sharedMesh;
        var mesh = shared?.Copy();
        var targetBones = target.bones;
        var targetBinds = shared?.bindposes ?? Array.Empty<Matrix4x4>();
        var newBones = new Transform?[targetBones.Length];
        var newBinds = new Matrix4x4[targetBones.Length];
        bool allFound = true;
        for (int i = 0; i < targetBones.Length; i++)
        {
            var own = targetBones[i];
            string name = own is not null && own ? own.name : "";
            var ownBind = i < targetBinds.Length ? targetBinds[i] : Matrix4x4.Identity;
            if (byName.TryGetValue(name, out var found))
            {
                newBones[i] = found.Bone;
                newBinds[i] = found.Index < sourceBinds.Length ? sourceBinds[found.Index] : ownBind;
            }
            else
            {
                Debug.LogWarning("在源骨骼中未找到名为 '" + name + "' 的骨骼。将保留其原始骨骼和bindpose。");
                newBones[i] = own;
                newBinds[i] = ownBind;
                allFound = false;
            }
        }
        if (allFound)
        {
            Debug.Log("所有目标骨骼都在源骨骼中找到了对应项。");
        }
        if (mesh is not null)
        {
            mesh.bindposes = newBinds;
        }
        // The weights the clothing carried survive the swap of its mesh.
        var weights = new float[target.blendShapeCount];
        for (int i = 0; i < weights.Length; i++)
        {
            weights[i] = target.GetBlendShapeWeight(i);
        }
        target.sharedMesh = mesh;
        for (int i = 0; i < weights.Length; i++)
        {
            target.SetBlendShapeWeight(i, weights[i]);
        }
        target.bones = newBones;
        target.rootBone = source.rootBone;
        Debug.Log("骨骼重映射完成！");
    }
}
