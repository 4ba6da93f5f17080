/*
 * Checks that instantiating a game object carries over the settings of its animator, particle
 * system and line renderer while the copy starts its own run. The source is first run until its
 * state differs clearly from a fresh one, then instantiated, and the copy is read after a single
 * frame.
 */
using System.Numerics;
using Kiln.Animation;
using Kiln.Core;
using Kiln.Effects;
using Kiln.Tests.Animation;
using Kiln.Tests.TestSupport;

namespace Kiln.Tests.Effects;

/// <summary>Effect templates are made by copying: a copy must carry the settings and nothing of the original's run.</summary>
public sealed class EffectCopyTests : EngineFixture
{
    [Fact]
    public void Copies_Should_CarrySettingsButRunOnTheirOwn()
    {
        var rig = new AnimRig("""
            { "parameters": [ { "name": "Go", "type": "Trigger" } ],
              "states": [ { "name": "A", "motion": "A", "transitions": [ { "to": "B", "duration": 0, "conditions": [ { "parameter": "Go", "mode": "If" } ] } ] },
                          { "name": "B", "motion": "B" } ] }
            """, AnimRig.Hold("A", 1), AnimRig.Hold("B", 2));
        var ps = rig.Root.AddComponent<ParticleSystem>();
        ps.rateOverTime = 60;
        ps.startLifetime = new MinMaxFloat(5);
        var line = rig.Root.AddComponent<LineRenderer>();
        line.widthCurve = new AnimationCurve(new Keyframe(0, 1), new Keyframe(0.5f, 3), new Keyframe(1, 1));
        line.SetPositions(new[] { Vector3.Zero, Vector3.One });
        // Moves the source on to B before it is copied; a copy that took over the animator's
        // current state would then report B instead of A.
        rig.Animator.SetTrigger("Go");
        Frames(30);
        Assert.Equal("B", rig.State);

        var copy = KilnObject.Instantiate(rig.Root);
        var copyAnimator = copy.GetComponent<Animator>()!;
        var copyPs = copy.GetComponent<ParticleSystem>()!;
        var copyLine = copy.GetComponent<LineRenderer>()!;
        Frames(1);

        Assert.Equal("A", copyAnimator.GetCurrentAnimatorStateInfo(0).name);
        // Clip A holds Body at 1 and clip B at 2, so this shows that the copy's own animator has
        // posed its own child.
        Assert.Equal(1f, copy.transform.Find("Body")!.localPosition.X, 4);
        // One frame at 60 per second yields about one particle, where a copied run would bring
        // some 30 along.
        Assert.InRange(copyPs.particleCount, 1, 2);
        Assert.Equal(60f, copyPs.rateOverTime);
        Assert.Equal(3f, copyLine.WidthAt(0.5f) / copyLine.widthMultiplier, 4);
        Assert.Equal(2, copyLine.positionCount);
        Assert.Equal(Vector3.One, copyLine.GetPosition(1));
    }
}
