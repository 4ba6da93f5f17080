using Kiln.Core;
using Kiln.Scenes;
using Kiln.Tests.TestSupport;

namespace Kiln.Tests.Scenes;

public sealed class SceneTests : EngineFixture
{
    private SceneLoadOperation Load(string name, LoadSceneMode mode = LoadSceneMode.Single)
        => Engine.Scenes.LoadAsync(name, "Scenes/" + name, _ => new GameObject(name + "Object").AddComponent<Probe>(), mode);

    [Fact]
    public void SingleLoads_Should_ReplaceEveryScene_ButKeepObjectsMarkedDontDestroyOnLoad()
    {
        var kept = new GameObject("Kept");
        kept.AddComponent<Probe>();
        var keptChild = new GameObject("KeptChild");
        keptChild.transform.SetParent(kept.transform);
        KilnObject.DontDestroyOnLoad(keptChild.GetComponent<Transform>()!);
        var doomed = new GameObject("Doomed");
        doomed.AddComponent<Probe>();

        Load("First");
        Load("Extra", LoadSceneMode.Additive);
        Engine.Frame(1f / 60f);
        Assert.True(doomed == null);
        Assert.Equal(new[] { "First", "Extra" }, Enumerable.Range(0, SceneManager.sceneCount).Select(i => SceneManager.GetSceneAt(i).name));
        Assert.Equal("First", SceneManager.GetActiveScene().name);

        Load("Second");
        Engine.Frame(1f / 60f);
        Assert.Equal(new[] { "Second" }, Enumerable.Range(0, SceneManager.sceneCount).Select(i => SceneManager.GetSceneAt(i).name));
        Assert.True(GameObject.Find("FirstObject") == null && GameObject.Find("ExtraObject") == null);
        Assert.NotNull(GameObject.Find("SecondObject"));
        Assert.True(kept != null && keptChild != null);
        Assert.Same(Engine.Scenes.KeptScene, kept.scene);
        Assert.DoesNotContain("OnDestroy", Probe.For("Kept"));
        foreach (var gone in new[] { "FirstObject", "Doomed" })
        {
            Assert.Equal(new[] { "Awake", "OnEnable", "OnDisable", "OnDestroy" }, Probe.For(gone).Where(h => h is not ("Start" or "Update" or "LateUpdate")));
        }
    }

    [Fact]
    public void LoadCompletion_Should_ComeBeforeTheActiveSceneChange()
    {
        var events = new List<string>();
        SceneManager.activeSceneChanged += (from, to) => events.Add($"changed {from.name}->{to.name}");
        SceneManager.sceneLoaded += (s, _) => events.Add("loaded " + s.name);
        var op = Load("Main");
        op.Completed += o =>
        {
            events.Add($"completed {o.Scene!.name} active={SceneManager.GetActiveScene().name}");
            // The boot subscribes here to the change this very load is about to raise.
            SceneManager.activeSceneChanged += (_, to) => events.Add("late listener " + to.name);
        };
        Assert.False(op.IsDone);

        Engine.Frame(1f / 60f);

        Assert.True(op.Succeeded);
        Assert.Equal(new[] { "completed Main active=Main", "loaded Main", "changed Untitled->Main", "late listener Main" }, events);
        int calls = 0;
        op.Completed += _ => calls++;
        Assert.Equal(1, calls);
    }

    [Fact]
    public void AFailingBuild_Should_BeReportedOnTheOperation_AndLogged()
    {
        var op = Engine.Scenes.LoadAsync("Broken", "Scenes/Broken", _ => throw new InvalidOperationException("no such scene"));
        Engine.Frame(1f / 60f);
        Assert.True(op.IsDone);
        Assert.False(op.Succeeded);
        Assert.Equal("no such scene", op.Error);
        Assert.Contains(Logged, l => l.Type == global::Kiln.App.LogType.Exception && l.Text.Contains("no such scene", StringComparison.Ordinal));
    }

    [Fact]
    public void ObjectsMadeWhileTheOldSceneGoes_Should_LandInTheNewScene()
    {
        var go = new GameObject("Maker");
        go.AddComponent<MakesOnDestroy>();
        Load("Next");
        Engine.Frame(1f / 60f);
        var made = GameObject.Find("MadeOnDestroy");
        Assert.NotNull(made);
        Assert.Equal("Next", made.scene.name);
    }

    public sealed class MakesOnDestroy : Behaviour
    {
        protected override void OnDestroy() => _ = new GameObject("MadeOnDestroy");
    }
}
