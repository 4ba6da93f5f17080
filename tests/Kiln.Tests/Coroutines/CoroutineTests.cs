/*
 * Checks on which frame a coroutine resumes after each kind of yield, and what ends it early.
 * Routines call Mark, which notes a tag with the current frame number in _seen, so an expected
 * list such as "a@1", "b@2" fixes both order and timing. Runner starts a routine from inside
 * Update, where resuming one frame too early would show; other tests call StartCoroutine between
 * frames.
 */
using System.Collections;
using Kiln.App;
using Kiln.Coroutines;
using Kiln.Core;
using Kiln.Tests.TestSupport;
using KTime = Kiln.Timing.Time;

namespace Kiln.Tests.Coroutines;

public sealed class CoroutineTests : EngineFixture
{
    /// <summary>
    /// An operation finished by hand, so the test decides the frame on which the wait ends.
    /// </summary>
    private sealed class Op : IYieldOperation
    {
        public bool IsDone { get; set; }
    }

    private sealed class Runner : Behaviour
    {
        public Func<IEnumerator>? OnFirstUpdate;

        protected override void Update()
        {
            if (OnFirstUpdate is not null)
            {
                StartCoroutine(OnFirstUpdate());
                // Cleared so that later updates don't start the routine again.
                OnFirstUpdate = null;
            }
        }
    }

    /// <summary>
    /// xUnit creates a new instance of the class for each test, so the list starts empty.
    /// </summary>
    private readonly List<string> _seen = new();

    private void Mark(string what) => _seen.Add($"{what}@{KTime.frameCount}");

    [Fact]
    public void YieldNull_Should_ResumeNextFrame_EvenWhenStartedInUpdate()
    {
        var r = new GameObject("r").AddComponent<Runner>();
        r.OnFirstUpdate = Routine;
        Frames(4);
        // The first part runs at once, inside the Update of frame 1. A null yield must then skip
        // the rest of that frame, or "b" would appear at 1.
        Assert.Equal(new[] { "a@1", "b@2", "c@3" }, _seen);

        IEnumerator Routine()
        {
            Mark("a");
            yield return null;
            Mark("b");
            yield return null;
            Mark("c");
        }
    }

    [Fact]
    public void WaitForSeconds_Should_ResumeOnTheFrameTheTimeIsReached()
    {
        var r = new GameObject("r").AddComponent<Runner>();
        r.OnFirstUpdate = Routine;
        Frames(200);
        // Started on frame 1 at 60 frames a second: 1 s later is frame 61, 0.5 s after that frame 91.
        Assert.Equal(new[] { "start@1", "one@61", "half@91" }, _seen);

        IEnumerator Routine()
        {
            Mark("start");
            yield return new WaitForSeconds(1f);
            Mark("one");
            yield return new WaitForSeconds(0.5f);
            Mark("half");
        }
    }

    [Fact]
    public void NestedRoutinesAndOperations_Should_BeWaitedFor()
    {
        var op = new Op();
        var r = new GameObject("r").AddComponent<Runner>();
        r.OnFirstUpdate = Outer;
        Frames(3);
        op.IsDone = true;
        Frames(3);
        // When Inner ends on frame 2, Outer goes on in the same frame. The operation is finished
        // after frame 3, so it is noticed on frame 4; the condition first holds on frame 5, where
        // Started begins, and its end on frame 6 again resumes Outer without delay.
        Assert.Equal(new[] { "outer@1", "inner@1", "inner-after@2", "outer-after-inner@2", "op-done@4", "until@5", "started@5", "started-done@6", "end@6" }, _seen);

        IEnumerator Outer()
        {
            Mark("outer");
            yield return Inner();
            Mark("outer-after-inner");
            yield return op;
            Mark("op-done");
            yield return new WaitUntil(() => KTime.frameCount >= 5);
            Mark("until");
            // Waits on the handle of a separately started routine, where the first yield handed
            // over a bare enumerator.
            yield return r.StartCoroutine(Started());
            Mark("end");
        }

        IEnumerator Inner()
        {
            Mark("inner");
            yield return null;
            Mark("inner-after");
        }

        IEnumerator Started()
        {
            Mark("started");
            yield return null;
            Mark("started-done");
        }
    }

    [Fact]
    public void Routines_Should_StopWithTheirOwnersDeactivationOrDestruction_ButNotWhenMerelyDisabled()
    {
        var a = new GameObject("a").AddComponent<Runner>();
        var b = new GameObject("b").AddComponent<Runner>();
        var c = new GameObject("c").AddComponent<Runner>();
        var ca = a.StartCoroutine(Forever("a"));
        b.StartCoroutine(Forever("b"));
        c.StartCoroutine(Forever("c"));
        Engine.Frame(1f / 60f);
        // Drops the marks made when the routines were started and during frame 1.
        _seen.Clear();

        a.gameObject.SetActive(false);
        KilnObject.Destroy(b.gameObject);
        c.enabled = false;
        Frames(2);
        // Reactivating the object doesn't revive its routine, so "a" is still missing on frame 4.
        a.gameObject.SetActive(true);
        Engine.Frame(1f / 60f);

        Assert.Equal(new[] { "c@2", "c@3", "c@4" }, _seen);
        Assert.True(ca.IsDone);

        _seen.Clear();
        var refused = a.StartCoroutine(Forever("never"));
        // Despite the variable's name, this routine is accepted: its first part has run before
        // StartCoroutine returns, with the frame number still at 4. The deactivation below ends
        // it.
        Assert.Contains("never@4", _seen);
        a.gameObject.SetActive(false);
        var late = a.StartCoroutine(Forever("inactive"));
        // On an inactive object the call logs an error and returns a handle that is already done,
        // so callers don't get null; the routine's body never runs.
        Assert.True(late.IsDone);
        Assert.DoesNotContain(_seen, s => s.StartsWith("inactive", StringComparison.Ordinal));
        Assert.Contains(Logged, l => l.Type == LogType.Error && l.Text.Contains("inactive", StringComparison.Ordinal));
        Assert.True(refused.IsDone);
    }

    [Fact]
    public void AFailingRoutine_Should_BeLogged_AndEnd()
    {
        var r = new GameObject("r").AddComponent<Runner>();
        // The routine yields once before throwing, so the exception arises while the engine
        // resumes it, not inside this call.
        var co = r.StartCoroutine(Failing());
        Frames(2);
        Assert.True(co.IsDone);
        Assert.Contains(Logged, l => l.Type == LogType.Exception && l.Text == "InvalidOperationException: late");

        static IEnumerator Failing()
        {
            yield return null;
            throw new InvalidOperationException("late");
        }
    }

    /// <summary>
    /// Never ends by itself, so if its handle is done, the engine stopped it.
    /// </summary>
    private IEnumerator Forever(string tag)
    {
        while (true)
        {
            Mark(tag);
            yield return null;
        }
    }
}
