/*
 * Tests a package read from a local build folder, with no server involved. The constructor writes
 * version 1.0, and Ready opens it through the same steps as a hosted package: initialise, request
 * the version, load the manifest. The tests then cover synchronous and asynchronous loads, prepare
 * steps, scenes, failures and the releasing of assets. Two of them set up packages of their own,
 * for failing parameters and for editor simulation.
 */
using Kiln.Assets;
using Kiln.Core;
using Kiln.Scenes;
using Kiln.Templates;

namespace Kiln.Tests.Assets;

public class OfflinePackageTests : IDisposable
{
    private readonly AssetTestWorld _w = new();
    private readonly string _folder;

    public OfflinePackageTests()
    {
        _folder = _w.Path_("built", Fixtures.Package);
        Fixtures.Write(_folder, "1.0");
    }

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Loads need an active manifest, so all three steps must succeed, in this order, before the
    /// package is handed out.
    /// </summary>
    private AssetPackage Ready()
    {
        var p = AssetSystem.CreatePackage(Fixtures.Package);
        Assert.True(_w.Done(p.InitializeAsync(new OfflineParameters(_folder))).Succeeded);
        var v = _w.Done(p.RequestPackageVersionAsync());
        Assert.Equal("1.0", v.PackageVersion);
        Assert.True(_w.Done(p.UpdatePackageManifestAsync(v.PackageVersion)).Succeeded);
        return p;
    }

    [Fact]
    public void Loads_Should_GiveRawFilesRecordsAndDocumentsByAddress()
    {
        var p = Ready();
        var raw = p.LoadRawFileSync("CSV/Table.csv");
        Assert.True(raw.Succeeded);
        Assert.Equal("id,name\n1,cat\n", raw.GetRawFileText());
        Assert.True(File.Exists(raw.GetRawFilePath()));

        var tuning = _w.Done(p.LoadAssetAsync<Tuning>("GameSet/Tuning.asset"));
        Assert.Equal(2.5f, tuning.GetAssetObject<Tuning>()!.speed);
        Assert.Equal("fast", tuning.GetAssetObject<Tuning>()!.name);

        var doc = p.LoadAssetSync<ObjectDocument>("Prefabs/Pot.prefab").GetAssetObject<ObjectDocument>()!;
        var pot = DocumentBuilder.Instantiate(doc);
        // The parsed document is only a template; the child exists once DocumentBuilder has built
        // objects from it.
        Assert.Equal("Handle", pot.transform.GetChild(0).name);
    }

    [Fact]
    public void AsyncLoads_Should_CompleteOnTheMainThreadAtTheRoutinePoint()
    {
        var p = Ready();
        var handle = p.LoadRawFileAsync("CSV/Table.csv");
        // The load cannot finish inside the call, so a Completed handler attached afterwards still
        // sees the event.
        Assert.False(handle.IsDone);
        int thread = -1;
        handle.Completed += _ => thread = Environment.CurrentManagedThreadId;
        _w.Done(handle);
        Assert.Equal(_w.Engine.MainThreadId, thread);
    }

