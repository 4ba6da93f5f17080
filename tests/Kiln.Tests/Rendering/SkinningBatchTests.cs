/*
 * Checks that skinning many meshes together gives exactly the same bits as skinning them one by
 * one or with a plain loop. Body builds repeatable meshes, Rig hangs them on bone chains and Pose
 * moves a rig by one step, so two rigs taken through the same steps must end up equal.
 * AssertSameBits then compares their deformed meshes. The last test lets Compose do the skinning
 * and checks that it happens once, and only for renderers a camera can see.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Kiln.Core;
using Kiln.Rendering;
using Kiln.Tests.TestSupport;

namespace Kiln.Tests.Rendering;

public class SkinningBatchTests : EngineFixture
{
    // Enough vertices to be cut into pieces: a bent chain of four bones, vertices on one to four
    // of them, a shape with normals, and meshes without normals or without bones beside it.
    private static Mesh Body(int n, bool normals, bool bones)
    {
        // Seeded with the vertex count, so two calls with the same n build the same mesh.
        // Comparing separate rigs depends on this.
        var rng = new Random(n);
        float R() => (float)(rng.NextDouble() * 2 - 1);
        var mesh = new Mesh { name = "Body" + n };
        mesh.vertices = Enumerable.Range(0, n).Select(_ => new Vector3(R(), R() * 3, R())).ToArray();
        if (normals)
        {
            mesh.normals = Enumerable.Range(0, n).Select(_ => Vector3.Normalize(new Vector3(R(), R(), R()) + new Vector3(0.01f))).ToArray();
        }
        if (bones)
        {
            // The first four numbers are bone indices, the last four weights that add up to 1.
            // Vertex 5 takes case 5 % 4 = 1: bone 0 at 0.3 and bone 1 at 0.7.
            mesh.boneWeights = Enumerable.Range(0, n).Select(i => (i % 4) switch
            {
                0 => new BoneWeight(i % 3, 0, 0, 0, 1, 0, 0, 0),
                1 => new BoneWeight(0, 1, 0, 0, 0.3f, 0.7f, 0, 0),
                2 => new BoneWeight(1, 2, 3, 0, 0.2f, 0.3f, 0.5f, 0),
                _ => new BoneWeight(3, 2, 1, 0, 0.1f, 0.2f, 0.3f, 0.4f),
            }).ToArray();
            // The bones sit one unit apart along the chain, so bind pose b moves a vertex down by
            // b, into the space of bone b.
            mesh.bindposes = Enumerable.Range(0, 4).Select(b => Matrix4x4.CreateTranslation(0, -b, 0)).ToArray();
        }
        mesh.uv = Enumerable.Range(0, n).Select(i => new Vector2(i % 7, i % 5)).ToArray();
        // Integer division cuts the count to a multiple of three, which SetTriangles insists on:
        // 10,000 becomes 9,999.
        mesh.SetTriangles(Enumerable.Range(0, n / 3 * 3).ToArray(), 0);
        mesh.AddBlendShape(new BlendShape("grow", mesh.vertices.Select(v => v * 0.25f).ToArray(), normals ? mesh.vertices.Select(v => v * 0.1f).ToArray() : null));
        // This shape has no normal deltas, even on a mesh with normals, so both kinds of shape are
        // mixed in one mesh.
        mesh.AddBlendShape(new BlendShape("lean", mesh.vertices.Select(v => new Vector3(v.Y * 0.5f, 0, 0)).ToArray()));
        return mesh;
    }

    private static List<SkinnedMeshRenderer> Rig(float x)
    {
        var list = new List<SkinnedMeshRenderer>();
        var (n, normals, bones) = (0, false, false);
        // One large full mesh, one without normals, one without bones, and one of only three
        // vertices, which is too small to be worth cutting up.
        foreach (var spec in new[] { (10_000, true, true), (5_000, false, true), (6_000, true, false), (3, true, true) })
        {
            (n, normals, bones) = spec;
            var model = new GameObject("Model" + n);
            model.transform.position = new Vector3(x, 0.5f, 2);
            Transform parent = model.transform;
            var chain = new Transform?[4];
            for (int b = 0; b < 4; b++)
            {
                var bone = new GameObject("b" + b).transform;
                bone.SetParent(parent, false);
                bone.localPosition = new Vector3(0, b == 0 ? 0 : 1, 0);
                bone.localRotation = Quaternion.CreateFromYawPitchRoll(0.3f * b, 0.2f, -0.1f * b);
                chain[b] = bone;
                // The next bone hangs from this one, so turning a bone carries along all those
                // after it.
                parent = bone;
            }
            var smr = model.AddComponent<SkinnedMeshRenderer>();
            smr.sharedMesh = Body(n, normals, bones);
            smr.bones = chain;
            smr.rootBone = chain[0];
            // Weights run to 100 here: 37 is the 0.37 that Skinning.Deform is given further down.
            smr.SetBlendShapeWeight(0, 37);
            list.Add(smr);
        }
        return list;
    }

    /// <summary>
    /// The position is added to, not set, so rigs to be compared need the same number of calls. The
    /// weight of shape 1 goes 0, 60, 0 over steps 0, 1 and 2.
    /// </summary>
    private static void Pose(List<SkinnedMeshRenderer> rig, int step)
    {
        foreach (var smr in rig)
        {
            smr.bones[2]!.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.4f * step);
            smr.transform.position += new Vector3(0, 0, 0.1f);
            smr.SetBlendShapeWeight(1, step % 2 == 0 ? 0 : 60);
        }
    }

    /// <summary>
    /// Compares raw bytes, which is stricter than comparing floats: 0 and -0 would count as
    /// different. Both renderers must have been skinned before, as deformedMesh is null until then.
    /// </summary>
    private static void AssertSameBits(SkinnedMeshRenderer expected, SkinnedMeshRenderer actual)
    {
        var e = expected.deformedMesh!;
        var a = actual.deformedMesh!;
        Assert.True(MemoryMarshal.AsBytes(e.vertices.AsSpan()).SequenceEqual(MemoryMarshal.AsBytes(a.vertices.AsSpan())), e.name + " positions");
        Assert.True(MemoryMarshal.AsBytes(e.normals.AsSpan()).SequenceEqual(MemoryMarshal.AsBytes(a.normals.AsSpan())), e.name + " normals");
        Assert.Equal(MemoryMarshal.AsBytes(new[] { expected.deformedBounds }.AsSpan()).ToArray(), MemoryMarshal.AsBytes(new[] { actual.deformedBounds }.AsSpan()).ToArray());
    }

    [Fact]
    public async Task SkinAll_Should_MatchSkinningOneByOneToTheBit()
    {
        // The warm-up a loading scene starts on a worker shares nothing with a frame's skinning.
        var warmUp = Task.Run(SkinnedMeshRenderer.WarmUp);
        var serial = Rig(0);
        var parallel = Rig(0);
        for (int step = 0; step < 3; step++)
        {
            // Step 0 builds the deformed meshes and the shaped rest; step 1 changes a weight; step 2 only bones.
            Pose(serial, step);
            Pose(parallel, step);
            foreach (var smr in serial)
            {
                smr.Skin();
            }
            SkinnedMeshRenderer.SkinAll(parallel);
            for (int i = 0; i < serial.Count; i++)
            {
                AssertSameBits(serial[i], parallel[i]);
            }
        }
        // Awaiting also brings out any exception thrown by the warm-up.
        await warmUp;
        // Same bits as before they were cut into pieces: the bare loop over the whole mesh.
        var body = serial[0];
        var m = body.sharedMesh!;
        // System.Numerics multiplies row vectors, so the left matrix applies first: the bind pose
        // takes a vertex into bone space, then the bone takes it to the world.
        var palette = body.bones.Select((b, i) => m.bindposes[i] * b!.localToWorldMatrix).ToArray();
        var pos = new Vector3[m.vertexCount];
        var nrm = new Vector3[m.vertexCount];
        // These are the weights left by step 2: shape 0 still at 37, shape 1 back at 0.
        var bounds = Skinning.Deform(m.vertices, m.normals, m.boneWeights, palette, new[] { m.GetBlendShape(0), m.GetBlendShape(1) }, new[] { 0.37f, 0f }, pos, nrm);
        Assert.True(MemoryMarshal.AsBytes(pos.AsSpan()).SequenceEqual(MemoryMarshal.AsBytes(parallel[0].deformedMesh!.vertices.AsSpan())));
        Assert.True(MemoryMarshal.AsBytes(nrm.AsSpan()).SequenceEqual(MemoryMarshal.AsBytes(parallel[0].deformedMesh!.normals.AsSpan())));
        Assert.Equal(bounds, parallel[0].deformedBounds);
        // The deformed mesh draws with the source's texture coordinates and triangles.
        Assert.Equal(m.uv, parallel[0].deformedMesh!.uv);
        Assert.Equal(m.GetTriangles(0), parallel[0].deformedMesh!.GetTriangles(0));
    }

    [Fact]
    public void AComposedFrame_Should_SkinWhatACameraSeesOnce()
    {
        var seen = Rig(0);
        var twin = Rig(0);
        var hidden = Rig(0);
        foreach (var smr in hidden)
        {
            smr.gameObject.layer = 5;
        }
        var cam = new GameObject("Cam").AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 1, -10);
        // Every layer but 5, the one the hidden rig was just moved to.
        cam.cullingMask = ~(1 << 5);
        Engine.Rendering.Compose(540, 960);
        int version = seen[0].deformedMesh!.version;
        foreach (var smr in twin)
        {
            // The twins have the same pose and have not moved since the frame, so skinning them by
            // hand has to give what the frame gave.
            smr.Skin();
        }
        for (int i = 0; i < seen.Count; i++)
        {
            AssertSameBits(twin[i], seen[i]);
        }
        // Still null: no skinning was spent on renderers outside the camera's mask.
        Assert.All(hidden, h => Assert.Null(h.deformedMesh));
        Assert.Contains(Engine.Rendering.Model.Passes[0].Meshes.ToArray(), item => item.Layer == 0);
        Pose(seen, 1);
        Engine.Rendering.Compose(540, 960);
        // The version moves by one for each skinning, so one frame after a change of pose has
        // skinned the mesh exactly once.
        Assert.Equal(version + 1, seen[0].deformedMesh!.version);
    }
}
