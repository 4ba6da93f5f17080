/*
 * Drives an Animator through whole controllers written as JSON and checks which state plays, how
 * far it has got and what value the motion leaves in X. A test builds an AnimRig from a controller
 * text and named motions, sets any parameters, steps time with Frames, then reads rig.State, rig.X
 * or the state info. Frame counts turn into times at sixty to the second, so 30 frames are half of
 * a one-second state. Hold motions keep X constant, which makes X show the blend weight, while
 * Ramp motions make it show the playing time.
 */
using Kiln.Animation;
using Kiln.Core;
using Kiln.Tests.TestSupport;

namespace Kiln.Tests.Animation;

public sealed class AnimatorTests : EngineFixture
{
    private const float Dt = 1f / 60f;

    /// <summary>
    /// Both ways out depend on a trigger alone, without an exit time, so the rig rests in a state
    /// until a test fires one. The durations differ on purpose: "Go" fades over 0.5 s, or 30
    /// frames, while "Back" has duration 0 and is complete within a single frame.
    /// </summary>
    private const string TwoStates = """
        {
          "name": "Two",
          "defaultState": "Idle",
          "parameters": [ { "name": "Go", "type": "Trigger" }, { "name": "Back", "type": "Trigger" } ],
          "states": [
            { "name": "Idle", "motion": "Idle",
              "transitions": [ { "to": "Run", "conditions": [ { "parameter": "Go", "mode": "If" } ], "duration": 0.5 } ] },
            { "name": "Run", "motion": "Run",
              "transitions": [ { "to": "Idle", "conditions": [ { "parameter": "Back", "mode": "If" } ], "duration": 0 } ] }
          ]
        }
        """;

