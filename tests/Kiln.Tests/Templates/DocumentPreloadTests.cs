/*
 * Checks that the assets a document names can be found and loaded ahead of building it, and are
 * given back afterwards. The constructor writes a small package with a room, a pan template, a
 * material and images, then opens it as the default package. DocumentAssets.Of lists what one
 * document names; DocumentPreload follows those names through templates and materials and holds
 * the loads until it is released. LoadedAssetCount and FakeTexture.Live show what is loaded, and
 * an asset leaves only at UnloadUnusedAssets, after its last holder has let go.
 */
using System.Text;
using Kiln.Assets;
using Kiln.Core;
using Kiln.Rendering;
using Kiln.Templates;
using Kiln.Tests.Assets;
using Kiln.Tests.TestSupport;

namespace Kiln.Tests.Templates;

public sealed class DocumentPreloadTests : IDisposable
{
    // A room naming a texture twice, a material (which names an image), a template placed twice
    // with an override naming one more asset, a reference and an unknown component.
    private const string Room = """
        { "name": "Room", "components": [ { "type": "Dish", "look": { "asset": "Tex/Stove.tex" }, "partner": { "ref": "Pan" } } ],
          "children": [
            { "name": "Table", "components": [
                { "type": "MeshRenderer", "sharedMaterials": [ { "asset": "Materials/Wood.mat" }, { "asset": "Materials/Gone.mat" } ] },
                { "type": "NoSuchComponent", "look": { "asset": "Tex/Never.tex" } } ] },
            { "name": "Pan", "template": "Prefabs/Pan.prefab",
              "overrides": [ { "path": "", "type": "Dish", "floor": { "asset": "Tex/Floor.png" } } ] },
            { "name": "Pan2", "template": "Prefabs/Pan.prefab" },
            { "name": "Again", "components": [ { "type": "Dish", "look": { "asset": "Tex/Stove.tex" } } ] }
          ] }
        """;

    /// <summary>
    /// Names a texture the room does not mention, so it is loaded only if the preload opens the
    /// template.
    /// </summary>
    private const string Pan = """
        { "name": "Pan", "components": [ { "type": "Dish", "look": { "asset": "Tex/Pan.tex" } } ] }
        """;

    private readonly AssetTestWorld _w = new();
    private readonly AssetPackage _p;

    public DocumentPreloadTests()
    {
        ComponentTypes.Register(typeof(Dish).Assembly);
        // The counter is static and outlives a test instance, so it is reset before each test.
        FakeTexture.Live = 0;
        // The three callbacks decode the bytes, finish the texture and drop it. Live goes up in
        // the second and down in the third, so it counts textures that were finished and not yet
        // unloaded.
        AssetLoaders.Register(typeof(FakeTexture),
            static (bytes, _) => new FakeTexture { pixels = AssetLoaders.Text(bytes) },
            static t =>
            {
                ((FakeTexture)t).uploaded = true;
                FakeTexture.Live++;
            },
            static t => FakeTexture.Live--);
        var folder = _w.Path_("built", Fixtures.Package);
        var w = new PackageWriter(Fixtures.Package);
        // Materials/Gone.mat is named by the room but never added here, which gives the preload an
        // asset it cannot find.
        w.Add("Tex/Stove.tex", AssetTypes.Bytes, Encoding.UTF8.GetBytes("stove"), "stove");
        w.Add("Tex/Pan.tex", AssetTypes.Bytes, Encoding.UTF8.GetBytes("pan"), "pantex");
        w.Add("Tex/Floor.png", AssetTypes.Bytes, TinyPng.Solid(4, 2, 200, 100, 50), "floor");
        w.Add("Tex/Grain.png", AssetTypes.Bytes, TinyPng.Solid(2, 2, 90, 60, 30), "grain");
        w.Add("Materials/Wood.mat", AssetTypes.Json, Encoding.UTF8.GetBytes("""{ "shader": "Mewpan/Toon", "textures": { "_MainTex": "Tex/Grain.png" } }"""), "wood");
        w.Add("Prefabs/Pan.prefab", AssetTypes.Document, Encoding.UTF8.GetBytes(Pan), "pan");
        w.Add("Prefabs/Room.prefab", AssetTypes.Document, Encoding.UTF8.GetBytes(Room), "room");
        w.Write(folder, "1.0", removeStale: true);
        _p = _w.OpenOffline(Fixtures.Package, folder);
        // The builder is called without a package, so the assets it binds have to come from the
        // default one.
        AssetSystem.SetDefaultPackage(_p);
    }

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// The list keeps the order of first appearance and looks at this document alone: the pan's own
    /// texture and the material's image are absent. Tex/Never.tex is absent too, as an unknown
    /// component has no field to give it a type.
    /// </summary>
    [Fact]
    public void Of_Should_ListEachAssetOnce_WithTheTypeOfTheFieldThatReadsIt()
    {
        var found = DocumentAssets.Of(ObjectDocument.Parse(Room, "Room"));

        Assert.Equal(new[]
        {
            new DocumentAsset("Tex/Stove.tex", typeof(FakeTexture)),
            new DocumentAsset("Materials/Wood.mat", typeof(Material)),
            new DocumentAsset("Materials/Gone.mat", typeof(Material)),
            new DocumentAsset("Prefabs/Pan.prefab", typeof(ObjectDocument)),
            new DocumentAsset("Tex/Floor.png", typeof(Texture2D)),
        }, found);
    }

