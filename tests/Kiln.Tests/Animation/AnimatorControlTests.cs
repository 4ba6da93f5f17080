/*
 * Checks how an Animator plays, blends and poses when game code steers it through speed, Play,
 * crossfades, triggers and controller changes. Most tests build an AnimRig, whose clips move Body
 * along x, so one number tells which state is on screen and how far it has run. They then step the
 * engine with Frames and compare x, the state info or the logged warnings with values worked out
 * by hand. Small components at the end stand in as animation targets or record when the pose
 * changes.
 */
using System.Numerics;
using System.Text;
using Kiln.Animation;
using Kiln.App;
using Kiln.Assets;
using Kiln.Core;
using Kiln.Tests.TestSupport;

namespace Kiln.Tests.Animation;

/// <summary>
/// The expected numbers rest on a frame step of 1/60 second: 30 frames at speed 1 cover half of a
/// one-second clip. Changing the fixture's step would shift nearly all of them.
/// </summary>
public sealed class AnimatorControlTests : EngineFixture
{
    /// <summary>
    /// Idle fades to Jump over a duration of 1 when the trigger is set, and Jump returns by itself
    /// at its end. Eating has no transitions, so tests reach and leave it by direct calls only; the
    /// name is also that of a Bool parameter, which doesn't lead to the state.
    /// </summary>
    private const string Cat = """
        {
          "defaultState": "Idle",
          "parameters": [ { "name": "Jump", "type": "Trigger" }, { "name": "Eating", "type": "Bool" } ],
          "states": [
            { "name": "Idle", "motion": "Idle",
              "transitions": [ { "to": "Jump", "conditions": [ { "parameter": "Jump", "mode": "If" } ], "duration": 1 } ] },
            { "name": "Jump", "motion": "Jump", "transitions": [ { "to": "Idle", "hasExitTime": true, "exitTime": 1, "duration": 0.5 } ] },
            { "name": "Eating", "motion": "Eating" }
          ]
        }
        """;

    /// <summary>
    /// Idle ramps x from 0 to 6, so its x also tells the time, while Jump holds 20 and Eating holds
    /// -5. The values lie far enough apart for a blend to be recognised by its x.
    /// </summary>
    private static AnimRig NewRig() => new(Cat, AnimRig.Ramp("Idle", 6f, length: 1f), AnimRig.Hold("Jump", 20f), AnimRig.Hold("Eating", -5f));

    /// <summary>
    /// Game code freezes an animator by saving its speed, setting 0 and writing the saved value
    /// back. A trigger set during the freeze must wait, not get lost.
    /// </summary>
    [Fact]
    public void SpeedZero_Should_FreezeTimeAndPose_AndTheSavedSpeedShouldResumeExactly()
    {
        var rig = NewRig();
        rig.Animator.speed = 0.5f;
        Frames(30);
        float x = rig.X;
        float t = rig.Animator.GetCurrentAnimatorStateInfo(0).normalizedTime;
        // 30 frames are 0.5 seconds, halved by the speed to 0.25 of the one-second clip.
        Assert.Equal(0.25f, t, 3);

        float saved = rig.Animator.speed;
        rig.Animator.speed = 0;
        // Idle would start fading towards 20 at once if time were running, so an unchanged x shows
        // that the trigger moved nothing.
        rig.Animator.SetTrigger("Jump");
        Frames(60);
        Assert.Equal(x, rig.X, 5);
        Assert.Equal(t, rig.Animator.GetCurrentAnimatorStateInfo(0).normalizedTime, 5);

        rig.Animator.speed = saved;
        Frames(60);
        Assert.Equal(0.5f, rig.Animator.speed);
        // 60 frames at half speed advance the animator by 0.5 seconds, half of the fade, so Jump
        // is still the next state and not yet the current one.
        Assert.Equal("Jump", rig.Animator.GetNextAnimatorStateInfo(0).name);
    }

