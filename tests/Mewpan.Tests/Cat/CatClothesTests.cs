/*
 * Dresses real cat prefabs from the built game package and checks the bones, masks, blend shapes
 * and backend resources that result. xUnit makes a new instance for each test case, so the
 * constructor brings up the engine, asset package and clothing table each time and Dispose takes
 * them down again. Cat places a prefab in the active scene, WearClothe and UnWearClothe change it,
 * and Mask and Worn read back what the renderer and the scene hold. Asset operations and removals
 * need engine frames to pass, so the tests step the engine by hand.
 */
using System.Numerics;
using Kiln;
using Kiln.Assets;
using Kiln.Core;
using Kiln.Rendering;
using Kiln.Templates;
using Mewpan.Tests.TestSupport;

namespace Mewpan.Tests.Cat;

/// <summary>Dresses the built cats with the built clothes from the game's own package.</summary>
public sealed class CatClothesTests : IDisposable
{
    private readonly Engine _engine;
    private readonly LogCapture _log;

    public CatClothesTests()
    {
        GameStatics.Reset();
        _engine = new Engine();
        _log = new LogCapture();
        AssetSystem.Initialize();
        ComponentTypes.Register(typeof(CatClothes).Assembly);
        var folder = Path.Combine(Path.GetDirectoryName(GameBuild.MewpanDll())!, "StreamingAssets", "Android", "Mewpan", "DefaultPackage");
        // The steps depend on each other: the package is initialised, then asked for its version,
        // and the manifest is loaded for that version. Cat loads through the default package, so
        // it must be set before a test body runs.
        var p = AssetSystem.CreatePackage("DefaultPackage");
        Done(p.InitializeAsync(new OfflineParameters(folder)));
        var v = Done(p.RequestPackageVersionAsync(appendTimeTicks: false));
        Done(p.UpdatePackageManifestAsync(v.PackageVersion));
        AssetSystem.SetDefaultPackage(p);
        var table = new CSVData<ClotheDataCSV>();
        table.SetData(File.ReadAllText(Path.Combine(GameBuild.ContentDir, "ClotheData.csv")), GameCSVParse.ParseClotheCSV);
        CSVManager.Init().csv_data[GameData.ClotheCSV] = table;
    }

    public void Dispose()
    {
        _log.Dispose();
        _engine.Shutdown();
        GameStatics.Reset();
    }

    /// <summary>
    /// Steps the engine until the operation is done, for at most 600 frames (ten seconds of game
    /// time at 1/60), giving pending reads up to five seconds before each frame. A timeout or a
    /// failed operation fails the test with the operation's own error. The operation is returned so
    /// that its result can be read.
    /// </summary>
    private T Done<T>(T op) where T : AsyncOperationBase
    {
        for (int i = 0; i < 600 && !op.IsDone; i++)
        {
            AssetSystem.WaitForIo(TimeSpan.FromSeconds(5));
            _engine.Frame(1f / 60);
        }
        Assert.True(op.Succeeded, op.Error);
        return op;
    }

    private CatClothes Cat(string address = "Prefabs/Cats/Cat_2001_Big.prefab")
    {
        var doc = AssetSystem.DefaultPackage!.LoadAssetSync<ObjectDocument>(ResConfig.ResPath + address).GetAssetObject<ObjectDocument>()!;
        var cat = DocumentBuilder.Instantiate(doc);
        return cat.GetComponentInChildren<CatClothes>()!;
    }

    /// <summary>
    /// Reads the mask from the renderer's property block, so the value seen is this renderer's own
    /// and not one of the shared material.
    /// </summary>
    private static Texture2D? Mask(CatClothes c)
    {
        var block = new MaterialPropertyBlock();
        c.renderer!.GetPropertyBlock(block);
        return block.GetTexture(CatClothes.MaskProperty);
    }

    /// <summary>
    /// Counts by exact name through the active scene, inactive objects included, so a hidden
    /// leftover counts too.
    /// </summary>
    private int Worn(string name) => _engine.Scenes.activeScene.GetRootGameObjects()
        .SelectMany(g => g.GetComponentsInChildren<Transform>(true)).Count(t => t.name == name);

