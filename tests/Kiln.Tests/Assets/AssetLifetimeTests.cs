/*
 * Proves that assets live as long as something holds them and are freed afterwards. The
 * constructor registers a loader for FakeTexture whose callbacks keep static counts, builds a
 * small package on disk and makes it the default one. The tests then load scenes, copy objects and
 * release handles, call UnloadUnusedAssets, and compare the counts with what should still be held.
 * A last test covers loads that fail while being finished or decoded.
 */
using System.Text;
using Kiln.Assets;
using Kiln.Core;
using Kiln.Rendering;
using Kiln.Templates;
using Kiln.Tests.TestSupport;

namespace Kiln.Tests.Assets;

/// <summary>A stand-in for a texture: made from bytes on a worker, given a backend resource on the main thread.</summary>
public sealed class FakeTexture
{
    /// <summary>
    /// Goes up in the finish callback and down in the free callback, so it counts uploaded textures
    /// and not constructed ones. It is static, so the constructor resets it before each test.
    /// </summary>
    public static int Live;
    public static readonly List<int> FinishThreads = new();

    public string pixels = "";
    public bool uploaded;
    public bool freed;
}

/// <summary>
/// The documents below fill these fields by name: a renamed field needs the same change in the
/// Level and Pan texts.
/// </summary>
public sealed class Dish : Behaviour
{
    public FakeTexture? look;
    public Texture2D? floor;
    public Tuning? tuning;
    public Dish? partner;
}

public sealed class AssetLifetimeTests : IDisposable
{
    private const string Level = """
        { "name": "Level", "objects": [
          { "name": "Stove", "components": [ { "type": "Dish", "look": { "asset": "Tex/Stove.tex" }, "tuning": { "asset": "GameSet/Tuning.asset" }, "floor": { "asset": "Tex/Floor.png" } } ] },
          { "name": "Pan1", "template": "Prefabs/Pan.prefab", "position": [1, 0, 0] },
          { "name": "Pan2", "template": "Prefabs/Pan.prefab", "position": [2, 0, 0] }
        ] }
        """;

    /// <summary>
    /// Root and lid name the same texture, so four dishes in two pans share one asset. The "Lid"
    /// reference has to resolve inside its own instance.
    /// </summary>
    private const string Pan = """
        { "name": "Pan", "components": [ { "type": "Dish", "look": { "asset": "Tex/Pan.tex" }, "partner": { "ref": "Lid" } } ],
          "children": [ { "name": "Lid", "components": [ { "type": "Dish", "look": { "asset": "Tex/Pan.tex" } } ] } ] }
        """;

    private readonly AssetTestWorld _w = new();
    private readonly AssetPackage _p;

