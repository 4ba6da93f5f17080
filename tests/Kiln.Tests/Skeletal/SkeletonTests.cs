/*
 * Checks the maths and the validation behind skeletal animation against the arm from
 * SkeletalFixture. It covers how bones compose into world space, how timelines are sampled at a
 * given time, how curves shape progress between two keys, and which broken data is refused. Bones
 * hold local values; world values follow from them when the skeleton is built and again on
 * UpdateWorldTransform.
 */
using System.Numerics;
using Kiln.Core;
using Kiln.Skeletal;

namespace Kiln.Tests.Skeletal;

public sealed class SkeletonTests
{
    /// <summary>
    /// Compares with an absolute tolerance of 0.0001, since rotations go through floating-point
    /// trigonometry.
    /// </summary>
    private static void Near(float expected, float actual) => Assert.True(MathF.Abs(expected - actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void World_transforms_compose_parent_rotation_offset_and_scale()
    {
        var sk = new Skeleton(SkeletalFixture.Arm());
        var root = sk.FindBone("root")!;
        var hand = sk.FindBone("hand")!;
        // Root turned 90° counter-clockwise: the hand's offset (5, 0) points up, to (10, 5).
        Near(10, hand.WorldX);
        Near(5, hand.WorldY);
        Near(90, hand.WorldRotation);
        // A point (1, 0) of the hand, scaled 2 and turned 90°: two units further up.
        var p = hand.LocalToWorld(new Vector2(1, 0));
        Near(10, p.X);
        Near(7, p.Y);

        // Changing a local value does not by itself make the world values current, hence the
        // update call before reading. Root is now at (10, 3) turned 180°, so the hand's offset (5,
        // 0) becomes (-5, 0) and lands on (5, 3).
        root.Rotation = 180;
        root.Y = 3;
        sk.UpdateWorldTransform();
        Near(5, hand.WorldX);
        Near(3, hand.WorldY);
        // 180° and -180° are the same turn, so the sign is ignored.
        Near(180, MathF.Abs(hand.WorldRotation));
    }

    /// <summary>
    /// Samples before, between, on and after the keys. At 0.25 s the hand has done a quarter of its
    /// 90° and the root an eighth of its way, 4 × 0.125 = 0.5. At -1 s and 5 s the first and last
    /// keys hold.
    /// </summary>
    public static TheoryData<float, float, float, float, float, bool> WaveAt => new()
    {
        // time, hand rotation, root x, root y, glow alpha, glow shows "open"
        { -1f, 0f, 10f, 0f, 0f, false },
        { 0.25f, 22.5f, 10.5f, -0.25f, 0f, false },
        { 0.5f, 45f, 11f, -0.5f, 0f, true },
        { 1.5f, 90f, 13f, -1.5f, 0.5f, true },
        { 2f, 0f, 14f, -2f, 1f, true },
        { 5f, 0f, 14f, -2f, 1f, true },
    };

    [Theory]
    [MemberData(nameof(WaveAt))]
    public void Timelines_interpolate_hold_before_and_after_and_step_where_keyed(float time, float rotation, float rootX, float rootY, float alpha, bool open)
    {
        var data = SkeletalFixture.Arm();
        var sk = new Skeleton(data);
        var anim = new Kiln.Skeletal.Animation(data, data.animations[0]);
        // The duration equals the time of the last key.
        Assert.Equal(2f, anim.Duration);
        anim.Apply(sk, time);
        Near(rotation, sk.FindBone("hand")!.Rotation);
        Near(rootX, sk.FindBone("root")!.X);
        Near(rootY, sk.FindBone("root")!.Y);
        var glow = sk.FindSlot("glow")!;
        Near(alpha, glow.Color.a);
        // Before its first attachment key the slot keeps its setup attachment (none).
        Assert.Equal(open ? "open" : null, glow.Attachment?.name);
    }

    [Fact]
    public void Eased_keys_follow_their_curve()
    {
        // Time 1 lies halfway between keys at 0 and 2. Easing in gives 0.5² = 0.25 and easing out
        // mirrors it to 0.75. A stepped key stays at 0 right up to the next key.
        Near(0.25f, Kiln.Skeletal.Animation.Progress(0, 2, 1, KeyCurve.EaseIn));
        Near(0.75f, Kiln.Skeletal.Animation.Progress(0, 2, 1, KeyCurve.EaseOut));
        Near(0.125f, Kiln.Skeletal.Animation.Progress(0, 1, 0.25f, KeyCurve.EaseInOut));
        Near(0f, Kiln.Skeletal.Animation.Progress(0, 1, 0.99f, KeyCurve.Stepped));
    }

    /// <summary>
    /// Each case damages a fresh copy in one place. Bones and slots are checked when a Skeleton is
    /// built, animations when an AnimationState is built.
    /// </summary>
    [Fact]
    public void Bad_setups_are_refused_with_the_name_at_fault()
    {
        var after = SkeletalFixture.Arm();
        // Reversing puts the hand before its parent; a parent has to come earlier in the list.
        after.bones.Reverse();
        Assert.Contains("'hand'", Assert.Throws<SkeletonException>(() => new Skeleton(after)).Message);

        var slot = SkeletalFixture.Arm();
        slot.slots[0].bone = "tail";
        Assert.Contains("'tail'", Assert.Throws<SkeletonException>(() => new Skeleton(slot)).Message);

        var line = SkeletalFixture.Arm();
        line.animations[0].bones[0].bone = "paw";
        Assert.Contains("'paw'", Assert.Throws<SkeletonException>(() => new AnimationState(line)).Message);

        var order = SkeletalFixture.Arm();
        // The root's keys now run from 2 s to 0 s, and unsorted keys are rejected, not sorted.
        order.animations[0].bones[1].keys.Reverse();
        Assert.Contains("time order", Assert.Throws<SkeletonException>(() => new AnimationState(order)).Message);

        // An unknown animation name is the caller's mistake, not bad data, so it surfaces as an
        // ArgumentException at the call.
        Assert.Throws<ArgumentException>(() => new AnimationState(SkeletalFixture.Arm()).SetAnimation(0, "dance", false));
    }
}
