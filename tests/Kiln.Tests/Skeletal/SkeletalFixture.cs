/*
 * Supplies the skeleton data shared by the skeletal tests, with values picked so that expected
 * poses can be worked out by hand. Each call builds new objects, so a test may reorder, rename or
 * extend its copy without affecting another.
 */
using Kiln.Core;
using Kiln.Skeletal;

namespace Kiln.Tests.Skeletal;

/// <summary>A two-bone arm: "root" at (10, 0) turned 90°, "hand" 5 along it scaled 2, one slot on each.</summary>
internal static class SkeletalFixture
{
    public static SkeletonData Arm()
    {
        var data = new SkeletonData { name = "arm" };
        data.bones.Add(new BoneData { name = "root", x = 10, y = 0, rotation = 90 });
        data.bones.Add(new BoneData { name = "hand", parent = "root", x = 5, y = 0, scaleX = 2, scaleY = 2 });
        data.attachments.Add(new AttachmentData { name = "closed", image = "ui://P/closed", width = 2, height = 2 });
        data.attachments.Add(new AttachmentData { name = "open", image = "ui://P/open", width = 2, height = 2 });
        data.slots.Add(new SlotData { name = "body", bone = "root", attachment = "closed" });
        data.slots.Add(new SlotData { name = "glow", bone = "hand", attachment = "", color = new Color(1, 1, 1, 0) });
        var wave = new AnimationData { name = "wave" };
        // Turns evenly from 0 to 90 during the first second. The stepped key then holds 90 until 2
        // s, where the angle drops to 0 at once.
        wave.bones.Add(new BoneTimelineData
        {
            bone = "hand", property = BoneProperty.Rotate,
            keys = { new BoneKey { time = 0, x = 0 }, new BoneKey { time = 1, x = 90, curve = KeyCurve.Stepped }, new BoneKey { time = 2, x = 0 } },
        });
        // Keys are offsets from the setup position (10, 0): halfway, at 1 s, the root stands at
        // (12, -1).
        wave.bones.Add(new BoneTimelineData
        {
            bone = "root", property = BoneProperty.Translate,
            keys = { new BoneKey { time = 0, x = 0, y = 0 }, new BoneKey { time = 2, x = 4, y = -2 } },
        });
        // The image appears at 0.5 s while alpha is still 0; alpha then rises from 1 s to 2 s and
        // is 0.5 at 1.5 s.
        wave.slots.Add(new SlotTimelineData
        {
            slot = "glow",
            attachments = { new AttachmentKey { time = 0.5f, name = "open" } },
            colors = { new ColorKey { time = 1, color = new Color(1, 1, 1, 0) }, new ColorKey { time = 2, color = new Color(1, 1, 1, 1) } },
        });
        data.animations.Add(wave);
        return data;
    }
}
