/*
 * Checks how mesh renderers turn into the items of a pass: which material and property block each
 * item carries, which items are culled and in what order they draw. Each test places boxes, adds
 * one camera and reads the first composed pass. All boxes use one static cube mesh, so tests tell
 * them apart by the position in the item's world matrix. The cube has two sub-meshes, and each
 * visible box therefore gives two items.
 */
using System.Numerics;
using Kiln.Core;
using Kiln.Rendering;
using Kiln.Tests.TestSupport;

namespace Kiln.Tests.Rendering;

public class RendererTests : EngineFixture
{
    /// <summary>
    /// Shared by the boxes of all tests here, so no test may change it.
    /// </summary>
    private static readonly Mesh s_cube = Cube();

    private static Mesh Cube()
    {
        var m = new Mesh { name = "Cube" };
        var v = new List<Vector3>();
        for (int i = 0; i < 8; i++)
        {
            // The three lowest bits of i choose the x, y and z side: i = 5 is binary 101 and gives
            // (0.5, -0.5, 0.5).
            v.Add(new Vector3((i & 1) - 0.5f, ((i >> 1) & 1) - 0.5f, ((i >> 2) & 1) - 0.5f));
        }
        m.vertices = v.ToArray();
        // Sub-mesh 0 is the face at z = -0.5 (vertices 0 to 3) and sub-mesh 1 the one at z = 0.5
        // (vertices 4 to 7).
        m.SetTriangles(new[] { 0, 1, 2, 1, 3, 2 }, 0);
        m.SetTriangles(new[] { 4, 5, 6, 5, 7, 6 }, 1);
        return m;
    }

