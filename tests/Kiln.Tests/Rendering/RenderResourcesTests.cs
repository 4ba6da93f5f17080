/*
 * Checks who owns rendering data and when it is sent to the backend. RenderSystem.Upload gives
 * each resource one handle, updates it in place after a change and keeps it until Release,
 * ReleaseAll or a change of backend. CountingBackend stands below it and counts what is alive, so
 * the tests need neither a window nor the engine fixture. The other tests cover copies that must
 * not touch their source and bad data that must be refused.
 */
using System.Numerics;
using Kiln.Rendering;

namespace Kiln.Tests.Rendering;

public class RenderResourcesTests
{
    /// <summary>
    /// Two triangles that share the edge between vertices 1 and 2; valid indices are 0 to 3.
    /// </summary>
    private static Mesh Quad()
    {
        var m = new Mesh { vertices = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY, Vector3.One } };
        m.SetTriangles(new[] { 0, 1, 2, 2, 1, 3 }, 0);
        return m;
    }

    /// <summary>
    /// Notes each mesh call and then passes it on to the base class, so the counts in Stats stay
    /// right.
    /// </summary>
    private sealed class Recording : CountingBackend
    {
        public readonly List<string> Calls = new();

        public override MeshHandle CreateMesh(Mesh mesh) { Calls.Add("create"); return base.CreateMesh(mesh); }

        public override void UpdateMesh(MeshHandle handle, Mesh mesh) { Calls.Add("update"); base.UpdateMesh(handle, mesh); }
    }

    [Fact]
    public void Resources_upload_once_again_when_their_version_moves_and_are_counted_until_released()
    {
        var backend = new Recording();
        var system = new RenderSystem { Backend = backend };
        var mesh = Quad();
        var texture = new Texture2D(2, 2);
        var font = FontAsset.StandIn("F");
        var target = new RenderTexture(64, 64);

        var h = system.Upload(mesh);
        Assert.Equal(h, system.Upload(mesh));
        mesh.vertices[0] = Vector3.UnitZ;
        // A write to an array element goes unseen by the mesh. MarkChanged moves its version, and
        // without it the next Upload would have no reason to send the data again.
        mesh.MarkChanged();
        // The handle survives the update, so whoever holds it need not fetch it again.
        Assert.Equal(h, system.Upload(mesh));
        Assert.Equal(new[] { "create", "update" }, backend.Calls);
        system.Upload(texture);
        system.Upload(font);
        system.Upload(target);
        Assert.Equal((1, 1, 1, 1), (backend.Stats.Meshes, backend.Stats.Textures, backend.Stats.Fonts, backend.Stats.RenderTargets));

        system.Release(mesh);
        // A second release of the same mesh does nothing: four resources less one leaves 3, not 2.
        system.Release(mesh);
        Assert.Equal(3, backend.Stats.LiveResources);
        system.ReleaseAll();
        Assert.Equal((0, 0), (backend.Stats.LiveResources, system.LiveResources));
    }

    [Fact]
    public void Changing_the_backend_frees_everything_made_in_the_old_one_and_the_counting_backend_rejects_stray_handles()
    {
        var old = new CountingBackend();
        var system = new RenderSystem { Backend = old };
        system.Upload(Quad());
        system.Upload(new Texture2D(1, 1));
        var fresh = new CountingBackend();
        // Assigning the property is enough: the system releases its handles in the old backend,
        // since they mean nothing in the new one.
        system.Backend = fresh;
        Assert.Equal(0, old.Stats.LiveResources);

        var h = fresh.CreateMesh(Quad());
        fresh.ReleaseMesh(h);
        Assert.Throws<InvalidOperationException>(() => fresh.ReleaseMesh(h));
        Assert.Throws<InvalidOperationException>(() => fresh.UpdateTexture(new TextureHandle(999), new Texture2D(1, 1)));
    }

    [Fact]
    public void A_private_mesh_copy_and_a_material_instance_change_without_touching_the_shared_asset()
    {
        var shared = Quad();
        shared.AddBlendShape(new BlendShape("thin", new Vector3[4]));
        var copy = shared.Copy();
        copy.vertices[0] = new Vector3(9, 9, 9);
        copy.GetTriangles(0)[0] = 3;
        copy.GetBlendShape(0).deltaVertices[0] = Vector3.One;
        // Vertices, triangles and blend shape deltas were all written in the copy, so a shallow
        // copy of any of these arrays would show here.
        Assert.Equal((Vector3.Zero, 0, Vector3.Zero), (shared.vertices[0], shared.GetTriangles(0)[0], shared.GetBlendShape(0).deltaVertices[0]));
        Assert.Equal(0, copy.GetBlendShapeIndex("thin"));

        var mat = new Material("Toon/Lit");
        mat.SetFloat("_Process", 0.5f);
        var instance = new Material(mat);
        int v = instance.version;
        instance.SetFloat("_Process", 1f);
        instance.shader = "Unlit";
        Assert.Equal((0.5f, "Toon/Lit"), (mat.GetFloat("_Process"), mat.shader));
        // Only the direction counts: setting a value must raise the version, by whatever amount.
        Assert.True(instance.version > v);

        var block = new MaterialPropertyBlock();
        block.SetTexture("_Mask", new Texture2D(1, 1));
        Assert.True(block.HasProperty("_Mask"));
        Assert.False(mat.HasProperty("_Mask"));
    }

    [Fact]
    public void Bad_mesh_and_texture_data_is_refused_with_the_reason()
    {
        var mesh = Quad();
        // Two indices do not make a triangle, so the call itself throws.
        Assert.Throws<ArgumentException>(() => mesh.SetTriangles(new[] { 0, 1 }, 0));
        // An index past the last vertex, 3, is accepted here and found only by Validate.
        mesh.SetTriangles(new[] { 0, 1, 7 }, 1);
        Assert.Contains("sub-mesh 1 uses vertex 7", mesh.Validate());
        mesh.normals = new Vector3[3];
        Assert.Contains("differ in length", mesh.Validate());
        Assert.Throws<ArgumentException>(() => mesh.AddBlendShape(new BlendShape("x", new Vector3[2])));
        // 2 x 2 pixels at 4 bytes each need 16 bytes, so 15 is one short.
        Assert.Throws<ArgumentException>(() => new Texture2D(2, 2, TextureFormat.Rgba32, new byte[15]));
    }
}
