/*
 * Drives scene loading through Engine.Scenes and checks what SceneManager, GameObject.Find and the
 * operation report. A load is only queued when requested; Engine.Frame carries it out, so the
 * tests request, run frames and then look. Plain loads build their scene in one call, while
 * stepped loads hand over an ISteppedBuild that advances a little per frame until the scenes are
 * swapped. Probe journals the lifecycle hooks by object name, Counter records whether references
 * were bound before Awake, and FailingBuild breaks partway to show the clean-up.
 */
using Kiln.Core;
using Kiln.Scenes;
using Kiln.Templates;
using Kiln.Tests.TestSupport;

namespace Kiln.Tests.Scenes;

public sealed class SceneTests : EngineFixture
{
    /// <summary>
    /// Builds a scene holding one probed object named after it, so Load("First") yields
    /// "FirstObject" and a lookup by that name tells whether the scene is still alive. The returned
    /// operation is still pending until a frame runs.
    /// </summary>
    private SceneLoadOperation Load(string name, LoadSceneMode mode = LoadSceneMode.Single)
        => Engine.Scenes.LoadAsync(name, "Scenes/" + name, _ => new GameObject(name + "Object").AddComponent<Probe>(), mode);

    /// <summary>
    /// Covers two replacements in a row: the starting scene by First, then First and Extra by
    /// Second. The kept objects have to outlive both.
    /// </summary>
    [Fact]
    public void SingleLoads_Should_ReplaceEveryScene_ButKeepObjectsMarkedDontDestroyOnLoad()
    {
        var kept = new GameObject("Kept");
        kept.AddComponent<Probe>();
        var keptChild = new GameObject("KeptChild");
        keptChild.transform.SetParent(kept.transform);
        // Marks the child, not the root. The later checks expect the root to be kept as well and
        // to sit in KeptScene, so the mark must act on the whole hierarchy.
        KilnObject.DontDestroyOnLoad(keptChild.GetComponent<Transform>()!);
        var doomed = new GameObject("Doomed");
        doomed.AddComponent<Probe>();

        // Both loads are requested before a frame runs, and a single frame completes them in
        // request order. Were Extra handled first, the single load of First would throw it out and
        // the list below would hold one name.
        Load("First");
        Load("Extra", LoadSceneMode.Additive);
        Engine.Frame(1f / 60f);
        // The variable still holds a reference, so the comparison relies on the engine's own
        // equality, under which a destroyed object equals null. Assert.Null would look at the
        // reference itself and fail.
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
        // Per-frame hooks are filtered out because how many ran depends on the frames each object
        // lived through. What remains must be one clean life: awake, enabled, disabled, destroyed,
        // in that order and without repeats.
        foreach (var gone in new[] { "FirstObject", "Doomed" })
        {
            Assert.Equal(new[] { "Awake", "OnEnable", "OnDisable", "OnDestroy" }, Probe.For(gone).Where(h => h is not ("Start" or "Update" or "LateUpdate")));
        }
    }

    /// <summary>
    /// Pins the order of notifications within one frame: the operation's Completed, then
    /// sceneLoaded, then activeSceneChanged. Start-up code that subscribes inside Completed depends
    /// on it, as it would otherwise miss the change its own load causes.
    /// </summary>
    [Fact]
    public void LoadCompletion_Should_ComeBeforeTheActiveSceneChange()
    {
        var events = new List<string>();
        SceneManager.activeSceneChanged += (from, to) => events.Add($"changed {from.name}->{to.name}");
        SceneManager.sceneLoaded += (s, _) => events.Add("loaded " + s.name);
        var op = Load("Main");
        op.Completed += o =>
        {
            // The active scene already reads Main here although activeSceneChanged has not been
            // raised yet, so a handler can use the new scene straight away.
            events.Add($"completed {o.Scene!.name} active={SceneManager.GetActiveScene().name}");
            // The boot subscribes here to the change this very load is about to raise.
            SceneManager.activeSceneChanged += (_, to) => events.Add("late listener " + to.name);
        };
        Assert.False(op.IsDone);

        Engine.Frame(1f / 60f);

        Assert.True(op.Succeeded);
        Assert.Equal(new[] { "completed Main active=Main", "loaded Main", "changed Untitled->Main", "late listener Main" }, events);
        int calls = 0;
        // Subscribing to a finished operation calls the handler at once, with no further frame, so
        // late subscribers need no IsDone check of their own.
        op.Completed += _ => calls++;
        Assert.Equal(1, calls);
    }