    private static MeshRenderer Box(string name, Vector3 at, Material shared, int layer = 0)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = at;
        go.AddComponent<MeshFilter>().sharedMesh = s_cube;
        var r = go.AddComponent<MeshRenderer>();
        r.sharedMaterial = shared;
        r.shadowCastingMode = ShadowCastingMode.Off;
        return r;
    }

    /// <summary>
    /// The camera stands at z = -10 and looks along +Z, so a box on the axis at z is z + 10 away.
    /// </summary>
    private Camera Cam(int mask = -1)
    {
        var go = new GameObject("Cam");
        var c = go.AddComponent<Camera>();
        c.cullingMask = mask;
        go.transform.position = new Vector3(0, 0, -10);
        return c;
    }

    private RenderPass Compose()
    {
        Engine.Rendering.Compose(540, 960);
        return Engine.Rendering.Model.Passes[0];
    }

    [Fact]
    public void PropertyBlocks_Should_StayWithTheRendererTheyWereSetOn()
    {
        var shared = new Material("Mewpan/ToonCat");
        var a = Box("A", new Vector3(-1, 0, 0), shared);
        var b = Box("B", new Vector3(1, 0, 0), shared);
        var maskA = new Texture2D(1, 1) { name = "maskA" };
        var maskB = new Texture2D(1, 1) { name = "maskB" };
        Cam();

        // One block object reused for both, as a game script would.
        var block = new MaterialPropertyBlock();
        block.SetTexture("_Mask", maskA);
        a.SetPropertyBlock(block);
        // This changes the block after A was given it. A must have kept its own copy of the
        // values, or it would now draw with maskB.
        block.SetTexture("_Mask", maskB);
        b.SetPropertyBlock(block);

        var items = Compose().Meshes.ToArray();
        // Two boxes with two sub-meshes each.
        Assert.Equal(4, items.Length);
        Assert.All(items.Where(i => i.World.Translation.X < 0), i => Assert.Same(maskA, i.Properties!.GetTexture("_Mask")));
        Assert.All(items.Where(i => i.World.Translation.X > 0), i => Assert.Same(maskB, i.Properties!.GetTexture("_Mask")));
        Assert.False(shared.HasProperty("_Mask"));

        var read = new MaterialPropertyBlock();
        // Fills the block passed in with the renderer's values.
        a.GetPropertyBlock(read);
        Assert.Same(maskA, read.GetTexture("_Mask"));
        // Null takes the block away, and A's items then carry no properties at all.
        a.SetPropertyBlock(null);
        Assert.All(Compose().Meshes.ToArray().Where(i => i.World.Translation.X < 0), i => Assert.Null(i.Properties));
    }

    [Fact]
    public void MaterialInstance_Should_ChangeOnlyItsRenderer()
    {
        var shared = new Material("Mewpan/ToonFood");
        var a = Box("A", new Vector3(-1, 0, 0), shared);
        var b = Box("B", new Vector3(1, 0, 0), shared);
        Cam();
        // Reading material, unlike sharedMaterial, gives the renderer an instance of its own,
        // which from then on is also what sharedMaterial returns. B keeps the original.
        a.material!.SetFloat("_Process", 0.7f);
        Assert.NotSame(shared, a.sharedMaterial);
        Assert.Same(shared, b.sharedMaterial);
        Assert.Equal(0f, shared.GetFloat("_Process"));
        var items = Compose().Meshes.ToArray();
        Assert.All(items.Where(i => i.World.Translation.X < 0), i => Assert.Equal(0.7f, i.Material.GetFloat("_Process")));
        Assert.All(items.Where(i => i.World.Translation.X > 0), i => Assert.Same(shared, i.Material));
    }

    [Fact]
    public void Compose_Should_CullByMaskAndViewAndOrderOpaqueFrontToBackThenTransparentBackToFront()
    {
        var opaque = new Material("Mewpan/Toon");
        var glass = new Material("Transparent") { renderQueue = 3000 };
        Box("Far", new Vector3(0, 0, 20), opaque);
        Box("Near", new Vector3(0, 0, 0), opaque);
        Box("Hidden", new Vector3(0, 0, 5), opaque, layer: 3);
        Box("Behind", new Vector3(0, 0, -30), opaque);
        Box("Aside", new Vector3(200, 0, 10), opaque);
        Box("GlassNear", new Vector3(0.5f, 0, 2), glass);
        Box("GlassFar", new Vector3(0.5f, 0, 8), glass);
        // The mask has every bit but layer 3, which removes Hidden. Behind, at z = -30, lies at
        // the camera's back, and Aside is 200 to the side at only 20 ahead, outside the view.
        Cam(mask: ~(1 << 3));

        // Distinct folds the two sub-mesh items of each box into one entry.
        var zs = Compose().Meshes.ToArray().Select(i => (i.World.Translation.Z, i.Transparent)).Distinct().ToArray();
        // Distances from the camera are 10 and 30 for the opaque boxes, then 18 and 12 for the
        // glass. Glass blends over what is already there, so it has to come last and farthest
        // first.
        Assert.Equal(new[] { (0f, false), (20f, false), (8f, true), (2f, true) }, zs);
    }

    [Fact]
    public void Copies_Should_ShareTheMeshAndMaterials_AndLeaveNoPrivateCopyBehind()
    {
        var shared = new Material("Mewpan/Toon");
        var template = Box("Shelf", Vector3.Zero, shared);
        Cam();
        Compose();
        int uploaded = Engine.Rendering.LiveMeshes;
        // ToList makes the copies at once. Left lazy, they would not exist yet when Compose runs,
        // and would be made anew on each pass over the list.
        var copies = Enumerable.Range(0, 3).Select(_ => KilnObject.Instantiate(template.gameObject)).ToList();
        Compose();
        foreach (var r in copies.Select(c => c.GetComponent<MeshRenderer>()!).Append(template))
        {
            Assert.Same(s_cube, r.GetComponent<MeshFilter>()!.sharedMesh);
            Assert.Same(shared, r.sharedMaterial);
        }
        // Four renderers share one mesh, so no further upload is needed.
        Assert.Equal(uploaded, Engine.Rendering.LiveMeshes);
        // A copy made from a renderer that has its own instance shares that instance, as it draws.
        var own = template.material!;
        var fromInstanced = KilnObject.Instantiate(template.gameObject).GetComponent<MeshRenderer>()!;
        Assert.Same(own, fromInstanced.sharedMaterial);
    }
}
