/*
 * Checks curve evaluation from single float curves up to clips that write positions, rotations and
 * scales into a GameObject hierarchy, along with time wrapping and the refusal of bad keys.
 * Expected values are worked out by hand, not taken from the engine. Clip tests add channels by
 * object path, then call SampleAnimation on the root and read the transforms.
 */
using System.Numerics;
using Kiln.Animation;
using Kiln.Core;
using Kiln.Tests.TestSupport;

namespace Kiln.Tests.Animation;

public sealed class CurveTests : EngineFixture
{
    // Keys (0, 0, out slope 1) and (2, 4, in slope 0); Hermite by hand: at t=1 s=0.5, h10=0.125,
    // h01=0.5 → 0.125·2·1 + 0.5·4 = 2.25; at t=0.5 s=0.25, h10=0.140625, h01=0.15625 → 0.90625.
    [Theory]
    [InlineData(CurveInterpolation.CubicHermite, 1.0f, 2.25f)]
    [InlineData(CurveInterpolation.CubicHermite, 0.5f, 0.90625f)]
    [InlineData(CurveInterpolation.Linear, 0.5f, 1f)]
    [InlineData(CurveInterpolation.Step, 1.9f, 0f)]
    [InlineData(CurveInterpolation.Step, 2.0f, 4f)]
    [InlineData(CurveInterpolation.CubicHermite, -1f, 0f)]
    [InlineData(CurveInterpolation.CubicHermite, 9f, 4f)]
    public void FloatCurve_Should_MatchHandComputedValues(CurveInterpolation mode, float time, float expected)
    {
        // Keyframe takes time, value, in slope, out slope. Linear at 0.5 gives 4 · 0.25 = 1. Step
        // keeps 0 up to the second key and takes 4 exactly on it. Times outside the keys give the
        // nearest end value.
        var curve = new AnimationCurve(mode, new Keyframe(0, 0, 0, 1), new Keyframe(2, 4, 0, 0));
        Assert.Equal(expected, curve.Evaluate(time), 5);
    }

    [Fact]
    public void ClipChannels_Should_SampleCubicVectors_SlerpRotations_AndHoldSteps()
    {
        var root = new GameObject("root");
        var body = new GameObject("Body");
        body.transform.SetParent(root.transform, false);
        var clip = new AnimationClip("c");
        // Per component the same hand-computed spline as above, scaled per axis.
        clip.SetPositionCurve("Body", CurveInterpolation.CubicHermite, new[] { 0f, 2f },
            new[] { Vector3.Zero, new Vector3(4, 8, -4) },
            inTangents: new[] { Vector3.Zero, Vector3.Zero },
            outTangents: new[] { new Vector3(1, 2, -1), Vector3.Zero });
        clip.SetRotationCurve("Body", CurveInterpolation.Linear, new[] { 0f, 2f },
            new[] { Quaternion.Identity, Quat.Euler(0, 90, 0) });
        // The empty path addresses the sampled root itself, while "Body" addresses its child.
        // Sampling at 1 lands on the middle key, where the step already takes the new value 2.
        clip.SetScaleCurve("", CurveInterpolation.Step, new[] { 0f, 1f, 2f },
            new[] { Vector3.One, new Vector3(2), new Vector3(3) });

        clip.SampleAnimation(root, 1f);

        // X is the 2.25 worked out above; Y and Z have keys and slopes multiplied by 2 and -1,
        // giving 4.5 and -2.25.
        Near.Equal(new Vector3(2.25f, 4.5f, -2.25f), body.transform.localPosition);
        Near.Equal(Quat.Euler(0, 45, 0), body.transform.localRotation);
        Near.Equal(new Vector3(2), root.transform.localScale);
        Assert.Equal(2f, clip.length);
    }

    /// <summary>
    /// q and -q are the same rotation, but here the dot product with the identity is negative.
    /// Interpolating without flipping the sign would go the long way round and stand at -135°
    /// halfway instead of 45°.
    /// </summary>
    [Fact]
    public void LinearRotation_Should_TurnTheShortWay_WhenAKeyIsOnTheOtherHemisphere()
    {
        var clip = new AnimationClip("c");
        var q90 = Quat.Euler(0, 90, 0);
        clip.SetRotationCurve("", CurveInterpolation.Linear, new[] { 0f, 1f }, new[] { Quaternion.Identity, -q90 });
        var root = new GameObject("root");
        clip.SampleAnimation(root, 0.5f);
        Near.Equal(Quat.Euler(0, 45, 0), root.transform.localRotation);
    }

    /// <summary>
    /// The clip is 2 s long. Looping 4 gives 2, not 0, so a whole number of loops lands on the end
    /// of the clip. Negative times wrap from the end: -0.5 becomes 1.5.
    /// </summary>
    [Theory]
    [InlineData(AnimationWrapMode.Loop, 2.5f, 0.5f)]
    [InlineData(AnimationWrapMode.Loop, 4f, 2f)]
    [InlineData(AnimationWrapMode.Loop, -0.5f, 1.5f)]
    [InlineData(AnimationWrapMode.Clamp, 2.5f, 2f)]
    [InlineData(AnimationWrapMode.Clamp, -1f, 0f)]
    public void WrapTime_Should_LoopOrHold(AnimationWrapMode mode, float time, float expected)
    {
        var clip = new AnimationClip("c") { wrapMode = mode };
        // Present only to give the clip its length, which comes from the last key at 2.
        clip.SetBlendShapeCurve("", 0, CurveInterpolation.Linear, new[] { 0f, 2f }, new[] { 0f, 100f });
        Assert.Equal(expected, clip.WrapTime(time), 5);
    }

    /// <summary>
    /// Times, values and a word the message must contain. Equal times count as not rising.
    /// </summary>
    public static TheoryData<float[], float[], string> BadKeys => new()
    {
        { new[] { 0f, 1f, 1f }, new[] { 0f, 1f, 2f }, "rise" },
        { new[] { 1f, 0f }, new[] { 0f, 1f }, "rise" },
        { new[] { 0f, float.NaN }, new[] { 0f, 1f }, "finite" },
        { new[] { 0f, 1f }, new[] { 0f, float.PositiveInfinity }, "finite" },
        { new[] { 0f, 1f }, new[] { 0f }, "values" },
        { Array.Empty<float>(), Array.Empty<float>(), "at least one key" },
    };

    [Theory]
    [MemberData(nameof(BadKeys))]
    public void BadKeys_Should_BeRefusedWithTheReason(float[] times, float[] values, string reason)
    {
        var clip = new AnimationClip("broken");
        var e = Assert.Throws<ArgumentException>(() => clip.SetBlendShapeCurve("Face", 0, CurveInterpolation.Linear, times, values));
        Assert.Contains(reason, e.Message);
        Assert.Contains("broken", e.Message);
        // A refused curve must leave the clip unchanged, without a half-added channel.
        Assert.Equal(0, clip.channelCount);
    }
}