    /// <summary>
    /// Sixty frames are 1 s of a 2 s motion, so the normalised time is 1 / 2 = 0.5 and the ramp
    /// towards 2 stands at 1. The "Go" trigger is never set, so no transition may begin.
    /// </summary>
    [Fact]
    public void DefaultState_Should_Play_WithNormalisedTimeLengthAndName()
    {
        var rig = new AnimRig(TwoStates, AnimRig.Ramp("Idle", 2f, length: 2f), AnimRig.Hold("Run", 10));
        Frames(60);

        var info = rig.Animator.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("Idle"));
        // A state answers to its short name and to the name prefixed with its layer.
        Assert.True(info.IsName("Base Layer.Idle"));
        Assert.False(info.IsName("Run"));
        Assert.Equal(2f, info.length);
        Assert.Equal(0.5f, info.normalizedTime, 3);
        Assert.Equal(1f, rig.X, 3);
        Assert.False(rig.Animator.IsInTransition(0));
    }

    [Fact]
    public void Crossfade_Should_BlendBothStatesByElapsedTime_ThenSettleOnTheDestination()
    {
        var rig = new AnimRig(TwoStates, AnimRig.Hold("Idle", 0), AnimRig.Hold("Run", 10));
        // Lets Idle play before the trigger is set, so the fade starts from a running state.
        Frames(1);
        rig.Animator.SetTrigger("Go");
        Frames(15); // a quarter second into a half-second fade (the fade starts in the first of these frames)

        Assert.True(rig.Animator.IsInTransition(0));
        Assert.True(rig.Animator.GetNextAnimatorStateInfo(0).IsName("Run"));
        // The frame that takes the transition adds no fade time, so 15 frames give 14 steps of a
        // 30-frame fade: weight 14 / 30 for Run at 10 and the rest for Idle at 0, about 4.667.
        Assert.Equal(10f * 14 / 30, rig.X, 3);

        // 15 + 16 = 31 frames, which is the starting frame plus the full 30 of the fade. One frame
        // fewer would still be inside the transition.
        Frames(16);
        Assert.False(rig.Animator.IsInTransition(0));
        Assert.Equal("Run", rig.State);
        Assert.Equal(10f, rig.X, 4);
    }

    /// <summary>
    /// A trigger stays set until a transition takes it or ResetTrigger clears it. The 40-frame
    /// waits outlast the 31 frames a "Go" fade needs, so a second firing would have time to show up
    /// as Run.
    /// </summary>
    [Fact]
    public void Trigger_Should_BeUsedUpByTheTransitionThatTookIt_AndResetTriggerShouldCancelOne()
    {
        var rig = new AnimRig(TwoStates, AnimRig.Hold("Idle", 0), AnimRig.Hold("Run", 10));
        rig.Animator.SetTrigger("Go");
        Frames(40);
        Assert.Equal("Run", rig.State);
        Assert.False(rig.Animator.GetTrigger("Go"));

        rig.Animator.SetTrigger("Back");
        Frames(1);
        Assert.Equal("Idle", rig.State);
        Frames(40);
        Assert.Equal("Idle", rig.State); // "Go" was used once and does not fire again

        // Set and cleared with no frame in between, so the animator never evaluates the transition
        // while the trigger is set.
        rig.Animator.SetTrigger("Go");
        rig.Animator.ResetTrigger("Go");
        Frames(5);
        Assert.Equal("Idle", rig.State);
        Assert.False(rig.Animator.IsInTransition(0));
    }

    /// <summary>
    /// The motion lasts 0.5 s, or 30 frames, and does not loop. After 29 frames the normalised time
    /// is 29 / 30, short of the exit time 1. Frame 30 reaches it, and with duration 0 the same
    /// frame already shows After and its X of 2.
    /// </summary>
    [Fact]
    public void ExitTime_Should_LeaveOnlyOnceTheStateHasPlayedThatFar()
    {
        const string json = """
            { "defaultState": "Once", "parameters": [],
              "states": [
                { "name": "Once", "motion": "Once", "transitions": [ { "to": "After", "hasExitTime": true, "exitTime": 1, "duration": 0 } ] },
                { "name": "After", "motion": "After" } ] }
            """;
        var rig = new AnimRig(json, AnimRig.Hold("Once", 1, length: 0.5f, loop: false), AnimRig.Hold("After", 2));
        Frames(29);
        Assert.Equal("Once", rig.State);
        Frames(1);
        Assert.Equal("After", rig.State);
        Assert.Equal(2f, rig.X, 4);
    }

    /// <summary>
    /// With both an exit time and a condition, a transition needs the two together. Passing 0.5
    /// while "Stop" is false must not use the exit up, and setting "Stop" early in the loop must
    /// not skip the wait. The controller names no default state, so play starts in the first one
    /// listed.
    /// </summary>
    [Fact]
    public void ExitTimeBelowOne_OnALoopingState_Should_WaitForItsConditionAndTakeItLaterInTheLoop()
    {
        const string json = """
            { "parameters": [ { "name": "Stop", "type": "Bool" } ],
              "states": [
                { "name": "Loop", "motion": "Loop", "transitions": [ { "to": "End", "hasExitTime": true, "exitTime": 0.5, "duration": 0,
                    "conditions": [ { "parameter": "Stop", "mode": "If" } ] } ] },
                { "name": "End", "motion": "End" } ] }
            """;
        var rig = new AnimRig(json, AnimRig.Hold("Loop", 1), AnimRig.Hold("End", 2));
        Frames(90); // 1.5 loops
        Assert.Equal("Loop", rig.State);
        rig.Animator.SetBool("Stop", true);
        Frames(10); // normalised 1.5 + : in the second half of the loop, so it leaves now
        Assert.Equal("End", rig.State);

        // The opposite order: the condition already holds at 6 frames, but the exit time has not
        // been reached.
        var early = new AnimRig(json, AnimRig.Hold("Loop", 1), AnimRig.Hold("End", 2));
        Frames(6);
        early.Animator.SetBool("Stop", true);
        Frames(20); // normalised 0.43: not yet
        Assert.Equal("Loop", early.State);
        // 6 + 20 + 5 = 31 frames, normalised 0.517, so the exit time of 0.5 has now been passed.
        Frames(5);
        Assert.Equal("End", early.State);
    }

    /// <summary>
    /// Greater and Less are strict: a value equal to the threshold does not fire. Bool rows carry
    /// their value as 0 or 1 and ignore the threshold, though it is still written into the
    /// document.
    /// </summary>
    [Theory]
    [InlineData("Float", "Greater", 0.5f, 0.6f, true)]
    [InlineData("Float", "Greater", 0.5f, 0.5f, false)]
    [InlineData("Float", "Less", 0.5f, 0.4f, true)]
    [InlineData("Float", "Less", 0.5f, 0.5f, false)]
    [InlineData("Int", "Equals", 3f, 3f, true)]
    [InlineData("Int", "Equals", 3f, 4f, false)]
    [InlineData("Int", "NotEqual", 3f, 4f, true)]
    [InlineData("Int", "NotEqual", 3f, 3f, false)]
    [InlineData("Int", "Greater", 3f, 4f, true)]
    [InlineData("Bool", "If", 0f, 1f, true)]
    [InlineData("Bool", "If", 0f, 0f, false)]
    [InlineData("Bool", "IfNot", 0f, 0f, true)]
    [InlineData("Bool", "IfNot", 0f, 1f, false)]
    public void Conditions_Should_TestTheirParameter(string type, string mode, float threshold, float value, bool fires)
    {
        // A default that fails the condition, so the transition waits for the value set below.
        string initial = mode switch
        {
            "If" => "false",
            "IfNot" => "true",
            "Less" => "100",
            "NotEqual" => threshold.ToString(System.Globalization.CultureInfo.InvariantCulture),
            _ => "-100",
        };
        // With two dollar signs, doubled braces insert a value and single braces stay literal
        // JSON.
        string json = $$"""
            { "parameters": [ { "name": "P", "type": "{{type}}", "default": {{initial}} } ],
              "states": [
                { "name": "A", "motion": "A", "transitions": [ { "to": "B", "duration": 0,
                    "conditions": [ { "parameter": "P", "mode": "{{mode}}", "threshold": {{threshold}} } ] } ] },
                { "name": "B", "motion": "B" } ] }
            """;
        var rig = new AnimRig(json, AnimRig.Hold("A", 1), AnimRig.Hold("B", 2));
        Frames(2);
        Assert.Equal("A", rig.State); // the default value never passes
        switch (type)
        {
            case "Float":
                rig.Animator.SetFloat("P", value);
                break;
            case "Int":
                rig.Animator.SetInteger("P", (int)value);
                break;
            default:
                rig.Animator.SetBool("P", value != 0);
                break;
        }
        // One frame is enough because the transition has duration 0 and no exit time. Rows that
        // must not fire end up still in A.
        Frames(1);
        Assert.Equal(fires ? "B" : "A", rig.State);
    }

    /// <summary>
    /// Two any-state transitions lead to Failed and differ only in trigger and in
    /// canTransitionToSelf, so the same situation can be tried with and without permission to
    /// restart.
    /// </summary>
    [Fact]
    public void AnyStateTransition_Should_LeaveEveryState_ButNotRestartItsOwnUnlessAllowed()
    {
        const string json = """
            { "parameters": [ { "name": "Fail", "type": "Trigger" }, { "name": "Again", "type": "Trigger" }, { "name": "Walk", "type": "Bool" } ],
              "states": [
                { "name": "Idle", "motion": "Idle", "transitions": [ { "to": "Walk", "duration": 0, "conditions": [ { "parameter": "Walk", "mode": "If" } ] } ] },
                { "name": "Walk", "motion": "Walk" },
                { "name": "Failed", "motion": "Failed" } ],
              "anyState": [
                { "to": "Failed", "duration": 0, "conditions": [ { "parameter": "Fail", "mode": "If" } ] },
                { "to": "Failed", "duration": 0, "canTransitionToSelf": true, "conditions": [ { "parameter": "Again", "mode": "If" } ] } ] }
            """;
        var rig = new AnimRig(json, AnimRig.Hold("Idle", 0), AnimRig.Hold("Walk", 1), AnimRig.Ramp("Failed", 10));
        // Moves to Walk first, so that "Fail" is taken from a state with no transitions of its
        // own.
        rig.Animator.SetBool("Walk", true);
        Frames(1);
        Assert.Equal("Walk", rig.State);

        rig.Animator.SetTrigger("Fail");
        Frames(30);
        Assert.Equal("Failed", rig.State);
        // Kept to tell a restart from continued play: had the state restarted, its time would fall
        // back to 0 and below this value.
        float halfway = rig.Animator.GetCurrentAnimatorStateInfo(0).normalizedTime;

        rig.Animator.SetTrigger("Fail");
        Frames(1);
        Assert.True(rig.Animator.GetCurrentAnimatorStateInfo(0).normalizedTime > halfway, "no restart into itself");
        Assert.True(rig.Animator.GetTrigger("Fail"), "an untaken trigger stays set");

        // Clears the leftover "Fail", so only "Again" can be behind the restart that follows.
        rig.Animator.ResetTrigger("Fail");
        rig.Animator.SetTrigger("Again");
        Frames(1);
        // The frame that enters a state shows it at time 0, because playing time is added only
        // from the next frame on.
        Assert.Equal(0f, rig.Animator.GetCurrentAnimatorStateInfo(0).normalizedTime, 4);
    }

    /// <summary>
    /// The children give X = 0, 2 and 4 at thresholds 0, 0.5 and 1. A parameter of 0.25 lies
    /// halfway between the first two, so X = 0.5 · 0 + 0.5 · 2 = 1. On a threshold only that child
    /// counts, and beyond either end the outermost child plays alone, so -3 gives 0 and 7 gives 4.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 1f)]
    [InlineData(0.5f, 2f)]
    [InlineData(0.75f, 3f)]
    [InlineData(1f, 4f)]
    [InlineData(-3f, 0f)]
    [InlineData(7f, 4f)]
    public void BlendTree_Should_WeightTheTwoNeighboursOfTheParameter(float idleType, float expectedX)
    {
        const string json = """
            { "parameters": [ { "name": "IdleType", "type": "Float" } ],
              "states": [ { "name": "Idle", "blendTree": { "parameter": "IdleType", "children": [
                  { "motion": "Idle0", "threshold": 0 }, { "motion": "Idle1", "threshold": 0.5 }, { "motion": "Idle2", "threshold": 1 } ] } } ] }
            """;
        var rig = new AnimRig(json, AnimRig.Hold("Idle0", 0), AnimRig.Hold("Idle1", 2), AnimRig.Hold("Idle2", 4));
        rig.Animator.SetFloat("IdleType", idleType);
        Frames(1);
        Assert.Equal(expectedX, rig.X, 4);
    }

    /// <summary>
    /// The lengths themselves are averaged by weight: 0.5 · 1 + 0.5 · 3 = 2 s, so 60 frames reach
    /// 0.5. Averaging the playback speeds instead would give 1.5 s. Both motions hold 0 because
    /// only timing matters here.
    /// </summary>
    [Fact]
    public void BlendTree_Should_LastAsLongAsItsChildrenByWeight()
    {
        const string json = """
            { "parameters": [ { "name": "T", "type": "Float" } ],
              "states": [ { "name": "Idle", "blendTree": { "parameter": "T", "children": [
                  { "motion": "Short", "threshold": 0 }, { "motion": "Long", "threshold": 1 } ] } } ] }
            """;
        var rig = new AnimRig(json, AnimRig.Hold("Short", 0, length: 1), AnimRig.Hold("Long", 0, length: 3));
        rig.Animator.SetFloat("T", 0.5f);
        Frames(60);
        var info = rig.Animator.GetCurrentAnimatorStateInfo(0);
        Assert.Equal(2f, info.length, 4);
        Assert.Equal(0.5f, info.normalizedTime, 3);
    }
}
