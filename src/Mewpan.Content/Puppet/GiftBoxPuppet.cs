/*
 * Builds the gift box animation as indented JSON text. Json lists the bones, the images
 * (attachments) and the slots that tie the two together, then takes the timed keys from BoneLines
 * and SlotLines. The parts refer to one another by name strings alone, so renaming a bone, slot or
 * attachment means changing each mention. The counts of eight rays and four sparkles are repeated
 * in the loops of all three methods and must agree. Much of the timing turns on 0.95, when the lid
 * lets go, and the animation's last keys are at 2.
 */
using System.Text.Json.Nodes;

namespace Mewpan.Content.Puppet;

/// <summary>
/// The gacha's draw animation as a template document: a gift box on a skeleton that shakes,
/// squashes, throws its lid off and bursts into light, confetti and a rising star. Its images
/// are the "puppet_*" images of the UI package; its one animation is "animation".
/// Skeleton units: one unit is about 140 UI units on a 1920-high screen; y up, origin under the box.
/// </summary>
internal static class GiftBoxPuppet
{
    public const string Address = "UI/Puppet/GaChaPuppet.prefab";

    private const string Ui = "ui://UI/";
    /// <summary>
    /// Offsets from the burst point that the pieces reach at time 1.5. The length of this table
    /// also sets how many confetti bones, slots and timelines are made.
    /// </summary>
    private static readonly (float X, float Y)[] Confetti =
    {
        (-2.1f, 1.6f), (2.0f, 1.9f), (-1.4f, 2.6f), (1.5f, 2.7f), (-2.5f, 0.5f), (2.6f, 0.7f), (-0.6f, 3.0f), (0.7f, 3.1f),
    };

    public static string Json()
    {
        // Box and lid hang from "shake", so one wobble and squash moves them together, while the
        // glow and star hang from "root" and stay out of it.
        var bones = new JsonArray
        {
            Bone("root", "", 0, -1.3f),
            Bone("shake", "root", 0, 0),
            Bone("box", "shake", 0, 0.86f),
            Bone("lid", "shake", 0, 1.86f),
            Bone("glow", "root", 0, 2.3f),
            Bone("star", "root", 0, 1.5f),
        };
        for (int i = 0; i < 8; i++)
        {
            // Eight steps of 45 degrees fill the full circle. As children of "glow", the rays also
            // take on its turning and scaling.
            bones.Add(Bone("ray" + i, "glow", 0, 0, i * 45f));
        }
        for (int i = 0; i < Confetti.Length; i++)
        {
            bones.Add(Bone("confetti" + i, "root", 0, 1.6f, i * 37f));
        }
        for (int i = 0; i < 4; i++)
        {
            // Even sparkles go left and odd ones right, each further out than the last; the first
            // two sit above the glow's centre and the others below: (-1.1, 0.9), (1.3, 0.9),
            // (-1.5, -0.36), (1.7, -0.36).
            bones.Add(Bone("sparkle" + i, "glow", (i % 2 == 0 ? -1 : 1) * (1.1f + i * 0.2f), (i < 2 ? 1 : -0.4f) * 0.9f));
        }

        var attachments = new JsonArray
        {
            Attachment("shadow", "puppet_shadow", 0, 0, 2.6f, 0.7f),
            Attachment("box", "puppet_box", 0, 0, 2.14f, 1.71f),
            Attachment("lid", "puppet_lid", 0, 0.2f, 2.43f, 1.43f),
            Attachment("glow", "puppet_glow", 0, 0, 4.2f, 4.2f),
            Attachment("ray", "puppet_ray", 0, 1.6f, 0.85f, 3f, 0),
            Attachment("star", "puppet_star", 0, 0, 0.9f, 0.9f),
            Attachment("sparkle", "puppet_sparkle", 0, 0, 0.55f, 0.55f),
        };
        // These names build the confetti attachments here and are passed to SlotLines, which picks
        // from them, so both sides agree as long as they share this array.
        string[] colours = { "pink", "blue", "mint" };
        foreach (var c in colours)
        {
            attachments.Add(Attachment("confetti_" + c, "puppet_confetti_" + c, 0, 0, 0.34f, 0.2f));
        }

        var slots = new JsonArray
        {
            Slot("shadow", "root", "shadow", "#FFFFFFFF"),
            Slot("glow", "glow", "glow", "#FFFFFF00"),
        };
        // The eight ray slots share the single "ray" attachment and differ just in their bone.
        // They start with zero alpha and are faded in by SlotLines.
        for (int i = 0; i < 8; i++)
        {
            // Rays point outward from the glow: a ray bone turned a, its image along the bone's y.
            slots.Add(Slot("ray" + i, "ray" + i, "ray", "#FFFFFF00"));
        }
        slots.Add(Slot("box", "box", "box", "#FFFFFFFF"));
        slots.Add(Slot("lid", "lid", "lid", "#FFFFFFFF"));
        for (int i = 0; i < Confetti.Length; i++)
        {
            slots.Add(Slot("confetti" + i, "confetti" + i, "", "#FFFFFFFF"));
        }
        for (int i = 0; i < 4; i++)
        {
            slots.Add(Slot("sparkle" + i, "sparkle" + i, "", "#FFFFFFFF"));
        }
        slots.Add(Slot("star", "star", "", "#FFFFFFFF"));

        var animation = new JsonObject { ["name"] = "animation", ["bones"] = BoneLines(), ["slots"] = SlotLines(colours) };
        var data = new JsonObject
        {
            ["name"] = "GaChaPuppet",
            ["bones"] = bones,
            ["slots"] = slots,
            ["attachments"] = attachments,
            ["animations"] = new JsonArray { animation },
        };
        var doc = new JsonObject
        {
            ["name"] = "GaChaPuppet",
            ["components"] = new JsonArray { new JsonObject { ["type"] = "SkeletonAnimation", ["skeletonData"] = data } },
        };
        return doc.ToJsonString(new System.Text.Json.JsonSerializerOptions { WriteIndented = true });
    }

