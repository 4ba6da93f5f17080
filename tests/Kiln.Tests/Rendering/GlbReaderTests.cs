/*
 * Checks that GlbReader turns a binary glTF into nodes, meshes, skins and clips in the engine's
 * mirrored axes, and that it refuses damaged input cheaply and clearly. TinyGlb builds a small
 * valid model in memory; a test may change its fields or patch its JSON before Build writes the
 * bytes. The clip test goes on from the reader to both ways of playing a clip, ModelClips and
 * ModelInstances. Hostile supplies the damaged inputs, each with a piece of the message expected
 * for it.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Kiln.Rendering.Models;

namespace Kiln.Tests.Rendering;

public class GlbReaderTests
{
    [Fact]
    public void Read_Should_GiveNodesSkinBlendShapeAndClip()
    {
        var m = GlbReader.Read(new TinyGlb().Build(), "Tiny.glb");
        // The order matters, since other parts refer to nodes by index: the skin's joints 1 and 2
        // below are "root" and "root/tip".
        Assert.Equal(new[] { "", "root", "root/tip", "Body" }, m.Nodes.Select(n => n.Path));
        var mesh = Assert.Single(m.Meshes);
        // glTF's right-handed axes come in mirrored in X, faces rewound to stay front-facing.
        Assert.Equal(new[] { new Vector3(0, 0, 0), new Vector3(-1, 0, 0), new Vector3(-1, 1, 0), new Vector3(0, 1, 0) }, mesh.Positions);
        Assert.Equal(new[] { 0, 2, 1, 0, 3, 2 }, mesh.SubMeshes[0]);
        // Joints are stored four to a vertex, so index 8 is the first bone of vertex 2.
        Assert.Equal(1, mesh.Joints![8]);
        Assert.Equal("lift", mesh.BlendShapes[0].Name);
        var skin = Assert.Single(m.Skins);
        Assert.Equal(new[] { 1, 2 }, skin.Joints);
        Assert.Equal(Matrix4x4.CreateTranslation(0, -1, 0), skin.InverseBinds[1]);
        var clip = Assert.Single(m.Clips);
        Assert.Equal(("Bend", 1f, "root/tip", "rotation"), (clip.Name, clip.Length, clip.Channels[0].Path, clip.Channels[0].Property));
        // A quarter turn about +Z in the file turns the other way once mirrored.
        var q = clip.Channels[0].Values[1];
        Assert.Equal(new Vector4(0, 0, -MathF.Sin(MathF.PI / 4), MathF.Cos(MathF.PI / 4)), q);
    }

    // Keys at 0 s and 1 s along x (in the file's axes). The cubic one leaves its first key at 3 per
    // second and enters the second flat: by hand, h10·3 + h01 = 0.578125 at a quarter, 0.875 at half.
    [Theory]
    [InlineData("LINEAR", 0.25f, 0.25f)]
    [InlineData("STEP", 0.75f, 0f)]
    [InlineData("STEP", 1f, 1f)]
    [InlineData("CUBICSPLINE", 0.25f, 0.578125f)]
    [InlineData("CUBICSPLINE", 0.5f, 0.875f)]
    [InlineData("CUBICSPLINE", 1f, 1f)]
    public void Clip_Should_PlayEachInterpolationAsTheFileSays(string interpolation, float time, float fileX)
    {
        // A cubic key is three values: the tangent coming in, the value and the tangent going out.
        // The first key is thus (0, 0, 3 along x) and the second (0, 1 along x, 0).
        var keys = interpolation == "CUBICSPLINE"
            ? new[] { Vector3.Zero, Vector3.Zero, new Vector3(3, 0, 0), Vector3.Zero, Vector3.UnitX, Vector3.Zero }
            : new[] { Vector3.Zero, Vector3.UnitX };
        var m = GlbReader.Read(new TinyGlb { Move = (interpolation, keys) }.Build(), "Tiny.glb");
        var clipData = Assert.Single(m.Clips);
        // The file's x is negated on reading, so a move to +0.25 in the file is expected at -0.25.
        var expected = new Vector3(-fileX, 0, 0);

        var engine = new Kiln.Engine();
        var model = new Kiln.Core.GameObject("Tiny");
        // The clip's channel finds its target by path under the model, so the child must be named
        // as the node is in the file.
        var root = new Kiln.Core.GameObject("root");
        root.transform.SetParent(model.transform, false);
        ModelClips.Of(m)[0].SampleAnimation(model, time);
        Assert.True(Vector3.Distance(expected, root.transform.localPosition) < 1e-4f, $"clip: {root.transform.localPosition}");

        // The viewer's posing loops, so its end is its start again.
        if (time < clipData.Length)
        {
            // Overwrites the pose left by the first sampler, so the second cannot pass without
            // writing its own.
            root.transform.localPosition = Vector3.One;
            ModelInstances.Sample(clipData, time, model.transform);
            Assert.True(Vector3.Distance(expected, root.transform.localPosition) < 1e-4f, $"pose: {root.transform.localPosition}");
        }
        engine.Shutdown();
    }

    public static IEnumerable<object[]> Hostile()
    {
        // Picks one accessor out of the JSON, so a case can falsify its count while the binary
        // data stays as it was.
        static JsonObject Acc(JsonObject j, int i) => j["accessors"]![i]!.AsObject();
        // Each case is a label for failures, a function that damages a fresh model, and text that
        // the error must contain.
        yield return new object[] { "truncated", (Func<TinyGlb, byte[]>)(g => g.Build()[..^40]), "truncated" };
        yield return new object[] { "not glTF", (Func<TinyGlb, byte[]>)(_ => "PNG not a model at all"u8.ToArray()), "not a glTF" };
        yield return new object[] { "billion vertices", (Func<TinyGlb, byte[]>)(g =>
        {
            // If believed, this count would ask for about 12 GB for positions alone, so it must be
            // checked against the data before anything is allocated.
            g.PatchJson = j => Acc(j, 0)["count"] = 1_000_000_000;
            return g.Build();
        }), "declares 1000000000" };
        yield return new object[] { "wrong counts", (Func<TinyGlb, byte[]>)(g =>
        {
            g.PatchJson = j => Acc(j, 3)["count"] = 3;
            return g.Build();
        }), "WEIGHTS_0 has 3 elements for 4 vertices" };
        yield return new object[] { "index out of range", (Func<TinyGlb, byte[]>)(g =>
        {
            g.Indices = new uint[] { 0, 1, 2, 0, 2, 9 };
            return g.Build();
        }), "out of range of 4 vertices" };
        yield return new object[] { "NaN weights", (Func<TinyGlb, byte[]>)(g =>
        {
            g.Weights[2] = new Vector4(float.NaN, 0, 0, 0);
            return g.Build();
        }), "invalid bone weights" };
        yield return new object[] { "bone beyond the skeleton", (Func<TinyGlb, byte[]>)(g =>
        {
            // Index 12 is the first bone of vertex 3. The skin has two bones, so 7 points past its
            // end.
            g.Joints[12] = 7;
            return g.Build();
        }), "bone 7 beyond the skeleton of 2 bones" };
        yield return new object[] { "view past the data", (Func<TinyGlb, byte[]>)(g =>
        {
            g.PatchJson = j => j["bufferViews"]![0]!["byteLength"] = 1 << 30;
            return g.Build();
        }), "runs past the" };
        yield return new object[] { "broken JSON", (Func<TinyGlb, byte[]>)(g =>
        {
            var b = g.Build();
            // The file header takes 12 bytes and the chunk header 8, so byte 20 is the first of
            // the JSON. The opening bracket no longer matches its closing brace.
            b[20] = (byte)'[';
            return b;
        }), "not JSON" };
        yield return new object[] { "unreadable JSON", (Func<TinyGlb, byte[]>)(g =>
        {
            var b = g.Build();
            // This byte lies within the first key instead of in the structure, so the failure is
            // expected to be about the asset header and not about the JSON syntax.
            b[22] = (byte)'#';
            return b;
        }), "asset header" };
    }

    [Theory]
    [MemberData(nameof(Hostile))]
    public void Read_Should_RefuseDamagedFilesWithOneLineAndNoLargeAllocation(string what, Func<TinyGlb, byte[]> make, string says)
    {
        // Built before the counter is read, so the model's own allocations are not charged to the
        // reader.
        var bytes = make(new TinyGlb());
        long before = GC.GetAllocatedBytesForCurrentThread();
        var e = Assert.Throws<FormatException>(() => GlbReader.Read(bytes, "Bad.glb"));
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // The limit is 32 MiB, far above what this tiny model needs and far below what the
        // falsified counts and lengths ask for.
        Assert.True(allocated < 32 << 20, $"{what}: {allocated} bytes allocated");
        Assert.DoesNotContain('\n', e.Message);
        Assert.NotEmpty(e.Message);
        Assert.Contains(says, e.Message);
    }
}
