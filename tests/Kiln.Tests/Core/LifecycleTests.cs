/*
 * Steps an engine frame by frame and compares the callbacks its components received, in order,
 * with an expected list. Probe components write entries such as "parent.OnDisable" to one shared
 * journal, and Probe.For picks out one object's entries by name, so names within a test must stay
 * distinct. Tests build objects, call Engine.Frame with a time step, and clear the journal between
 * phases so that later assertions see new entries alone. Exceptions thrown in callbacks don't
 * reach the test: they are collected in Logged and checked there.
 */
using Kiln.App;
using Kiln.Core;
using Kiln.Tests.TestSupport;

namespace Kiln.Tests.Core;

public sealed class LifecycleTests : EngineFixture
{
    [Fact]
    public void Hooks_Should_RunInEngineOrder_FromCreationToQuit()
    {
        var go = new GameObject("a");
        go.AddComponent<Probe>();
        // Both hooks have run by the time AddComponent returns, before any frame; Start is held
        // back until the first frame.
        Assert.Equal(new[] { "Awake", "OnEnable" }, Probe.For("a"));

        // 1/30 s gives one or two fixed steps a frame: Start comes before the first of them.
        Engine.Frame(1f / 30f);
        // With a fixed step of 0.02 s, the first frame holds 0.0333 / 0.02 = 1.67 steps, so one
        // FixedUpdate is due and 0.0133 s carries over.
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "FixedUpdate", "Update", "LateUpdate" }, Probe.For("a", withFixed: true));

        Probe.Journal.Clear();
        Engine.SetPaused(true);
        Engine.SetPaused(false);
        Engine.Shutdown();
        // Pausing and shutting down call the hooks directly, with no frame between. Quit is
        // announced while the component is still enabled; disabling and destroying follow it.
        Assert.Equal(new[] { "OnApplicationPause(True)", "OnApplicationPause(False)", "OnApplicationQuit", "OnDisable", "OnDestroy" }, Probe.For("a"));
    }

    [Fact]
    public void ObjectMadeDuringUpdate_Should_StartNextFrame_AndOneDestroyedAtOnce_Should_OnlyAwakeEnableDisableDestroy()
    {
        GameObject? kept = null;
        GameObject? brief = null;
        bool briefAliveInLateFrame = false;
        var spawner = new GameObject("spawner").AddComponent<Probe>();
        spawner.OnUpdate = p =>
        {
            // Update runs again in the second frame, and a second pair of objects with the same
            // names would add to the journal entries checked below.
            if (global::Kiln.Timing.Time.frameCount != 1)
            {
                return;
            }
            kept = new GameObject("kept");
            kept.AddComponent<Probe>();
            brief = new GameObject("brief");
            brief.AddComponent<Probe>();
            KilnObject.Destroy(brief);
            // The result is stored and asserted later because a failed assertion thrown here would
            // be caught and logged by the engine instead of failing the test.
            briefAliveInLateFrame = brief != null;
        };

        Engine.Frame(1f / 60f);
        Assert.True(briefAliveInLateFrame, "a destroyed object stays until the end of the frame");
        Assert.Equal(new[] { "Awake", "OnEnable", "OnDisable", "OnDestroy" }, Probe.For("brief"));
        Assert.True(brief == null);
        // Enabled in the middle of a frame, it gets neither Start nor LateUpdate in that frame.
        Assert.Equal(new[] { "Awake", "OnEnable" }, Probe.For("kept"));

        Engine.Frame(1f / 60f);
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update", "LateUpdate" }, Probe.For("kept"));
        Assert.DoesNotContain(Engine.Objects, o => o.name == "brief");
    }

    [Fact]
    public void DestroyRequest_Should_StopEveryFurtherCallback_InTheSameFrame()
    {
        var victim = new GameObject("victim");
        var child = new GameObject("child");
        child.transform.SetParent(victim.transform);
        child.AddComponent<Probe>();
        var killer = new GameObject("killer").AddComponent<Probe>();
        // The victim's Probe is added last on purpose. Added before the killer's, it would have
        // had its Update already when the destroy request comes.
        victim.AddComponent<Probe>();
        int routineSteps = 0;
        // StartCoroutine runs the routine up to its first yield at once, so the counter is already
        // 1 before the first frame. That is why it is reset after the frame.
        victim.GetComponent<Probe>()!.StartCoroutine(Count());
        Engine.Frame(1f / 60f);
        Probe.Journal.Clear();
        routineSteps = 0;

        // Update order is enable order: child, killer, victim. The child has had its Update when
        // the killer strikes; the victim gets none, and neither gets LateUpdate or a routine step.
        killer.OnUpdate = _ => KilnObject.Destroy(victim);
        Engine.Frame(1f / 60f);

        Assert.Equal(new[] { "OnDisable", "OnDestroy" }, Probe.For("victim"));
        // Destroying the parent takes the child with it, although the request named the victim
        // alone.
        Assert.Equal(new[] { "Update", "OnDisable", "OnDestroy" }, Probe.For("child"));
        Assert.Equal(0, routineSteps);
        // The variables still hold C# objects. The overloaded == reports them as null once they
        // are destroyed, and the bool conversion and Equals must agree; Equals on a real null
        // reference would throw.
        Assert.True(victim == null && child == null);
        Assert.False(victim);
        Assert.True(victim!.Equals(null));

        System.Collections.IEnumerator Count()
        {
            while (true)
            {
                routineSteps++;
                yield return null;
            }
        }
    }

    [Fact]
    public void Deactivating_Should_DisableTheSubtree_AndReactivating_Should_EnableWithoutAwakeOrStartAgain()
    {
        var parent = new GameObject("parent");
        parent.AddComponent<Probe>();
        var child = new GameObject("child");
        child.transform.SetParent(parent.transform);
        child.AddComponent<Probe>();
        // Its own active flag is off, so switching the parent back on must not wake it.
        var off = new GameObject("off");
        off.SetActive(false);
        off.transform.SetParent(parent.transform);
        off.AddComponent<Probe>();
        Engine.Frame(1f / 60f);
        Probe.Journal.Clear();

        parent.SetActive(false);
        Engine.Frame(1f / 60f);
        // The whole journal is read, not one object's part, so this also fixes the order: parent
        // first, then child.
        Assert.Equal(new[] { "parent.OnDisable", "child.OnDisable" }, Probe.Journal.Where(e => !e.EndsWith("FixedUpdate", StringComparison.Ordinal)));
        Assert.False(child.activeInHierarchy);
        // activeSelf is the object's own flag and is untouched by the parent; activeInHierarchy
        // also counts the ancestors.
        Assert.True(child.activeSelf);

        Probe.Journal.Clear();
        parent.SetActive(true);
        Engine.Frame(1f / 60f);
        Assert.Equal(new[] { "OnEnable", "Update", "LateUpdate" }, Probe.For("child"));
        Assert.Empty(Probe.For("off"));

        // A component added to an inactive object sleeps until the object is activated.
        Probe.Journal.Clear();
        off.SetActive(true);
        // The delayed Awake happens inside SetActive, without waiting for a frame.
        Assert.Equal(new[] { "Awake", "OnEnable" }, Probe.For("off"));
        Engine.Frame(1f / 60f);
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update", "LateUpdate" }, Probe.For("off"));
    }

    [Fact]
    public void Disabling_Should_StopUpdates_AndStartWaitsUntilEnabled()
    {
        var go = new GameObject("a");
        var p = go.AddComponent<Probe>();
        // Awake and OnEnable have already run here, so disabling before the first frame holds back
        // Start and the updates.
        p.enabled = false;
        Engine.Frame(1f / 60f);
        Assert.Equal(new[] { "Awake", "OnEnable", "OnDisable" }, Probe.For("a"));

        Probe.Journal.Clear();
        p.enabled = true;
        Engine.Frame(1f / 60f);
        // Switching off and on between frames gives OnDisable and OnEnable at once, but Start
        // isn't repeated in the next frame.
        p.enabled = false;
        p.enabled = true;
        Engine.Frame(1f / 60f);
        Assert.Equal(new[] { "OnEnable", "Start", "Update", "LateUpdate", "OnDisable", "OnEnable", "Update", "LateUpdate" }, Probe.For("a"));
        Assert.True(p.isActiveAndEnabled);
    }

    [Fact]
    public void DestroyingAComponent_Should_LeaveTheObject()
    {
        var go = new GameObject("a");
        var p = go.AddComponent<Probe>();
        Engine.Frame(1f / 60f);
        KilnObject.Destroy(p);
        // A transform can't be removed from its object: the request is refused with a logged error
        // rather than an exception, and the object lives on.
        KilnObject.Destroy(go.transform);
        Engine.Frame(1f / 60f);
        Assert.Null(go.GetComponent<Probe>());
        Assert.True(p == null);
        Assert.True(go != null);
        Assert.Contains(Logged, l => l.Type == LogType.Error && l.Text.Contains("transform", StringComparison.Ordinal));
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update", "LateUpdate", "OnDisable", "OnDestroy" }, Probe.For("a"));
    }

    [Fact]
    public void AnExceptionInUpdate_Should_BeLogged_AndTheOthersStillRun()
    {
        var bad = new GameObject("bad").AddComponent<Probe>();
        bad.OnUpdate = _ => throw new InvalidOperationException("boom");
        new GameObject("good").AddComponent<Probe>();
        Engine.Frame(1f / 60f);
        Assert.Contains("Update", Probe.For("good"));
        // Throwing in Update doesn't disable the component, which still gets its LateUpdate in the
        // same frame.
        Assert.Contains("LateUpdate", Probe.For("bad"));
        var entry = Assert.Single(Logged, l => l.Type == LogType.Exception);
        Assert.Equal("InvalidOperationException: boom", entry.Text);
        // The throwing lambda belongs to this test, so finding the test's name shows that the
        // logged stack leads back to the place of the throw.
        Assert.Contains(nameof(AnExceptionInUpdate_Should_BeLogged_AndTheOthersStillRun), entry.Stack);
    }

    [Fact]
    public void AnimationStep_Should_RunAfterUpdateAndRoutines_BeforeLateUpdate_AndSurviveAFailingListener()
    {
        new GameObject("a").AddComponent<Probe>();
        // The failing listener is added first, so the second one can run only if listeners are
        // called separately. A plain multicast call would end at the first exception.
        Engine.AnimationStep += _ => throw new InvalidOperationException("bad rig");
        float seenDt = 0;
        Action<float> pose = dt =>
        {
            seenDt = dt;
            // Written under the name "a" so that Probe.For places the step among that object's own
            // callbacks.
            Probe.Journal.Add("a.AnimationStep");
        };
        Engine.AnimationStep += pose;
        Engine.Frame(1f / 60);
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update", "AnimationStep", "LateUpdate" }, Probe.For("a"));
        Assert.Equal(1f / 60, seenDt, 5);
        Assert.Contains(Logged, l => l.Type == LogType.Exception && l.Text.Contains("bad rig"));

        Engine.AnimationStep -= pose;
        Probe.Journal.Clear();
        Engine.Frame(1f / 60);
        Assert.Equal(new[] { "Update", "LateUpdate" }, Probe.For("a"));
    }

    /// <summary>
    /// Frames run at 1/60 s against a 0.02 s step. One frame gives 0.8333 of a step; two give
    /// 1.6667, so one step runs and 0.6667 remains; six give exactly 5 steps and leave 0; the
    /// seventh starts the cycle again.
    /// </summary>
    [Theory]
    [InlineData(1, 0.8333f)]
    [InlineData(2, 0.6667f)]
    [InlineData(6, 0.0000f)]
    [InlineData(7, 0.8333f)]
    public void FixedStepInterpolation_Should_BeTheShareOfAStepAccumulatedSinceTheLastStep(int frames, float expected)
    {
        Frames(frames);
        Assert.Equal(expected, Engine.FixedStepInterpolation, 3);
    }

    [Fact]
    public void Cameras_Should_BeForgotten_WhenTheirEngineIsDropped()
    {
        var cam = new GameObject("cam").AddComponent<Kiln.Rendering.Camera>();
        Assert.Same(cam, Kiln.Rendering.Camera.main);
        Assert.Equal(1, Kiln.Rendering.Camera.allCamerasCount);

        // A second world made without shutting the first down (a restarted run, the next test).
        _ = new Engine();
        // The camera queries are static, so without a reset they would still return the camera of
        // the previous world. Constructing the new engine is enough to empty them.
        Assert.Null(Kiln.Rendering.Camera.main);
        Assert.Equal(0, Kiln.Rendering.Camera.allCamerasCount);
        Assert.Empty(Kiln.Rendering.Camera.allCameras);
    }
}