    /// <summary>
    /// Play takes effect within the call: the state and time are checked before another frame runs,
    /// and only the pose needs one.
    /// </summary>
    [Fact]
    public void Play_Should_JumpAtOnceToTheStateAndTime_CancellingACrossfade_AndRestartingTheSameState()
    {
        var rig = NewRig();
        rig.Animator.SetTrigger("Jump");
        Frames(10);
        Assert.True(rig.Animator.IsInTransition(0));

        rig.Animator.Play("Idle", 0, 0.5f);
        Assert.False(rig.Animator.IsInTransition(0));
        Assert.Equal(0.5f, rig.Animator.GetCurrentAnimatorStateInfo(0).normalizedTime);
        Frames(1);
        // One frame past the middle of the ramp: 6 * (0.5 + 1/60) = 3.1. Any remainder of the
        // cancelled fade would pull x towards 20.
        Assert.Equal(6f * (0.5f + 1f / 60), rig.X, 3);

        rig.Animator.Play("Eating");
        Frames(30);
        // Eating holds a constant x, so only the normalized time, back at 0 after 30 frames, can
        // show the restart.
        rig.Animator.Play("Eating");
        Assert.Equal(0f, rig.Animator.GetCurrentAnimatorStateInfo(0).normalizedTime);
        Frames(1);
        Assert.Equal(-5f, rig.X, 4);

        // An unknown state name is logged as a warning and leaves the current state playing.
        rig.Animator.Play("Nope");
        Assert.Contains(Logged, l => l.Type == LogType.Warning && l.Text.Contains("no state 'Nope'"));
        Assert.Equal("Eating", rig.State);
    }

    /// <summary>
    /// The second fade begins before the first is over, so it has to start from the blended pose
    /// and not from either state's own.
    /// </summary>
    [Fact]
    public void InterruptedCrossfade_Should_FadeFromThePoseOnScreen_WithoutAJump()
    {
        var rig = NewRig();
        rig.Animator.Play("Eating");
        Frames(1);
        rig.Animator.CrossFadeInFixedTime("Jump", 1f);
        Frames(30); // halfway from -5 to 20
        float before = rig.X;
        Assert.Equal(7.5f, before, 0);

        rig.Animator.CrossFadeInFixedTime("Idle", 1f);
        Frames(1);
        // One frame moves the new fade by about 1/60 of the way, so x stays near 7.5. Starting
        // from Jump's 20 or Eating's -5 would land far outside the range.
        Assert.InRange(rig.X, before - 0.6f, before + 0.6f);
        // With the frame above this makes 61, just past the one-second fade.
        Frames(60);
        Assert.Equal("Idle", rig.State);
        Assert.False(rig.Animator.IsInTransition(0));
    }

    /// <summary>
    /// Both the playing state and a parameter value of the old controller must be dropped, even
    /// though the new one declares the same parameter name.
    /// </summary>
    [Fact]
    public void ControllerSetAtRunTime_Should_StartItsDefaultStateWithDefaultParameters()
    {
        var rig = NewRig();
        rig.Animator.SetBool("Eating", true);
        rig.Animator.Play("Eating");
        Frames(5);

        // The default state is listed second, so simply taking the first state would fail the
        // test.
        var other = AnimatorController.Parse("""
            { "defaultState": "Jump", "parameters": [ { "name": "Eating", "type": "Bool" } ], "states": [ { "name": "Idle", "motion": "Idle" }, { "name": "Jump", "motion": "Jump" } ] }
            """, "other.controller");
        rig.Animator.runtimeAnimatorController = other;
        // Read before any frame runs: assigning the controller starts its default state at once.
        // The clips added to the animator remain, which is how Jump still finds its motion.
        Assert.Equal("Jump", rig.State);
        Assert.False(rig.Animator.GetBool("Eating"));
        Frames(1);
        Assert.Equal(20f, rig.X, 4);
    }

    /// <summary>
    /// The Ramp clip itself loops, so whatever stops at the end does so because of the state's own
    /// flag.
    /// </summary>
    [Fact]
    public void StateLoopFlagAndCycleOffset_Should_OverrideTheClip()
    {
        const string json = """
            { "defaultState": "Once",
              "states": [ { "name": "Once", "motion": "Ramp", "loop": false }, { "name": "End", "motion": "Ramp", "speed": 0, "cycleOffset": 1, "loop": false },
                          { "name": "Loop", "motion": "Ramp" } ] }
            """;
        var rig = new AnimRig(json, AnimRig.Ramp("Ramp", 6f, length: 1f));
        Frames(90);
        // 90 frames are 1.5 times the clip. Without looping x stays at the end value 6; the Loop
        // state below wraps to 0.5 and gives 3.
        Assert.Equal(6f, rig.X, 4);
        Assert.False(rig.Animator.GetCurrentAnimatorStateInfo(0).loop);

        rig.Animator.Play("Loop");
        Frames(90);
        Assert.Equal(3f, rig.X, 1);

        // At speed 0 the cycle offset alone picks the pose: 1 is the end of the clip, so x is 6
        // however many frames pass.
        rig.Animator.Play("End");
        Frames(30);
        Assert.Equal(6f, rig.X, 4);
    }