    [Fact]
    public void PreparedLoads_Should_PrepareOnAWorker_FreshOrCached_AndFailWithAThrowingStep()
    {
        var p = Ready();
        var threads = new List<int>();
        object? Upper(object text)
        {
            // The step runs on worker threads, and List is not made for concurrent use.
            lock (threads)
            {
                threads.Add(Environment.CurrentManagedThreadId);
            }
            return ((string)text).ToUpperInvariant();
        }

        var fresh = _w.Done(p.LoadAssetAsync("CSV/Table.csv", typeof(string), Upper));
        // The first handle still holds the asset, so this load finds it in memory, yet its prepare
        // step must run again.
        var cached = _w.Done(p.LoadAssetAsync("CSV/Table.csv", typeof(string), Upper));
        // The file has 14 bytes: 8 for "id,name" with its line end and 6 for "1,cat" with its own.
        var raw = _w.Done(p.LoadRawFileAsync("CSV/Table.csv", bytes => bytes.Length));
        Assert.Equal(("ID,NAME\n1,CAT\n", "ID,NAME\n1,CAT\n", 14), (fresh.Prepared, cached.Prepared, raw.Prepared));
        // The prepared value stands beside the asset; the shared text keeps its lower case.
        Assert.Equal("id,name\n1,cat\n", cached.GetAssetObject<string>());
        // Two entries, not three: the raw load uses a step of its own that notes no thread.
        Assert.Equal(2, threads.Count);
        Assert.DoesNotContain(_w.Engine.MainThreadId, threads);

        // A step that throws fails its load with the reason; the asset itself still loads.
        var broken = _w.Done(p.LoadAssetAsync("GameSet/Tuning.asset", typeof(Tuning), _ => throw new InvalidOperationException("no pans left")));
        Assert.False(broken.Succeeded);
        Assert.Contains("no pans left", broken.LastError);
        Assert.Equal(2.5f, _w.Done(p.LoadAssetAsync<Tuning>("GameSet/Tuning.asset")).GetAssetObject<Tuning>()!.speed);
    }

    [Fact]
    public void TrackedWork_Should_CountAsBackgroundWorkUntilItEnds()
    {
        // The task stays open until SetResult, so the count can be read while the work is
        // certainly pending. The option keeps continuations from running inside the SetResult
        // call.
        var gate = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        int before = AssetSystem.PendingIo;
        AssetSystem.TrackIo(gate.Task);
        Assert.Equal(before + 1, AssetSystem.PendingIo);
        gate.SetResult();
        // The count drops in a continuation that may run a little later, so the test waits before
        // expecting zero.
        Assert.True(AssetSystem.WaitForIo(TimeSpan.FromSeconds(10)));
        Assert.Equal(0, AssetSystem.PendingIo);
    }

    [Fact]
    public void Failures_Should_ComeBackAsAFailedStatusWithTheReason()
    {
        var p = Ready();
        // A wrong address does not throw; the handle comes back failed, with the reason in
        // LastError and no data.
        var missing = p.LoadRawFileSync("CSV/Nope.csv");
        Assert.Equal(OperationStatus.Failed, missing.Status);
        Assert.Contains("no asset at 'CSV/Nope.csv'", missing.LastError);
        Assert.Null(missing.GetRawFileData());

        // The address exists here, but its content cannot become the requested type.
        var notRecord = _w.Done(p.LoadAssetAsync<Tuning>("CSV/Table.csv"));
        Assert.Contains("is not a Tuning", notRecord.LastError);

        var notScene = _w.Done(p.LoadSceneAsync("CSV/Table.csv"));
        Assert.Contains("not a scene", notScene.LastError);

        // A damaged built-in bundle (cut short) is refused, not half-read.
        var bundle = p.ActiveManifest!.FindBundle(p.ActiveManifest.FindAsset("GameSet/Tuning.asset")!.Bundle)!;
        // This test has not loaded the tuning asset yet, so no copy in memory can hide the damage.
        File.WriteAllText(Path.Combine(_folder, bundle.Name), "{");
        Assert.Equal(OperationStatus.Failed, p.LoadAssetSync<Tuning>("GameSet/Tuning.asset").Status);
    }

    [Fact]
    public void SceneLoad_Should_CompleteBeforeTheActiveSceneChanges()
    {
        var p = Ready();
        var order = new List<string>();
        var handle = p.LoadSceneAsync("Scenes/Kitchen.scene");
        handle.Completed += _ =>
        {
            order.Add("loaded");
            // Subscribed only once the load completes: had the active scene changed earlier,
            // "active Kitchen" would be missing from the list.
            SceneManager.activeSceneChanged += (_, next) => order.Add("active " + next.name);
        };
        _w.Done(handle);
        Assert.True(handle.Succeeded, handle.LastError);
        Assert.Equal(new[] { "loaded", "active Kitchen" }, order);
        Assert.Equal("Kitchen", handle.SceneObject!.name);
        Assert.NotNull(GameObject.Find("Lamp/Bulb"));
    }