    /// <summary>
    /// An exception from the build callback must not escape Engine.Frame. It ends the operation as
    /// done but not succeeded, puts its message in Error and is logged as an exception.
    /// </summary>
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

    /// <summary>
    /// The object is created from OnDestroy, in the middle of the swap, without naming a scene. Its
    /// scene therefore shows which one receives new objects while the old one is torn down.
    /// </summary>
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

    /// <summary>
    /// A link in a ring of components. Awake copies the neighbour's number, which is only right if
    /// the neighbour's fields and this reference were both bound beforehand.
    /// </summary>
    public sealed class Counter : Behaviour
    {
        public int start;
        public Counter? next;
        /// <summary>
        /// Reads -1 if Awake never ran, -2 if it ran before next was bound, and otherwise the
        /// neighbour's start as it stood at that moment.
        /// </summary>
        public int sawNextStart = -1;

        protected override void Awake() => sawNextStart = next is null ? -2 : next.start;
    }

    /// <summary>
    /// Writes a scene of n objects in a ring: object i refers to object (i + 1) % n, so with 30, o0
    /// points to o1 and o29 back to o0. No creation order can put every target first, so references
    /// have to be bound after all objects exist.
    /// </summary>
    private static ObjectDocument BigScene(int n)
    {
        var objects = string.Join(",", Enumerable.Range(0, n).Select(i =>
            $$"""{ "name": "o{{i}}", "components": [ { "type": "Counter", "start": {{i}}, "next": { "ref": "o{{(i + 1) % n}}" } } ] }"""));
        return ObjectDocument.Parse($$"""{ "name": "Big", "objects": [ {{objects}} ] }""", "Big");
    }

    /// <summary>
    /// While the build is under way the old scene must run undisturbed and the new objects must
    /// stay out of lookups; the swap then happens within one frame.
    /// </summary>
    [Fact]
    public void ASteppedLoad_Should_BuildOverFramesUnseen_WhileTheOldSceneRuns_ThenSwapAtOnce()
    {
        // The document names its component type as text, so the assembly holding Counter has to be
        // registered before the build begins.
        ComponentTypes.Register(typeof(Counter).Assembly);
        var old = new GameObject("Old").AddComponent<Probe>();
        Engine.Frame(1f / 60);
        var op = Engine.Scenes.LoadSteppedAsync("Big", "Scenes/Big",
            scene => DocumentBuilder.Begin(BigScene(30), scene, BuildBudget.PerFrame(10)));
        var progress = new List<float>();
        int frames = 0;
        // The limit of 100 frames turns a load that never finishes into a failed assertion instead
        // of a hanging test run.
        while (!op.IsDone && frames < 100)
        {
            // Emptied before every frame, so the check below sees the hooks of this frame alone:
            // exactly one Update and one LateUpdate for the old object.
            Probe.Journal.Clear();
            Engine.Frame(1f / 60);
            frames++;
            progress.Add(op.Progress);
            if (!op.IsDone)
            {
                Assert.Equal(new[] { "Update", "LateUpdate" }, Probe.For("Old"));
                // At ten units a frame o3 is among the first objects made, so finding nothing
                // means that lookups skip a scene under construction, not that the object is
                // missing.
                Assert.Null(GameObject.Find("o3"));
                Assert.Empty(KilnObject.FindObjectsByType<Counter>());
                Assert.Equal("Untitled", SceneManager.GetActiveScene().name);
            }
        }

        // 30 objects, 30 component sets and 30 bindings at 10 a frame, then the swap.
        Assert.InRange(frames, 9, 11);
        Assert.True(op.Succeeded, op.Error);
        // Comparing the list with its sorted self proves that progress never went backwards; equal
        // neighbours are allowed.
        Assert.Equal(progress.OrderBy(p => p), progress);
        Assert.Equal(1f, progress[^1]);
        Assert.True(old == null);
        Assert.Equal("Big", SceneManager.GetActiveScene().name);
        var counters = KilnObject.FindObjectsByType<Counter>();
        Assert.Equal(30, counters.Count);
        // Object 4 must have seen 5, and object 29 must have seen 0. A wrong value would mean some
        // Awake ran before its neighbour's fields were filled.
        Assert.All(counters, c => Assert.Equal((c.start + 1) % 30, c.sawNextStart));
        Assert.Same(SceneManager.GetActiveScene(), counters[0].gameObject.scene);
    }

