/*
 * Checks that SkinnedMeshRenderer.Skin bends a small strip to its skeleton and redoes the work
 * only when something changed. Rig builds a fresh mesh, two bones and a renderer for each test;
 * the test then moves a bone, sets a blend shape weight or swaps data, and reads deformedMesh
 * after a Skin or Compose call. Expected positions are world positions, worked out by hand from
 * the bind poses, and blend shape weights are percentages, so 50 applies half of a shape's
 * offsets.
 */
using System.Numerics;
using Kiln.Core;
using Kiln.Rendering;
using Kiln.Tests.TestSupport;

namespace Kiln.Tests.Rendering;

public class SkinningTests : EngineFixture
{
    // Two bones: "root" at the origin and "tip" one unit up; vertex 0 follows the root, vertex 1
    // the tip, vertex 2 both halves, vertex 3 the tip with a blend shape pushing it along +Z.
    private (SkinnedMeshRenderer Renderer, Transform Tip) Rig()
    {
        var mesh = new Mesh { name = "Strip" };
        mesh.vertices = new[] { new Vector3(1, 0, 0), new Vector3(1, 1, 0), new Vector3(1, 1, 0), new Vector3(0, 2, 0) };
        mesh.normals = new[] { Vector3.UnitX, Vector3.UnitX, Vector3.UnitX, Vector3.UnitX };
        // Each BoneWeight takes four bone indices and then their four weights, which add up to 1;
        // unused slots hold bone 0 with weight 0.
        mesh.boneWeights = new[]
        {
            new BoneWeight(0, 0, 0, 0, 1, 0, 0, 0), new BoneWeight(1, 0, 0, 0, 1, 0, 0, 0),
            new BoneWeight(0, 1, 0, 0, 0.5f, 0.5f, 0, 0), new BoneWeight(1, 0, 0, 0, 1, 0, 0, 0),
        };
        // A bind pose carries a vertex from mesh space into its bone's space, so the tip's undoes
        // the tip's rest position: (0, 2, 0) becomes (0, 1, 0). It has to match the localPosition
        // given to the tip below, or the rest pose would no longer reproduce the mesh.
        mesh.bindposes = new[] { Matrix4x4.Identity, Matrix4x4.CreateTranslation(0, -1, 0) };
        mesh.SetTriangles(new[] { 0, 1, 2, 1, 2, 3 }, 0);
        mesh.AddBlendShape(new BlendShape("push", new[] { Vector3.Zero, Vector3.Zero, Vector3.Zero, new Vector3(0, 0, 2) }));
        var model = new GameObject("Model");
        var root = new GameObject("root");
        root.transform.SetParent(model.transform, false);
        var tip = new GameObject("tip");
        tip.transform.SetParent(root.transform, false);
        tip.transform.localPosition = new Vector3(0, 1, 0);
        var smr = model.AddComponent<SkinnedMeshRenderer>();
        smr.sharedMesh = mesh;
        smr.bones = new Transform?[] { root.transform, tip.transform };
        smr.rootBone = root.transform;
        return (smr, tip.transform);
    }

    [Fact]
    public void Skin_Should_MatchHandComputedVertices()
    {
        var (smr, tip) = Rig();
        smr.Skin();
        Assert.Equal(new[] { new Vector3(1, 0, 0), new Vector3(1, 1, 0), new Vector3(1, 1, 0), new Vector3(0, 2, 0) }, smr.deformedMesh!.vertices);

        // The tip turns a quarter about Z: (1, 0) from the tip becomes (0, 1); the half-weighted
        // vertex lands half way; the blend shape's push is applied before the turn, at half weight.
        tip.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        smr.SetBlendShapeWeight(0, 50);
        smr.Skin();
        var v = smr.deformedMesh!.vertices;
        Near.Equal(new Vector3(1, 0, 0), v[0]);
        Near.Equal(new Vector3(0, 2, 0), v[1]);
        Near.Equal(new Vector3(0.5f, 1.5f, 0), v[2]);
        // Vertex 3 is pushed to (0, 2, 1), becomes (0, 1, 1) in the tip's space, turns to (-1, 0,
        // 1) and moves back up by the tip's height to (-1, 1, 1).
        Near.Equal(new Vector3(-1, 1, 1), v[3]);
        Near.Equal(Vector3.UnitY, smr.deformedMesh.normals[1]);
        // An even mix of UnitX and UnitY is shorter than 1, so both sides are normalized and only
        // the direction is compared.
        Near.Equal(Vector3.Normalize(new Vector3(1, 1, 0)), Vector3.Normalize(smr.deformedMesh.normals[2]));
    }