    public AssetLifetimeTests()
    {
        ComponentTypes.Register(typeof(Dish).Assembly);
        FakeTexture.Live = 0;
        FakeTexture.FinishThreads.Clear();
        // The callbacks make the object from bytes, finish it and free it. Only the last two touch
        // the static counts, and the finish callback also notes its thread.
        AssetLoaders.Register(typeof(FakeTexture),
            static (bytes, _) => new FakeTexture { pixels = AssetLoaders.Text(bytes) },
            static t =>
            {
                FakeTexture.FinishThreads.Add(Environment.CurrentManagedThreadId);
                ((FakeTexture)t).uploaded = true;
                FakeTexture.Live++;
            },
            static t =>
            {
                ((FakeTexture)t).freed = true;
                FakeTexture.Live--;
            });
        var folder = _w.Path_("built", Fixtures.Package);
        var w = new PackageWriter(Fixtures.Package);
        w.Add("GameSet/Tuning.asset", AssetTypes.Json, Encoding.UTF8.GetBytes("""{"speed":2.5}"""), "tuning");
        w.Add("Tex/Stove.tex", AssetTypes.Bytes, Encoding.UTF8.GetBytes("stove"), "stove");
        w.Add("Tex/Pan.tex", AssetTypes.Bytes, Encoding.UTF8.GetBytes("pan"), "pantex");
        w.Add("Tex/Floor.png", AssetTypes.Bytes, TinyPng.Solid(4, 2, 200, 100, 50), "floor");
        // Stored as ordinary bytes, so the package builds without trouble and the failure comes
        // when the entry is loaded as a Texture2D.
        w.Add("Tex/Bad.png", AssetTypes.Bytes, Encoding.UTF8.GetBytes("not a picture"), "bad");
        w.Add("Prefabs/Pan.prefab", AssetTypes.Document, Encoding.UTF8.GetBytes(Pan), "pan");
        w.Add("Scenes/Level.scene", AssetTypes.Scene, Encoding.UTF8.GetBytes(Level), "level");
        w.Add("Scenes/Empty.scene", AssetTypes.Scene, Encoding.UTF8.GetBytes("""{ "name": "Empty", "objects": [] }"""), "empty");
        w.Write(folder, "1.0", removeStale: true);
        _p = _w.OpenOffline(Fixtures.Package, folder);
        // Documents give bare addresses such as "Tex/Pan.tex", which are looked up in the default
        // package, so this must precede any scene load.
        AssetSystem.SetDefaultPackage(_p);
    }

    public void Dispose() => _w.Dispose();

    private void Load(string scene) => Assert.True(_w.Done(_p.LoadSceneAsync(scene)).Succeeded, string.Join("\n", _w.Log));

    [Fact]
    public void ALevelLoadedAndLeft100Times_Should_KeepTheSameNumberOfLiveAssets()
    {
        // Both baselines are taken before the first load, so a single asset left behind by any
        // round breaks the comparison at the end of that round.
        int baseline = AssetSystem.LoadedAssetCount;
        int backendBaseline = _w.Engine.Rendering.LiveResources;
        int? whileLoaded = null;
        for (int i = 0; i < 100; i++)
        {
            Load("Scenes/Level.scene");
            var stove = GameObject.Find("Stove")!.GetComponent<Dish>()!;
            Assert.True(stove.look!.uploaded);
            Assert.Equal(2.5f, stove.tuning!.speed);
            Assert.Equal(4, stove.floor!.width);
            // Only the floor image adds a backend resource; a FakeTexture merely changes its own
            // flags and counts.
            Assert.Equal(backendBaseline + 1, _w.Engine.Rendering.LiveResources);
            // Pan2 must point to its own lid, not to Pan1's, although both were built from one
            // template.
            Assert.Same(GameObject.Find("Pan2/Lid")!.GetComponent<Dish>(), GameObject.Find("Pan2")!.GetComponent<Dish>()!.partner);
            // Two textures (the pan's shared by both pans and lids), the floor image, the record, the template, the scene.
            Assert.Equal(2, FakeTexture.Live);
            // The first round sets the count and later rounds must match it, which catches growth
            // while the level is loaded.
            whileLoaded ??= AssetSystem.LoadedAssetCount;
            Assert.Equal(whileLoaded, AssetSystem.LoadedAssetCount);

            // Loading the empty scene removes the level's objects, the last holders of its assets;
            // the unload call then frees them.
            Load("Scenes/Empty.scene");
            AssetSystem.UnloadUnusedAssets();
            Assert.True(stove.look.freed);
            Assert.Equal(0, FakeTexture.Live);
            Assert.Equal(baseline, AssetSystem.LoadedAssetCount);
            Assert.Equal(backendBaseline, _w.Engine.Rendering.LiveResources);
        }
        Assert.Equal(6, whileLoaded);
    }