    /// <summary>
    /// Code may set a parameter every frame, so a wrong name or type must log a single warning and
    /// not flood the log.
    /// </summary>
    [Fact]
    public void UnknownParameter_Should_WarnOnceAndChangeNothing()
    {
        var rig = NewRig();
        for (int i = 0; i < 3; i++)
        {
            rig.Animator.SetFloat("IdleType", 1);
        }
        rig.Animator.SetFloat("Eating", 1); // a bool is not a number
        Assert.Single(Logged, l => l.Text.Contains("'IdleType' does not exist"));
        Assert.Single(Logged, l => l.Text.Contains("'Eating' is a Bool"));
        Assert.False(rig.Animator.GetBool("Eating"));
    }

    /// <summary>
    /// Scripts that adjust a bone in LateUpdate depend on this order, as the animator has already
    /// written its pose by then.
    /// </summary>
    [Fact]
    public void Animator_Should_PoseBetweenUpdateAndLateUpdate()
    {
        var rig = NewRig();
        var seen = new List<(string Hook, float X)>();
        var watcher = rig.Root.AddComponent<PoseWatcher>();
        // Both fields must be set before the first frame, because the watcher's hooks use them
        // unchecked.
        watcher.Seen = seen;
        watcher.Body = rig.Body.transform;
        Frames(2);
        // Update sees the previous frame's pose, LateUpdate this frame's.
        Assert.Equal(("Update", 0f), seen[0]);
        Assert.Equal("LateUpdate", seen[1].Hook);
        // The first frame takes Idle 1/60 along its ramp to 6, which is 0.1. The list alternates
        // Update and LateUpdate, so entry 2 is the second frame's Update and still sees that pose.
        Assert.Equal(0.1f, seen[1].X, 4);
        Assert.Equal(seen[1].X, seen[2].X);
    }

    /// <summary>
    /// The curve path runs from the animator's object down to the component's, here "Body/Face".
    /// </summary>
    [Fact]
    public void BlendShapeCurves_Should_DriveTheRendererAtTheirPath_AndUnanimatedShapesKeepTheirWeight()
    {
        var rig = NewRig();
        var face = new GameObject("Face");
        face.transform.SetParent(rig.Body.transform, false);
        var shapes = face.AddComponent<FakeShapes>();
        shapes.Weights[1] = 33;
        var blink = new AnimationClip("Blink");
        blink.SetBlendShapeCurve("Body/Face", 0, CurveInterpolation.Linear, new[] { 0f, 1f }, new[] { 0f, 100f });
        blink.SetBlendShapeCurve("Body/Face", 7, CurveInterpolation.Linear, new[] { 0f, 1f }, new[] { 0f, 100f }); // beyond the mesh: skipped
        rig.Animator.AddClip(blink);
        rig.Animator.runtimeAnimatorController = AnimatorController.Parse("""{ "states": [ { "name": "Blink", "motion": "Blink" } ] }""", "b.controller");
        Frames(15);
        // 15 frames are a quarter of the one-second curve from 0 to 100.
        Assert.Equal(25f, shapes.Weights[0], 3);
        Assert.Equal(33f, shapes.Weights[1]);
        // Only shape 0 is bound: the curve for shape 7 is left out, and so are the position curves
        // of the rig's other clips, which this controller doesn't use.
        Assert.Equal(1, rig.Animator.boundValueCount);
    }