    [Fact]
    public void Skin_Should_FollowTheWholeSkeletonAndLeaveTheSharedMeshAlone()
    {
        var (smr, _) = Rig();
        // The parent of the root bone is the Model object, which also carries the renderer. The
        // result still moves to z = 5, so deformed vertices are not relative to the renderer's own
        // object.
        smr.bones[0]!.parent!.position = new Vector3(0, 0, 5);
        smr.Skin();
        Near.Equal(new Vector3(1, 1, 5), smr.deformedMesh!.vertices[2]);
        Assert.Equal(new Vector3(1, 1, 0), smr.sharedMesh!.vertices[2]);
        Assert.NotSame(smr.sharedMesh, smr.deformedMesh);
    }

    [Fact]
    public void Skin_Should_RedoOnlyWhenABoneOrAWeightChanged()
    {
        var (smr, tip) = Rig();
        smr.Skin();
        int version = smr.deformedMesh!.version;
        smr.Skin();
        Assert.Equal(version, smr.deformedMesh.version);
        smr.SetBlendShapeWeight(0, 100);
        smr.Skin();
        // Arguments are evaluated left to right: the old version is read first, then the variable
        // takes the new one for the comparison after the bone move.
        Assert.NotEqual(version, version = smr.deformedMesh.version);
        Near.Equal(new Vector3(0, 2, 2), smr.deformedMesh.vertices[3]);
        tip.localPosition = new Vector3(0, 2, 0);
        smr.Skin();
        Assert.NotEqual(version, smr.deformedMesh.version);
        Near.Equal(new Vector3(0, 3, 2), smr.deformedMesh.vertices[3]);
        // The shaped rest pose kept while only bones move follows each later weight change.
        smr.SetBlendShapeWeight(0, 25);
        smr.Skin();
        Near.Equal(new Vector3(0, 3, 0.5f), smr.deformedMesh.vertices[3]);
        smr.SetBlendShapeWeight(0, 0);
        tip.localPosition = new Vector3(0, 1, 0);
        smr.Skin();
        Near.Equal(new Vector3(0, 2, 0), smr.deformedMesh.vertices[3]);
    }

    [Fact]
    public void ASwappedMesh_Should_FreeTheDeformedCopyOfTheOneBefore()
    {
        var (smr, _) = Rig();
        new GameObject("Cam").AddComponent<Camera>().transform.position = new Vector3(0, 1, -10);
        // The first Compose creates the deformed copy, so the count taken next already includes
        // it.
        Engine.Rendering.Compose(540, 960);
        int live = Engine.Rendering.LiveMeshes;
        for (int i = 0; i < 3; i++)
        {
            // Each pass assigns a different mesh object. Deformed copies left behind would raise
            // the count with each swap.
            smr.sharedMesh = smr.sharedMesh!.Copy();
            Engine.Rendering.Compose(540, 960);
        }
        Assert.Equal(live, Engine.Rendering.LiveMeshes);
    }

    [Fact]
    public void Skin_Should_DrawUnskinnedAndSayWhyWhenBonesAreMissing()
    {
        var (smr, _) = Rig();
        // Vertices 1 to 3 still refer to bone 1, but the list now ends at bone 0. Skin is expected
        // to log the error and leave the vertices where the mesh has them.
        smr.bones = new Transform?[] { smr.bones[0] };
        smr.Skin();
        Assert.Contains(Logged, l => l.Type == Kiln.App.LogType.Error && l.Text.Contains("uses bone 1") && l.Text.Contains("1 bones"));
        Near.Equal(new Vector3(0, 2, 0), smr.deformedMesh!.vertices[3]);
    }
}