    [Fact]
    public void UnloadUnused_Should_DropOnlyWhatNoHandleHolds()
    {
        var p = Ready();
        var a = p.LoadAssetSync<Tuning>("GameSet/Tuning.asset");
        var b = p.LoadAssetSync<Tuning>("GameSet/Tuning.asset");
        // Both handles share one object, so it must stay loaded until both are released.
        Assert.Same(a.AssetObject, b.AssetObject);
        var raw = p.LoadRawFileSync("CSV/Table.csv");
        raw.Release();
        // A second release of the same handle must be accepted without an exception.
        raw.Release();
        Assert.Null(raw.GetRawFileData());
        _w.Done(p.UnloadUnusedAssetsAsync());
        // The raw file is gone, and the one asset left is the tuning record that a and b still
        // hold.
        Assert.Equal(1, p.LoadedCount);
        a.Release();
        b.Release();
        _w.Done(p.UnloadUnusedAssetsAsync());
        Assert.Equal(0, p.LoadedCount);
    }

    [Fact]
    public void DocumentAssetFields_Should_ResolveThroughTheDefaultPackage()
    {
        var p = Ready();
        AssetSystem.SetDefaultPackage(p);
        // The document names its component as plain text, so the type must be registered before
        // the object is built.
        ComponentTypes.Register(typeof(TuningHolder).Assembly);
        var doc = ObjectDocument.Parse("""
            { "name": "Holder", "components": [ { "type": "TuningHolder", "tuning": { "asset": "GameSet/Tuning.asset" } } ] }
            """);
        var go = DocumentBuilder.Instantiate(doc);
        Assert.Equal("fast", go.GetComponent<TuningHolder>()!.tuning!.name);
    }

    [Theory]
    [InlineData(PlayMode.Web, "not supported on desktop")]
    [InlineData(PlayMode.Offline, "no built-in files")]
    public void Initialize_Should_FailClearly(PlayMode mode, string why)
    {
        var p = AssetSystem.CreatePackage("Other");
        // Web mode fails by itself, while offline mode fails because its folder does not exist.
        InitializeParameters parameters = mode == PlayMode.Web ? new WebParameters() : new OfflineParameters(_w.Path_("nowhere"));
        var op = _w.Done(p.InitializeAsync(parameters));
        Assert.Equal(OperationStatus.Failed, op.Status);
        Assert.Contains(why, op.Error);
        // A failed start leaves the package unusable: the version request is turned down too.
        Assert.Contains("not initialised", _w.Done(p.RequestPackageVersionAsync()).Error);
    }

    [Fact]
    public void EditorSimulation_Should_ReadTheBuildFolderAfreshOnEveryLoad()
    {
        var p = AssetSystem.CreatePackage(Fixtures.Package);
        // Ready always opens with offline parameters, so this mode needs the three steps spelled
        // out.
        _w.Done(p.InitializeAsync(new EditorSimulateParameters(_folder)));
        _w.Done(p.UpdatePackageManifestAsync(_w.Done(p.RequestPackageVersionAsync()).PackageVersion));
        var first = p.LoadAssetSync<Tuning>("GameSet/Tuning.asset");
        var second = p.LoadAssetSync<Tuning>("GameSet/Tuning.asset");
        // The opposite of offline mode, where two loads of one address share an object: here each
        // load reads the folder again.
        Assert.NotSame(first.AssetObject, second.AssetObject);
        // Each fresh copy is still counted while held, so unloading can release it.
        Assert.Equal(2, p.LoadedCount);
        first.Release();
        second.Release();
        _w.Done(p.UnloadUnusedAssetsAsync());
        Assert.Equal(0, p.LoadedCount);
    }
}

/// <summary>
/// The smallest component with an asset field; its type and field names must match the document
/// text in the test above.
/// </summary>
public sealed class TuningHolder : Behaviour
{
    public Tuning? tuning;
}
