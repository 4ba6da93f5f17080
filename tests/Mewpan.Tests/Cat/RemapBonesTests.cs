/*
 * Checks Tools.RemapBones on small rigs built in code, with no game assets. Rig makes a skinned
 * renderer whose bones and bind poses can be told apart, each test remaps a clothing rig onto a
 * cat rig, and the captured log shows which path the call took. Names decide the match, not
 * positions in the bone array.
 */
using System.Numerics;
using Kiln;
using Kiln.Core;
using Kiln.Rendering;
using Mewpan.Tests.TestSupport;

namespace Mewpan.Tests.Cat;

public sealed class RemapBonesTests : IDisposable
{
    private readonly Engine _engine = new();
    private readonly LogCapture _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _engine.Shutdown();
    }

    /// <summary>
    /// Bones keep the order of their names and all sit directly under the model. At least one name
    /// is needed, since the first bone becomes the root bone and carries the mesh's single vertex.
    /// </summary>
    private static SkinnedMeshRenderer Rig(string name, params string[] bones)
    {
        var model = new GameObject(name);
        var transforms = new Transform?[bones.Length];
        var binds = new Matrix4x4[bones.Length];
        for (int i = 0; i < bones.Length; i++)
        {
            var b = new GameObject(bones[i]);
            b.transform.SetParent(model.transform, false);
            transforms[i] = b.transform;
            // Each bind pose tells its rig and bone apart.
            binds[i] = Matrix4x4.CreateTranslation(name.Length, i, 0);
        }
        var mesh = new Mesh { name = name + " mesh", vertices = new[] { Vector3.Zero }, boneWeights = new[] { new BoneWeight(0, 0, 0, 0, 1, 0, 0, 0) }, bindposes = binds };
        mesh.SetTriangles(Array.Empty<int>(), 0);
        var smr = model.AddComponent<SkinnedMeshRenderer>();
        smr.sharedMesh = mesh;
        smr.bones = transforms;
        smr.rootBone = transforms[0];
        return smr;
    }

    [Fact]
    public void RemapBones_Should_TakeTheSourceBonesAndBindPosesByName()
    {
        var cat = Rig("Cat", "root", "spine", "head");
        var cloth = Rig("Cloth", "head", "root");
        var shared = cloth.sharedMesh!;
        // Copied before the call, so the check below can tell whether the remap wrote into the
        // clothing's shared mesh instead of a mesh of its own.
        var ownBinds = (Matrix4x4[])shared.bindposes.Clone();

        Tools.RemapBones(cat, cloth);

        // The clothing lists head then root, which are the cat's bones 2 and 0. Its bind poses
        // become the translations (3, 2, 0) and (3, 0, 0), where 3 is the length of "Cat"; its own
        // began with 5.
        Assert.Equal(new[] { cat.bones[2], cat.bones[0] }, cloth.bones);
        Assert.Equal(new[] { cat.sharedMesh!.bindposes[2], cat.sharedMesh.bindposes[0] }, cloth.sharedMesh!.bindposes);
        Assert.Same(cat.rootBone, cloth.rootBone);
        Assert.NotSame(shared, cloth.sharedMesh);
        Assert.Equal(ownBinds, shared.bindposes);
        Assert.Equal(new[] { "开始执行骨骼重映射 (数据移植法)...", "所有目标骨骼都在源骨骼中找到了对应项。", "骨骼重映射完成！" }, _log.Logs);
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void RemapBones_Should_KeepTheClothingsOwnBoneWhereTheCatHasNone()
    {
        var cat = Rig("Cat", "root", "head");
        var cloth = Rig("Cloth", "head", "bow", "tail");
        var own = cloth.bones.ToArray();
        var ownBinds = cloth.sharedMesh!.bindposes.ToArray();

        Tools.RemapBones(cat, cloth);

        // Only head is matched, at the cat's index 1. The result mixes rigs: bind poses (3, 1, 0)
        // from the cat, then (5, 1, 0) and (5, 2, 0) from the clothing, each staying with its
        // bone.
        Assert.Equal(new[] { cat.bones[1], own[1], own[2] }, cloth.bones);
        Assert.Equal(new[] { cat.sharedMesh!.bindposes[1], ownBinds[1], ownBinds[2] }, cloth.sharedMesh!.bindposes);
        Assert.Equal(new[]
        {
            "在源骨骼中未找到名为 'bow' 的骨骼。将保留其原始骨骼和bindpose。",
            "在源骨骼中未找到名为 'tail' 的骨骼。将保留其原始骨骼和bindpose。",
        }, _log.Messages.Where(m => m.Type == Kiln.App.LogType.Warning).Select(m => m.Text));
        Assert.DoesNotContain("所有目标骨骼都在源骨骼中找到了对应项。", _log.Logs);
        Assert.Equal("骨骼重映射完成！", _log.Logs.Last());
    }

    [Fact]
    public void RemapBones_Should_ChangeNothingWhenARendererIsMissing()
    {
        var cloth = Rig("Cloth", "head");
        var mesh = cloth.sharedMesh;
        var bones = cloth.bones;
        // Either missing side logs one error and returns before the opening log line. The mesh and
        // bone array must be the very same objects afterwards, not equal copies.
        Tools.RemapBones(null, cloth);
        Tools.RemapBones(cloth, null);
        Assert.Equal(2, _log.Errors.Count());
        Assert.DoesNotContain("开始执行骨骼重映射 (数据移植法)...", _log.Logs);
        Assert.Same(mesh, cloth.sharedMesh);
        Assert.Same(bones, cloth.bones);
    }
}
