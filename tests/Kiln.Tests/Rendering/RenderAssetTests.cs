/*
 * Checks what comes out of an asset package as a mesh, texture or material, for good and for
 * damaged files. The constructor writes one package to a folder, opens it offline and makes it the
 * default; xUnit builds the class anew for each test case, so the cases share no loaded assets.
 * Tests then load by address, and the last one also composes frames with the engine of the same
 * test world.
 */
using System.Text;
using Kiln.Assets;
using Kiln.Core;
using Kiln.Rendering;
using Kiln.Rendering.Models;
using Kiln.Templates;
using Kiln.Tests.Assets;

namespace Kiln.Tests.Rendering;

public class RenderAssetTests : IDisposable
{
    private readonly AssetTestWorld _w = new();
    private readonly AssetPackage _p;

    // A 2x1 RGBA PNG and the same header claiming 100000 x 100000 pixels.
    private static readonly byte[] s_png = Convert.FromBase64String("iVBORw0KGgoAAAANSUhEUgAAAAIAAAABCAYAAAD0In+KAAAADklEQVR4nGP4z8AAQv8BD/kD/YURmXYAAAAASUVORK5CYII=");

    public RenderAssetTests()
    {
        var folder = _w.Path_("built", "Render");
        var w = new PackageWriter("Render");
        void Add(string address, string text) => w.Add(address, AssetTypes.Json, Encoding.UTF8.GetBytes(text), address.Replace('/', '-'));
        w.Add("Models/Tiny.glb", AssetTypes.Bytes, new TinyGlb().Build(), "tiny");
        // Keeps just the first 300 bytes of a good file, so the data ends early and the load has
        // to say "truncated".
        w.Add("Models/Broken.glb", AssetTypes.Bytes, new TinyGlb().Build()[..300], "broken");
        w.Add("Tex/Small.png", AssetTypes.Bytes, s_png, "small");
        var huge = (byte[])s_png.Clone();
        // Bytes 16 to 19 of a PNG are its width, high byte first: 00 01 86 A0 is 65536 + 134 x 256
        // + 160 = 100000. The header's checksum is left unchanged, yet the expected message is the
        // one about size.
        huge[16] = 0; huge[17] = 1; huge[18] = 0x86; huge[19] = 0xA0;
        w.Add("Tex/Huge.png", AssetTypes.Bytes, huge, "huge");
        Add("Materials/Good.mat", """{ "shader": "Mewpan/ToonCat", "colors": { "_Color": "#FF8000" }, "floats": { "_Process": 0.5 }, "textures": { "_MainTex": "Tex/Small.png" } }""");
        Add("Materials/NoTexture.mat", """{ "shader": "Mewpan/Toon", "textures": { "_MainTex": "Tex/Missing.png" } }""");
        Add("Materials/BadColour.mat", """{ "shader": "Mewpan/Toon", "colors": { "_Color": "orange" } }""");
        w.Write(folder, "1", removeStale: true);
        // The package can be opened only after Write has put it in the folder.
        _p = _w.OpenOffline("Render", folder);
        AssetSystem.SetDefaultPackage(_p);
    }

    public void Dispose() => _w.Dispose();

    [Fact]
    public void Loads_Should_GiveMeshTextureAndMaterial()
    {
        var mesh = _p.LoadAssetSync<Mesh>("Models/Tiny.glb").GetAssetObject<Mesh>()!;
        Assert.Equal((4, 1, 2), (mesh.vertexCount, mesh.blendShapeCount, mesh.bindposes.Length));
        // The first four numbers are bone indices and the last four their weights, so vertex 2
        // hangs wholly on bone 1.
        Assert.Equal(new BoneWeight(1, 0, 0, 0, 1, 0, 0, 0), mesh.boneWeights[2]);
        var tex = _p.LoadAssetSync<Texture2D>("Tex/Small.png").GetAssetObject<Texture2D>()!;
        Assert.Equal((2, 1), (tex.width, tex.height));
        var mat = _p.LoadAssetSync<Material>("Materials/Good.mat").GetAssetObject<Material>()!;
        // In #FF8000 the green byte is 0x80 = 128, hence 128 / 255.
        Assert.Equal(("Mewpan/ToonCat", new Color(1, 128 / 255f, 0), 0.5f), (mat.shader, mat.color, mat.GetFloat("_Process")));
        MaterialJson.ResolveTextures(mat);
        // Same object, not just an equal one: the material's address leads to the texture already
        // loaded above.
        Assert.Same(tex, mat.mainTexture);
    }

    [Theory]
    [InlineData("Models/Broken.glb", typeof(Mesh), "truncated")]
    [InlineData("Tex/Huge.png", typeof(Texture2D), "larger than 4096")]
    [InlineData("Materials/BadColour.mat", typeof(Material), "colour '_Color'")]
    public void Loads_Should_RefuseDamagedAssetsWithOneLineNamingTheAddress(string address, Type type, string says)
    {
        var h = _p.LoadAssetSync(address, type);
        // A damaged file shows up as a failed handle with a message; the load itself must not
        // throw.
        Assert.False(h.Succeeded);
        Assert.Contains(address, h.LastError);
        Assert.Contains(says, h.LastError);
        Assert.DoesNotContain('\n', h.LastError);
    }

    [Fact]
    public void MissingTexture_Should_BeLoggedOnceWithTheMaterialAndLeaveThePropertyEmpty()
    {
        var mat = _p.LoadAssetSync<Material>("Materials/NoTexture.mat").GetAssetObject<Material>()!;
        var go = new GameObject("Pan");
        go.AddComponent<MeshFilter>().sharedMesh = _p.LoadAssetSync<Mesh>("Models/Tiny.glb").GetAssetObject<Mesh>();
        go.AddComponent<MeshRenderer>().sharedMaterial = mat;
        var cam = new GameObject("Cam");
        cam.AddComponent<Camera>();
        cam.transform.position = new System.Numerics.Vector3(0.5f, 0.5f, -3);
        _w.Engine.Frame(1f / 60);
        _w.Engine.Rendering.Compose(540, 960);
        // The second frame meets the same missing texture again, which is what makes the single
        // error below prove "once".
        _w.Engine.Rendering.Compose(540, 960);
        var errors = _w.Log.Where(l => l.Type == Kiln.App.LogType.Error).Select(l => l.Text).ToList();
        var line = Assert.Single(errors);
        Assert.Contains("Materials/NoTexture.mat", line);
        Assert.Contains("Tex/Missing.png", line);
        Assert.Null(mat.mainTexture);
        // The pan is still drawn, white where its texture would be.
        Assert.Equal(1, _w.Engine.Rendering.Model.Passes[0].Meshes.ToArray().Count(i => ReferenceEquals(i.Material, mat)));
    }
}