    /// <summary>
    /// Returns the bone timelines in a new array. A JsonNode can have one parent at most, so the
    /// nodes are built afresh on each call and not kept for reuse.
    /// </summary>
    private static JsonArray BoneLines()
    {
        var lines = new JsonArray();
        // The box wobbles harder and harder, squashes, then springs up as the lid flies.
        var shake = new List<(float, float, float, string)> { (0, 0, 0, "EaseInOut") };
        float[] swing = { -6, 7, -9, 10, -12, 12, -9, 6 };
        for (int i = 0; i < swing.Length; i++)
        {
            // Swings fall at 0.1, 0.2 and so on to 0.8, before the return to zero at 0.95. A tenth
            // swing would land at 1.0 and put the keys out of order.
            shake.Add((0.1f + i * 0.1f, swing[i], 0, "EaseInOut"));
        }
        shake.Add((0.95f, 0, 0, "Linear"));
        lines.Add(Line("shake", "Rotate", shake));
        // Width and height change in opposite directions, which keeps the box's bulk about the
        // same: 1.12 by 0.86 at the deepest squash, then 0.94 by 1.1 as it springs up.
        lines.Add(Line("shake", "Scale", new() { (0, 1, 1, "Linear"), (0.7f, 1.02f, 0.98f, "EaseIn"), (0.95f, 1.12f, 0.86f, "EaseOut"), (1.05f, 0.94f, 1.1f, "EaseInOut"), (1.2f, 1, 1, "Linear") }));
        // The lid leaves at the moment of the deepest squash, tops out at 1.15 and drops to the
        // right until 1.7, when its slot's colour has faded to nothing.
        lines.Add(Line("lid", "Translate", new() { (0.95f, 0, 0, "EaseOut"), (1.15f, 0.5f, 1.6f, "EaseIn"), (1.7f, 2.2f, -0.8f, "Linear") }));
        lines.Add(Line("lid", "Rotate", new() { (0.95f, 0, 0, "Linear"), (1.7f, -75, 0, "Linear") }));
        // This scale also multiplies the rays and sparkles below the glow, so their own scale keys
        // come on top of it.
        lines.Add(Line("glow", "Scale", new() { (0.95f, 0.1f, 0.1f, "EaseOut"), (1.35f, 1.25f, 1.25f, "EaseInOut"), (2f, 1.05f, 1.05f, "Linear") }));
        lines.Add(Line("glow", "Rotate", new() { (0.95f, 0, 0, "Linear"), (2f, 30, 0, "Linear") }));
        // The first key is at 1, the time at which SlotLines puts the star image in its slot.
        lines.Add(Line("star", "Translate", new() { (1f, 0, -0.3f, "EaseOut"), (1.45f, 0, 1.0f, "EaseInOut"), (2f, 0, 0.8f, "Linear") }));
        lines.Add(Line("star", "Scale", new() { (1f, 0.2f, 0.2f, "EaseOut"), (1.45f, 2.1f, 2.1f, "EaseInOut"), (2f, 1.8f, 1.8f, "Linear") }));
        lines.Add(Line("star", "Rotate", new() { (1f, -30, 0, "EaseOut"), (1.6f, 10, 0, "EaseInOut"), (2f, 0, 0, "Linear") }));
        for (int i = 0; i < 8; i++)
        {
            lines.Add(Line("ray" + i, "Scale", new() { (0.95f, 0.3f, 0.2f, "EaseOut"), (1.4f, 1, 1, "Linear"), (2f, 1.1f, 1.05f, "Linear") }));
        }
        for (int i = 0; i < Confetti.Length; i++)
        {
            var (x, y) = Confetti[i];
            // Each piece flies out to its table offset, then drifts 15% wider and falls by 0.9.
            // Piece 0 goes from (0, 0) to (-2.1, 1.6) and ends at (-2.415, 0.7).
            lines.Add(Line("confetti" + i, "Translate", new() { (1f, 0, 0, "EaseOut"), (1.5f, x, y, "EaseIn"), (2f, x * 1.15f, y - 0.9f, "Linear") }));
            // One and a half turns, in alternating directions.
            lines.Add(Line("confetti" + i, "Rotate", new() { (1f, 0, 0, "Linear"), (2f, (i % 2 == 0 ? 1 : -1) * 540, 0, "Linear") }));
        }
        for (int i = 0; i < 4; i++)
        {
            // Sparkles start at 1.1, 1.22, 1.34 and 1.46. The last key is capped at 2, which works
            // for four because the latest third key is at 1.96; a fifth sparkle would have its
            // third key at 2.08, after the capped one. SlotLines repeats this start time and must
            // change with it.
            float t = 1.1f + i * 0.12f;
            lines.Add(Line("sparkle" + i, "Scale", new() { (t, 0, 0, "EaseOut"), (t + 0.25f, 1.3f, 1.3f, "EaseIn"), (t + 0.5f, 0.2f, 0.2f, "EaseOut"), (Math.Min(2f, t + 0.75f), 1, 1, "Linear") }));
        }
        return lines;
    }