    /// <summary>
    /// A stepped load that breaks must leave the current scene loaded and active, unlike a
    /// successful single load, and must take its partly built objects away.
    /// </summary>
    [Fact]
    public void ASteppedLoadThatFails_Should_KeepTheLoadedScene_AndLeaveNothingBehind()
    {
        new GameObject("Stays").AddComponent<Probe>();
        int steps = 0;
        // The counter lives in the test and is raised through the delegate. The first step returns
        // normally, the second throws, so five frames are more than enough to reach the failure.
        var op = Engine.Scenes.LoadSteppedAsync("Bad", "Scenes/Bad", scene => new FailingBuild(scene, () => ++steps));
        Frames(5);
        Assert.True(op.IsDone);
        Assert.False(op.Succeeded);
        Assert.Contains("broken on step 2", op.Error);
        Assert.NotNull(GameObject.Find("Stays"));
        Assert.Equal("Untitled", SceneManager.GetActiveScene().name);
        // Searches Engine.Objects instead of using Find, because Find does not show objects of an
        // unfinished scene and would pass even if some were left over.
        Assert.DoesNotContain(Engine.Objects, o => o.name == "Half");
    }

    [Fact]
    public void Shutdown_Should_DestroyAHalfBuiltSteppedScene()
    {
        ComponentTypes.Register(typeof(Counter).Assembly);
        var op = Engine.Scenes.LoadSteppedAsync("Big", "Scenes/Big", scene => DocumentBuilder.Begin(BigScene(30), scene, BuildBudget.PerFrame(10)));
        // Three frames at ten units cover about 30 of the 90 units, so shutdown arrives with
        // objects made and the build far from complete.
        Frames(3);
        Assert.NotEmpty(Engine.Objects);
        Engine.Shutdown();
        Assert.Empty(Engine.Objects);
        // Shutdown abandons the load without completing it, so code waiting on the operation is
        // not told that it ended.
        Assert.False(op.IsDone);
    }

    /// <summary>
    /// Wraps a real document build so that real objects exist in the scene when the failure comes;
    /// throwing alone would leave nothing to clean up.
    /// </summary>
    private sealed class FailingBuild(Scene scene, Func<int> step) : ISteppedBuild
    {
        public float Progress => 0.5f;

        private readonly DocumentBuild _part = DocumentBuilder.Begin(
            ObjectDocument.Parse("""{ "name": "Bad", "objects": [ { "name": "Half" }, { "name": "Other" } ] }""", "Bad"), scene, BuildBudget.PerFrame(1));

        public bool Step()
        {
            _part.Step();
            int n = step();
            // Returning false means there is more to do, which makes the loader call again. With n
            // = 1 it returns false, with n = 2 it throws.
            return n >= 2 ? throw new InvalidOperationException($"broken on step {n}") : false;
        }

        /// <summary>
        /// Throws a different message, so a loader that went on to finish after the failure would
        /// not satisfy the check on Error.
        /// </summary>
        public void Finish() => throw new InvalidOperationException("never finished");
    }
}