    /// <summary>
    /// Runs with documents read at once and with documents loaded over frames; both ways must end
    /// with the same assets held.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void APreloadedTemplate_Should_BuildWithoutLoadingAgain_AndUnloadOnceReleasedAndDestroyed(bool documentsNow)
    {
        var preload = new DocumentPreload(_p);
        preload.AddTemplate("Prefabs/Room.prefab", documentsNow);
        _w.Until(() => preload.IsDone, what: "the preload");
        // The room, the pan, both textures, the floor image, the material and its image; the missing material is skipped.
        Assert.Equal(7, AssetSystem.LoadedAssetCount);
        // Only Stove and Pan are read through FakeTexture fields. Floor and Grain are loaded as
        // other textures and do not touch this counter.
        Assert.Equal(2, FakeTexture.Live);
        var preloaded = _p.LoadAssetSync<FakeTexture>("Tex/Stove.tex");

        var doc = _p.LoadAssetSync<ObjectDocument>("Prefabs/Room.prefab");
        var room = DocumentBuilder.Instantiate(doc.GetAssetObject<ObjectDocument>()!);
        // Still seven after the build, and the same texture object in the component: the build
        // took what the preload held.
        Assert.Equal(7, AssetSystem.LoadedAssetCount);
        Assert.Same(preloaded.AssetObject, room.GetComponent<Dish>()!.look);
        Assert.Equal(2, FakeTexture.Live);

        // The two handles, the preload and the built room each keep assets in use, so all four
        // must go before unloading. The frame lets the destruction happen first; without it the
        // room's textures could still count as used.
        preloaded.Release();
        doc.Release();
        preload.Release();
        KilnObject.Destroy(room);
        _w.Engine.Frame(1f / 60);
        AssetSystem.UnloadUnusedAssets();
        Assert.Equal(0, FakeTexture.Live);
        Assert.Equal(0, AssetSystem.LoadedAssetCount);
    }

    /// <summary>
    /// With documents read at once, both textures are already loading when Release comes. Otherwise
    /// the documents themselves are still loading, and no texture has been asked for.
    /// </summary>
    [Theory]
    [InlineData(true, 2)]
    [InlineData(false, 0)]
    public void APreloadReleasedWhileItsLoadsRun_Should_GiveThemBackAsTheyFinish_AndFollowNoMore(bool documentsNow, int texturesStarted)
    {
        var preload = new DocumentPreload(_p);
        preload.AddTemplate("Prefabs/Room.prefab", documentsNow);
        Assert.False(preload.IsDone);
        preload.Release();

        // Documents still on their way when it was released name nothing more to load.
        for (int i = 0; i < 5; i++)
        {
            // Waits for the file reads, then runs a frame so that the engine takes in their
            // results. Repeating this leaves room for a chain of loads, which would show up in the
            // count if the release were ignored.
            AssetSystem.WaitForIo(TimeSpan.FromSeconds(5));
            _w.Engine.Frame(1f / 60);
        }
        // Loads already started run to the end after the release, so their textures do come alive.
        // They disappear only with the unload below.
        Assert.Equal(texturesStarted, FakeTexture.Live);
        AssetSystem.UnloadUnusedAssets();
        Assert.Equal(0, FakeTexture.Live);
        Assert.Equal(0, AssetSystem.LoadedAssetCount);
    }
}