    /// <summary>
    /// The same clip text is loaded both on its own and embedded in a controller. No AddClip is
    /// called here, so the controller's own "clips" list has to supply the motion.
    /// </summary>
    [Fact]
    public void ControllerAndClipAssets_Should_LoadThroughTheAssetLoaders_AndAStateWithoutItsClipShouldWarn()
    {
        var clipJson = """
            { "name": "Hitted", "wrap": "Clamp", "curves": [
              { "path": "", "property": "scale", "times": [0, 0.5], "values": [[0,0,0],[2,2,2]] },
              { "path": "", "property": "rotation", "times": [0, 0.5], "values": [[0,0,0],[0,90,0]] } ] }
            """;
        var controllerJson = """
            { "states": [ { "name": "Hitted", "motion": "Hitted" }, { "name": "Lost", "motion": "Missing" } ], "clips": [ CLIP ] }
            """.Replace("CLIP", clipJson);
        var info = new AssetInfo("Assets/AssetBundleRes/Animators/PerfectVFX.controller", AssetTypes.Json, "b");
        var controller = (AnimatorController)AssetLoaders.Load(Encoding.UTF8.GetBytes(controllerJson), info, typeof(AnimatorController));
        var clip = (AnimationClip)AssetLoaders.Load(Encoding.UTF8.GetBytes(clipJson), info with { Address = "x.anim" }, typeof(AnimationClip));
        // The length comes from the last key time, 0.5.
        Assert.Equal(0.5f, clip.length);
        Assert.False(clip.isLooping);

        var fx = new GameObject("fx");
        var animator = fx.AddComponent<Animator>();
        animator.runtimeAnimatorController = controller;
        // One second is past the clip's end, so the clamped final keys are what remains. Their
        // empty path targets the animator's own object.
        Frames(60);
        Near.Equal(new Vector3(2), fx.transform.localScale);
        Near.Equal(Quat.Euler(0, 90, 0), fx.transform.localRotation);
        // The state "Lost" is never played, yet its missing clip is reported, and once only.
        Assert.Single(Logged, l => l.Type == LogType.Warning && l.Text.Contains("'Missing'"));
    }

    /// <summary>
    /// Level is a field and Glow a property, so both kinds of member are covered, while "missing"
    /// names neither.
    /// </summary>
    [Fact]
    public void FloatCurves_Should_DriveAPublicFieldOrPropertyOfAComponent_AndWarnOnceAboutAMissingOne()
    {
        var rig = NewRig();
        var dial = rig.Body.AddComponent<Dial>();
        // Differs from the curve's values at the checked times, so it is clear later whether Rest
        // has put it back.
        dial.level = 7;
        var clip = AnimationClipJson.Parse("""
            { "name": "Fade", "wrap": "Clamp", "curves": [
              { "path": "Body", "property": "float", "component": "Dial", "member": "level", "times": [0, 1], "values": [0, 10] },
              { "path": "Body", "property": "float", "component": "Dial", "member": "Glow", "times": [0, 1], "values": [1, 0] },
              { "path": "Body", "property": "float", "component": "Dial", "member": "missing", "times": [0, 1], "values": [1, 0] } ] }
            """, "fade.anim");
        rig.Animator.AddClip(clip);
        rig.Animator.runtimeAnimatorController = AnimatorController.Parse("""{ "states": [ { "name": "Rest" }, { "name": "Fade", "motion": "Fade" } ] }""", "f.controller");
        Frames(1);
        Assert.Equal(7f, dial.level); // the state without the curve keeps what was there

        rig.Animator.Play("Fade");
        Frames(30);
        // Halfway through, level has risen from 0 to 5 and Glow has fallen from 1 to 0.5.
        Assert.Equal(5f, dial.level, 3);
        Assert.Equal(0.5f, dial.Glow, 3);
        Assert.Single(Logged, l => l.Text.Contains("'missing'") || l.Text.Contains("Dial.missing"));

        rig.Animator.Play("Rest");
        Frames(1);
        // Leaving the state gives the field back the value it had before the curve drove it, not
        // the 5 it last showed.
        Assert.Equal(7f, dial.level, 4);
    }

    private sealed class Dial : Component
    {
        public float level;

        public float Glow { get; set; } = 1;
    }

    /// <summary>
    /// Holds two weights and doesn't check the index, so a write to shape 7 would throw and fail
    /// the test.
    /// </summary>
    private sealed class FakeShapes : Component, IBlendShapeTarget
    {
        public readonly float[] Weights = new float[2];

        public int blendShapeCount => Weights.Length;

        public float GetBlendShapeWeight(int index) => Weights[index];

        public void SetBlendShapeWeight(int index, float weight) => Weights[index] = weight;
    }

    /// <summary>
    /// Notes Body's x in both hooks, in the order the engine calls them.
    /// </summary>
    private sealed class PoseWatcher : Behaviour
    {
        public List<(string, float)> Seen = null!;
        public Transform Body = null!;

        protected override void Update() => Seen.Add(("Update", Body.localPosition.X));

        protected override void LateUpdate() => Seen.Add(("LateUpdate", Body.localPosition.X));
    }
}
