/*
 * Adds eight keyframed clips to a cat model under construction. AddTo appends one ClipBuild after
 * another to the model's clip list, and each track names a bone and gives its keys as pairs of
 * time and value. CatModel.Build calls it last, after the bones and the mesh. The idle, jump,
 * stand-up and eating clips end on the values they began with, so they can repeat without a jump,
 * while the looking and failed clips end in a held pose.
 */
using System.Numerics;

namespace Mewpan.Content.Models;

/// <summary>The cat's clips, keyed by hand: two idle poses, waiting jumps, looking, eating and disappointment.</summary>
public static class CatClips
{
    /// <summary>
    /// The same names as the clips added below, in the same order. Nothing ties the two together,
    /// so a clip that is added or renamed must be changed in both places.
    /// </summary>
    public static readonly string[] Names = { "Idle0", "Idle1", "Jump", "StandUp", "ToLookLeft", "ToLookRight", "Eating", "Failed" };

    /// <summary>
    /// Bones are named by plain strings, so renaming one in the rig means changing its tracks here
    /// as well. Eating has no lead-in: its first keys already hold the chest, neck and head bent,
    /// and only the head and tail move from there.
    /// </summary>
    public static void AddTo(ModelBuild m, CatRig rig)
    {
        // Size matters only for the height of the jump, the one distance in these clips. Rotations
        // and scale factors suit a cat of any size as they are.
        float s = rig.Size;
        // The rest value for rotations and moves; Vector3.One plays that part for scales.
        var v0 = Vector3.Zero;

        // Idle 0: calm breathing and a slow tail sway.
        m.Clips.Add(new ClipBuild("Idle0")
            .Scale("spine", (0, Vector3.One), (1, new Vector3(1.03f, 0.985f, 1.03f)), (2, Vector3.One))
            .Rotate("head", (0, v0), (1, new Vector3(-3, 0, 0)), (2, v0))
            .Rotate("tail_0", (0, new Vector3(0, 0, -8)), (1, new Vector3(0, 0, 8)), (2, new Vector3(0, 0, -8)))
            .Rotate("tail_2", (0, new Vector3(0, 0, -10)), (1, new Vector3(0, 0, 10)), (2, new Vector3(0, 0, -10))));

        // Idle 1: a curious head tilt, twitching ear and a livelier tail.
        m.Clips.Add(new ClipBuild("Idle1")
            .Rotate("head", (0, new Vector3(0, 0, 12)), (0.8f, new Vector3(-4, 6, 14)), (1.6f, new Vector3(0, 0, 12)))
            .Rotate("ear_L", (0, v0), (0.2f, new Vector3(0, 0, -20)), (0.4f, v0), (1.6f, v0))
            .Rotate("tail_0", (0, new Vector3(0, 0, -15)), (0.4f, new Vector3(0, 0, 15)), (0.8f, new Vector3(0, 0, -15)), (1.2f, new Vector3(0, 0, 15)), (1.6f, new Vector3(0, 0, -15)))
            .Rotate("tail_1", (0, new Vector3(0, 0, 12)), (0.4f, new Vector3(0, 0, -12)), (0.8f, new Vector3(0, 0, 12)), (1.2f, new Vector3(0, 0, -12)), (1.6f, new Vector3(0, 0, 12))));

        // Jump: crouch, leap with the front paws up, land with a squash.
        float hop = 0.32f * s;
        // The second move key holds the cat on the ground until 0.12 while it crouches. It is
        // stretched at 0.22, highest at 0.32, lands squashed at 0.5 and is back at rest by 0.6.
        // Moving one of these times means moving its partners in the other tracks. With Size 0.5
        // the hop is 0.16 high.
        m.Clips.Add(new ClipBuild("Jump")
            .Move("root", (0, v0), (0.12f, v0), (0.32f, new Vector3(0, hop, 0)), (0.5f, v0), (0.6f, v0))
            .Scale("root", (0, Vector3.One), (0.12f, new Vector3(1.1f, 0.85f, 1.1f)), (0.22f, new Vector3(0.92f, 1.12f, 0.92f)), (0.5f, new Vector3(1.08f, 0.9f, 1.08f)), (0.6f, Vector3.One))
            .Rotate("leg_FL", (0, v0), (0.22f, new Vector3(-60, 0, 0)), (0.45f, new Vector3(-20, 0, 0)), (0.6f, v0))
            .Rotate("leg_FR", (0, v0), (0.22f, new Vector3(-60, 0, 0)), (0.45f, new Vector3(-20, 0, 0)), (0.6f, v0))
            .Rotate("ear_L", (0, v0), (0.3f, new Vector3(0, 0, 15)), (0.6f, v0))
            .Rotate("ear_R", (0, v0), (0.3f, new Vector3(0, 0, -15)), (0.6f, v0))
            .Rotate("tail_0", (0, v0), (0.32f, new Vector3(-25, 0, 0)), (0.6f, v0)));

        // Stand up on the hind legs and beg with the front paws.
        m.Clips.Add(new ClipBuild("StandUp")
            .Rotate("spine", (0, v0), (0.3f, new Vector3(-28, 0, 0)), (0.7f, new Vector3(-28, 0, 0)), (1f, v0))
            .Rotate("head", (0, v0), (0.3f, new Vector3(22, 0, 0)), (0.5f, new Vector3(22, 0, 8)), (0.7f, new Vector3(22, 0, -8)), (1f, v0))
            .Rotate("leg_FL", (0, v0), (0.3f, new Vector3(-70, 0, 0)), (0.5f, new Vector3(-95, 0, 0)), (0.7f, new Vector3(-70, 0, 0)), (1f, v0))
            .Rotate("leg_FR", (0, v0), (0.3f, new Vector3(-70, 0, 0)), (0.5f, new Vector3(-50, 0, 0)), (0.7f, new Vector3(-70, 0, 0)), (1f, v0))
            .Rotate("leg_BL", (0, v0), (0.3f, new Vector3(28, 0, 0)), (0.7f, new Vector3(28, 0, 0)), (1f, v0))
            .Rotate("leg_BR", (0, v0), (0.3f, new Vector3(28, 0, 0)), (0.7f, new Vector3(28, 0, 0)), (1f, v0)));

        // Look towards a neighbour and hold.
        foreach (var (name, yaw) in new[] { ("ToLookLeft", 40f), ("ToLookRight", -40f) })
        {
            // The sign of yaw mirrors the clip. For 40 the head turns to (-6, 40, 6), the neck by
            // 12 and the chest by 6, so the turn is spread over the upper body. The last two keys
            // of each track are equal, which holds the pose up to 1; the chest arrives slightly
            // later than the head.
            m.Clips.Add(new ClipBuild(name)
                .Rotate("head", (0, v0), (0.25f, new Vector3(-6, yaw, yaw * 0.15f)), (1f, new Vector3(-6, yaw, yaw * 0.15f)))
                .Rotate("neck", (0, v0), (0.25f, new Vector3(0, yaw * 0.3f, 0)), (1f, new Vector3(0, yaw * 0.3f, 0)))
                .Rotate("chest", (0, v0), (0.3f, new Vector3(0, yaw * 0.15f, 0)), (1f, new Vector3(0, yaw * 0.15f, 0))));
        }

        // Eating: the head dips to the plate and chews.
        m.Clips.Add(new ClipBuild("Eating")
            .Rotate("chest", (0, new Vector3(25, 0, 0)), (0.5f, new Vector3(25, 0, 0)))
            .Rotate("neck", (0, new Vector3(15, 0, 0)), (0.5f, new Vector3(15, 0, 0)))
            .Rotate("head", (0, new Vector3(20, 0, 0)), (0.12f, new Vector3(30, 0, 4)), (0.25f, new Vector3(20, 0, 0)), (0.37f, new Vector3(30, 0, -4)), (0.5f, new Vector3(20, 0, 0)))
            .Rotate("tail_1", (0, new Vector3(0, 0, 18)), (0.25f, new Vector3(0, 0, -18)), (0.5f, new Vector3(0, 0, 18))));

        // Failed: ears fold back, the head and tail droop, a sad sigh.
        m.Clips.Add(new ClipBuild("Failed")
            .Rotate("head", (0, v0), (0.4f, new Vector3(18, 0, 0)), (1.2f, new Vector3(22, 0, 6)), (2f, new Vector3(18, 0, 0)))
            .Rotate("ear_L", (0, v0), (0.3f, new Vector3(-35, 0, -35)), (2f, new Vector3(-35, 0, -35)))
            .Rotate("ear_R", (0, v0), (0.3f, new Vector3(-35, 0, 35)), (2f, new Vector3(-35, 0, 35)))
            .Scale("spine", (0, Vector3.One), (0.5f, new Vector3(1.04f, 0.94f, 1.04f)), (2f, new Vector3(1.04f, 0.94f, 1.04f)))
            .Rotate("tail_0", (0, v0), (0.5f, new Vector3(60, 0, 0)), (2f, new Vector3(60, 0, 0)))
            .Rotate("tail_1", (0, v0), (0.5f, new Vector3(30, 0, 0)), (2f, new Vector3(30, 0, 0))));
    }
}
