/*
 * Tests how AnimationState advances its tracks, raises Complete and poses a skeleton, using the
 * two-second "wave" of SkeletalFixture. Update moves track time, scaled by both the state and the
 * entry, and raises completions; Apply then writes the pose, so values on the bones are read only
 * after it.
 */
using Kiln.Skeletal;

namespace Kiln.Tests.Skeletal;

public sealed class AnimationStateTests
{
    [Fact]
    public void A_track_at_half_speed_completes_once_at_twice_the_duration_and_holds_its_last_frame()
    {
        var data = SkeletalFixture.Arm();
        var state = new AnimationState(data);
        var sk = new Skeleton(data);
        var entry = state.SetAnimation(0, "wave", false);
        entry.TimeScale = 0.5f;
        var done = new List<TrackEntry>();
        entry.Complete += done.Add;

        // At half speed 239 updates of 1/60 s give about 1.99 s of the 2 s animation, just short
        // of the end. Two more updates follow instead of one, to absorb rounding in the summed
        // floats.
        for (int i = 0; i < 239; i++)
        {
            state.Update(1f / 60);
        }
        Assert.Empty(done);
        state.Update(1f / 60);
        state.Update(1f / 60);
        Assert.Equal(new[] { entry }, done);
        Assert.True(entry.IsComplete);

        state.Update(10f);
        Assert.Single(done);
        state.Apply(sk);
        // Held at the last key: setup x of 10 plus the keyed offset 4.
        Assert.Equal(14f, sk.FindBone("root")!.X, 3);
    }

    [Fact]
    public void A_looping_track_completes_at_every_pass_and_the_state_scale_multiplies_the_track_scale()
    {
        var state = new AnimationState(SkeletalFixture.Arm()) { TimeScale = 2f };
        var entry = state.SetAnimation(0, "wave", true);
        entry.TimeScale = 0.5f;
        int passes = 0;
        entry.Complete += _ => passes++;
        // The scales multiply to 2 × 0.5 = 1. From 1.9 the next update reaches 6.1, passing 2, 4
        // and 6, so one call must report three passes.
        state.Update(1.9f);
        Assert.Equal(0, passes);
        state.Update(4.2f);
        Assert.Equal(3, passes);
        Assert.Equal(6.1f % 2f, entry.AnimationTime, 3);
    }

    [Fact]
    public void A_completion_handler_may_restart_its_track_and_the_new_entry_starts_from_zero()
    {
        var state = new AnimationState(SkeletalFixture.Arm());
        var first = state.SetAnimation(0, "wave", true);
        TrackEntry? second = null;
        int firstDone = 0;
        first.Complete += _ =>
        {
            firstDone++;
            second = state.SetAnimation(0, "wave", false);
        };
        // Seven seconds span three passes, yet the replaced entry reports only the first. The time
        // left over is not carried into its successor.
        state.Update(7f);
        Assert.Equal(1, firstDone);
        Assert.Same(second, state.GetCurrent(0));
        Assert.Equal(0f, second!.TrackTime);
        state.ClearTrack(0);
        Assert.Null(state.GetCurrent(0));
    }

    [Fact]
    public void A_higher_track_wins_where_both_key_a_bone_and_the_setup_pose_returns_elsewhere()
    {
        var data = SkeletalFixture.Arm();
        var hold = new AnimationData { name = "hold" };
        hold.bones.Add(new BoneTimelineData { bone = "root", property = BoneProperty.Translate, keys = { new BoneKey { time = 0, x = -10, y = 1 } } });
        data.animations.Add(hold);
        var sk = new Skeleton(data);
        var state = new AnimationState(data);
        state.SetAnimation(0, "wave", false);
        state.SetAnimation(1, "hold", false);
        state.Update(1f);
        state.Apply(sk);
        // The hold's offset of -10 cancels the setup x of 10. Wave alone would give 12 here, and a
        // sum of both tracks 2.
        Assert.Equal(0f, sk.FindBone("root")!.X, 4);
        Assert.Equal(90f, sk.FindBone("hand")!.Rotation, 4);
        state.ClearTrack(0);
        state.ClearTrack(1);
        // With no tracks left, Apply still writes: it puts the bones back to their setup values.
        state.Apply(sk);
        Assert.Equal(10f, sk.FindBone("root")!.X, 4);
        Assert.Equal(0f, sk.FindBone("hand")!.Rotation, 4);
    }
}