    [Fact]
    public void ALevelLoadedInSteps_Should_ReportProgress_AndHoldItsAssetsLikeAnyLoad()
    {
        var handle = _p.LoadSceneAsync("Scenes/Level.scene", Kiln.Scenes.LoadSceneMode.Single, BuildBudget.PerFrame(2));
        // LoadOperation stays null until the scene document has been read, and the sampling below
        // dereferences it.
        _w.Until(() => handle.LoadOperation is not null, what: "the scene document read");
        var seen = new List<float>();
        // The condition doubles as a sampler, recording the progress each time it is evaluated.
        // The small budget spreads the build over frames, so at least three samples must fall
        // strictly between 0 and 1.
        _w.Until(() =>
        {
            seen.Add(handle.LoadOperation!.Progress);
            return handle.IsDone;
        }, what: "the stepped load");
        Assert.True(handle.Succeeded, handle.LastError);
        Assert.True(seen.Count(p => p is > 0 and < 1) >= 3, string.Join(", ", seen));
        Assert.True(GameObject.Find("Stove")!.GetComponent<Dish>()!.look!.uploaded);

        Load("Scenes/Empty.scene");
        AssetSystem.UnloadUnusedAssets();
        Assert.Equal(0, FakeTexture.Live);
    }

    [Fact]
    public void AssetsHeldByACopy_Should_OutliveTheOriginal_AndHandlesKeepTheirOwn()
    {
        Load("Scenes/Level.scene");
        var copy = KilnObject.Instantiate(GameObject.Find("Stove")!);
        // Without this the copy would go away with the level, and nothing would hold the stove's
        // assets.
        KilnObject.DontDestroyOnLoad(copy);
        var handle = _p.LoadAssetSync<FakeTexture>("Tex/Pan.tex");

        Load("Scenes/Empty.scene");
        AssetSystem.UnloadUnusedAssets();
        Assert.False(copy.GetComponent<Dish>()!.look!.freed);
        // The two are the stove texture, held by the copy, and the pan texture, held by the
        // handle.
        Assert.Equal(2, FakeTexture.Live);

        KilnObject.Destroy(copy);
        handle.Release();
        _w.Engine.Frame(1f / 60);
        // Four assets go: the stove texture, tuning record and floor image held by the copy, and
        // the pan texture held by the handle. The frame before this lets the destroyed copy drop
        // its share.
        Assert.Equal(4, AssetSystem.UnloadUnusedAssets());
        Assert.Equal(0, FakeTexture.Live);
        Assert.Equal(0, AssetSystem.LoadedAssetCount);
    }

    [Fact]
    public void TexturesLoadedAsync_Should_FinishOnTheMainThread_AndAFailingFinishFailsTheLoad()
    {
        var handle = _w.Done(_p.LoadAssetAsync<FakeTexture>("Tex/Stove.tex"));
        Assert.True(handle.GetAssetObject<FakeTexture>()!.uploaded);
        Assert.Equal(new[] { _w.Engine.MainThreadId }, FakeTexture.FinishThreads);

        // Registering the type again replaces its loader. The next load uses the pan texture,
        // which this test has not loaded yet, so the throwing finish step has to run.
        AssetLoaders.Register(typeof(FakeTexture), static (bytes, _) => new FakeTexture(), static _ => throw new InvalidOperationException("no GPU"), null);
        var failed = _w.Done(_p.LoadAssetAsync<FakeTexture>("Tex/Pan.tex"));
        Assert.False(failed.Succeeded);
        Assert.Contains("no GPU", failed.LastError);
        Assert.Null(failed.AssetObject);

        // An image that is not one fails its load, synchronous or not, and nothing reaches the backend.
        int live = _w.Engine.Rendering.LiveResources;
        var bad = _p.LoadAssetSync<Texture2D>("Tex/Bad.png");
        Assert.False(bad.Succeeded);
        Assert.Contains("Tex/Bad.png", bad.LastError);
        Assert.False(_w.Done(_p.LoadAssetAsync<Texture2D>("Tex/Bad.png")).Succeeded);
        Assert.Equal(live, _w.Engine.Rendering.LiveResources);
    }
}