    /// <summary>
    /// Returns the slot timelines: colour keys fade a slot through its alpha, and attachment keys
    /// set the time at which an image is put in it.
    /// </summary>
    private static JsonArray SlotLines(string[] colours)
    {
        var lines = new JsonArray
        {
            new JsonObject { ["slot"] = "glow", ["colors"] = Colours((0.95f, "#FFFFFF00"), (1.15f, "#FFFFFFFF"), (2f, "#FFFFFFDD")) },
            new JsonObject { ["slot"] = "lid", ["colors"] = Colours((1.35f, "#FFFFFFFF"), (1.7f, "#FFFFFF00")) },
            new JsonObject { ["slot"] = "star", ["attachments"] = new JsonArray { Key(1f, "star") } },
        };
        for (int i = 0; i < 8; i++)
        {
            lines.Add(new JsonObject { ["slot"] = "ray" + i, ["colors"] = Colours((0.95f, "#FFFFFF00"), (1.25f, "#FFFFFFE0"), (2f, "#FFFFFFA0")) });
        }
        for (int i = 0; i < Confetti.Length; i++)
        {
            // The image is set at 1, as the piece starts to move, and fades between 1.6 and 2. The
            // remainder deals out the colours in turn: pieces 0, 3 and 6 are pink, 1, 4 and 7
            // blue, 2 and 5 mint.
            lines.Add(new JsonObject
            {
                ["slot"] = "confetti" + i,
                ["attachments"] = new JsonArray { Key(1f, "confetti_" + colours[i % colours.Length]) },
                ["colors"] = Colours((1.6f, "#FFFFFFFF"), (2f, "#FFFFFF00")),
            });
        }
        for (int i = 0; i < 4; i++)
        {
            // The image appears at the same time as the first scale key, whose size is zero, so
            // the sparkle grows from nothing.
            lines.Add(new JsonObject { ["slot"] = "sparkle" + i, ["attachments"] = new JsonArray { Key(1.1f + i * 0.12f, "sparkle") } });
        }
        return lines;
    }

    private static JsonObject Bone(string name, string parent, float x, float y, float rotation = 0)
        => new() { ["name"] = name, ["parent"] = parent, ["x"] = x, ["y"] = y, ["rotation"] = rotation };

    private static JsonObject Attachment(string name, string image, float x, float y, float w, float h, float rotation = 0)
        => new() { ["name"] = name, ["image"] = Ui + image, ["x"] = x, ["y"] = y, ["rotation"] = rotation, ["width"] = w, ["height"] = h };

    private static JsonObject Slot(string name, string bone, string attachment, string colour)
        => new() { ["name"] = name, ["bone"] = bone, ["attachment"] = attachment, ["color"] = colour };

    private static JsonObject Key(float time, string name) => new() { ["time"] = time, ["name"] = name };

    private static JsonArray Colours(params (float Time, string Colour)[] keys)
    {
        var a = new JsonArray();
        foreach (var (t, c) in keys)
        {
            a.Add(new JsonObject { ["time"] = t, ["color"] = c, ["curve"] = "EaseOut" });
        }
        return a;
    }

    /// <summary>
    /// The meaning of X and Y depends on the property: offsets for Translate, factors for Scale,
    /// and for Rotate an angle in X with Y left at zero. Keys are written in the order given and
    /// not sorted, so callers must list them by rising time.
    /// </summary>
    private static JsonObject Line(string bone, string property, List<(float T, float X, float Y, string Curve)> keys)
    {
        var a = new JsonArray();
        foreach (var (t, x, y, curve) in keys)
        {
            a.Add(new JsonObject { ["time"] = t, ["x"] = x, ["y"] = y, ["curve"] = curve });
        }
        return new JsonObject { ["bone"] = bone, ["property"] = property, ["keys"] = a };
    }

}