    /// <summary>
    /// Serial 3000 and null must end alike: no clothing object, no current serial, and the
    /// no-clothing mask on the renderer.
    /// </summary>
    [Theory]
    [InlineData("3000")]
    [InlineData(null)]
    public void NoClothing_Should_LeaveTheCatUnclothedWithTheNoClothingMask(string? serial)
    {
        var c = Cat();
        c.WearClothe(serial, 1, 0, 0);
        Assert.Null(c.clothe);
        Assert.Null(c.cur_clothe);
        Assert.NotNull(c.noclothe_mask_tex);
        Assert.Same(c.noclothe_mask_tex, Mask(c));
    }

    [Fact]
    public void Wearing_Should_BindTheClothingToTheCatsBonesAndShowItsMask()
    {
        var c = Cat();
        // Wearing the same serial twice must still leave one clothing object, which the count
        // below checks after a frame. The arguments 100 and 0 come back as blend shape weights 0
        // and 1.
        c.WearClothe("3005", 1, 100, 0);
        c.WearClothe("3005", 1, 100, 0);
        _engine.Frame(1f / 60);

        Assert.Equal(1, Worn("Cloth_3005"));
        Assert.Equal("3005", c.cur_clothe);
        Assert.Equal(c.renderer!.bones, c.clothe_renderer!.bones);
        Assert.Same(c.transform.parent, c.clothe!.parent);
        Assert.Equal((100f, 0f), (c.clothe_renderer.GetBlendShapeWeight(0), c.clothe_renderer.GetBlendShapeWeight(1)));
        Assert.Contains("所有目标骨骼都在源骨骼中找到了对应项。", _log.Logs);
        Assert.NotNull(c.mask_tex);
        Assert.Same(c.mask_tex, Mask(c));
        Assert.NotSame(c.noclothe_mask_tex, c.mask_tex);

        // The beanie moves with the cat's head once rebound.
        c.clothe_renderer.Skin();
        // ToArray keeps a copy, so the comparison still means something if the second Skin refills
        // the same array.
        var before = c.clothe_renderer.deformedMesh!.vertices.ToArray();
        var head = c.renderer.bones.First(b => b!.name == "head")!;
        head.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f);
        c.clothe_renderer.Skin();
        Assert.NotEqual(before, c.clothe_renderer.deformedMesh.vertices);

        c.UnWearClothe();
        _engine.Frame(1f / 60);
        Assert.Equal(0, Worn("Cloth_3005"));
        Assert.Same(c.noclothe_mask_tex, Mask(c));
        Assert.Null(c.clothe_handle);
    }

    [Fact]
    public void DressedCats_Should_LeaveNoBackendResourcesBehindWhenDestroyed()
    {
        var cam = new GameObject("Cam").AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 0.5f, -3);
        // The frame lets pending destruction happen and the compose draws what is left, so the
        // count is taken after both.
        int Live()
        {
            _engine.Frame(1f / 60);
            _engine.Rendering.Compose(540, 960);
            return _engine.Rendering.LiveResources;
        }
        // Both clothes once first: their model and mask assets stay loaded (the package's cache), the rest must go.
        foreach (var serial in new[] { "3002", "3007" })
        {
            var first = Cat();
            first.WearClothe(serial, 1, 0, 0);
            Live();
            KilnObject.Destroy(first.transform.root.gameObject);
        }
        // Taken with both cats destroyed but their cached assets still loaded, so it is the level
        // each later cat must return to.
        int baseline = Live();
        for (int i = 0; i < 20; i++)
        {
            var c = Cat();
            c.WearClothe(i % 2 == 0 ? "3002" : "3007", 1, 50, 0);
            // Ten cats wear each serial in turn. Being above the baseline proves that a cat really
            // used resources, without which the final equality would show nothing.
            Assert.True(Live() > baseline, "the cat was not drawn");
            KilnObject.Destroy(c.transform.root.gameObject);
        }
        Assert.Equal(baseline, Live());
    }
}
