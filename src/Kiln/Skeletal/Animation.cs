/*
 * Turns keyed timelines into a pose. The constructor resolves each timeline's bone or slot name to
 * an index and checks key order; Apply then uses those indices on a skeleton, finding the
 * neighbouring keys by binary search and blending between them. An instance holds no playback time
 * and writes only to the skeleton it is given, so it can pose several skeletons built from the
 * same data. Apply neither resets unkeyed properties nor updates world matrices, so callers do
 * that before and after it.
 */
using Kiln.Core;

namespace Kiln.Skeletal;

/// <summary>An animation bound to a skeleton's bones and slots, applied at a time onto its current pose.</summary>
public sealed class Animation
{
    private readonly (int Bone, BoneTimelineData Line)[] _bones;
    private readonly (int Slot, SlotTimelineData Line)[] _slots;

    /// <summary>Binds the timelines by name; throws <see cref="SkeletonException"/> for a timeline of an unknown bone or slot or keys out of time order.</summary>
    public Animation(SkeletonData skeleton, AnimationData data)
    {
        Data = data;
        Name = data.name;
        // Computed once, while the timeline objects stay shared with the data: keys edited
        // afterwards are sampled but neither rechecked nor counted in this duration.
        Duration = data.Duration;
        // ToArray runs the lazy query here, so a bad timeline throws from the constructor and not
        // in the middle of a frame. The index also fits Skeleton.Bones, which is built in the
        // data's order.
        _bones = data.bones.Select(t =>
        {
            int b = skeleton.FindBone(t.bone);
            if (b < 0)
            {
                throw new SkeletonException($"animation '{data.name}': timeline of unknown bone '{t.bone}'");
            }
            Ordered(t.keys.Select(k => k.time), data.name, t.bone);
            return (b, t);
        }).ToArray();
        _slots = data.slots.Select(t =>
        {
            int s = skeleton.FindSlot(t.slot);
            if (s < 0)
            {
                throw new SkeletonException($"animation '{data.name}': timeline of unknown slot '{t.slot}'");
            }
            Ordered(t.attachments.Select(k => k.time), data.name, t.slot);
            Ordered(t.colors.Select(k => k.time), data.name, t.slot);
            return (s, t);
        }).ToArray();
    }

    public AnimationData Data { get; }

    public string Name { get; }

    public float Duration { get; }

    /// <summary>Sets every keyed property to its value at <paramref name="time"/> seconds (before the first key: the first key; after the last: the last).</summary>
    public void Apply(Skeleton skeleton, float time)
    {
        foreach (var (index, line) in _bones)
        {
            if (line.keys.Count == 0)
            {
                continue;
            }
            var bone = skeleton.Bones[index];
            var (x, y) = Sample(line.keys, time);
            // Values build on the setup pose, not the current one, so a later animation replaces
            // an earlier one's result: with a setup rotation of 30 and a key of 15 the bone ends
            // at 45 whatever was there before.
            switch (line.property)
            {
                case BoneProperty.Rotate:
                    bone.Rotation = bone.Data.rotation + x;
                    break;
                case BoneProperty.Translate:
                    bone.X = bone.Data.x + x;
                    bone.Y = bone.Data.y + y;
                    break;
                case BoneProperty.Scale:
                    bone.ScaleX = bone.Data.scaleX * x;
                    bone.ScaleY = bone.Data.scaleY * y;
                    break;
            }
        }
        foreach (var (index, line) in _slots)
        {
            var slot = skeleton.Slots[index];
            if (line.attachments.Count > 0)
            {
                // Before the first key the slot keeps its setup attachment.
                int k = Last(line.attachments, time, static a => a.time);
                if (k >= 0)
                {
                    slot.SetAttachment(line.attachments[k].name);
                }
            }
            if (line.colors.Count > 0)
            {
                int k = Last(line.colors, time, static c => c.time);
                // Unlike attachments, a colour takes its first key's value even before that key's
                // time.
                if (k < 0)
                {
                    slot.Color = line.colors[0].color;
                }
                else if (k == line.colors.Count - 1)
                {
                    slot.Color = line.colors[k].color;
                }
                else
                {
                    var a = line.colors[k];
                    var b = line.colors[k + 1];
                    slot.Color = Color.Lerp(a.color, b.color, Progress(a.time, b.time, time, a.curve));
                }
            }
        }
    }

    /// <summary>The eased fraction of the way from key time <paramref name="t0"/> to <paramref name="t1"/>.</summary>
    public static float Progress(float t0, float t1, float time, KeyCurve curve)
    {
        // Keys sharing a time count as fully passed, which avoids dividing by zero. From 1 to 3
        // seconds, time 1.5 gives p = 0.25: EaseIn yields 0.0625, EaseOut 0.4375, EaseInOut 0.125,
        // and Stepped stays at 0 until p reaches 1.
        float p = t1 <= t0 ? 1f : Math.Clamp((time - t0) / (t1 - t0), 0f, 1f);
        return curve switch
        {
            KeyCurve.Stepped => p >= 1f ? 1f : 0f,
            KeyCurve.EaseIn => p * p,
            KeyCurve.EaseOut => 1f - (1f - p) * (1f - p),
            KeyCurve.EaseInOut => p < 0.5f ? 2f * p * p : 1f - 2f * (1f - p) * (1f - p),
            _ => p,
        };
    }

    /// <summary>
    /// Needs at least one key, which Apply ensures by skipping empty timelines. The earlier key's
    /// curve shapes the blend.
    /// </summary>
    private static (float X, float Y) Sample(List<BoneKey> keys, float time)
    {
        int k = Last(keys, time, static b => b.time);
        if (k < 0)
        {
            return (keys[0].x, keys[0].y);
        }
        if (k == keys.Count - 1)
        {
            return (keys[k].x, keys[k].y);
        }
        var a = keys[k];
        var b = keys[k + 1];
        float p = Progress(a.time, b.time, time, a.curve);
        return (a.x + (b.x - a.x) * p, a.y + (b.y - a.y) * p);
    }

    // The last key at or before the time; -1 before the first.
    private static int Last<T>(List<T> keys, float time, Func<T, float> at)
    {
        // Relies on the order checked at binding. Of keys with equal times the last wins: for
        // times 0, 1, 1, 2 and time 1, the search finds index 1, then 2, then rejects 3 and
        // returns 2.
        int lo = 0, hi = keys.Count - 1, found = -1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            if (at(keys[mid]) <= time)
            {
                found = mid;
                lo = mid + 1;
            }
            else
            {
                hi = mid - 1;
            }
        }
        return found;
    }

    private static void Ordered(IEnumerable<float> times, string animation, string owner)
    {
        float last = float.NegativeInfinity;
        foreach (var t in times)
        {
            // Equal times pass, which allows a sudden jump in value. NaN is refused because it
            // would break the binary search's comparisons.
            if (!(t >= last) || float.IsNaN(t))
            {
                throw new SkeletonException($"animation '{animation}': keys of '{owner}' are not in time order");
            }
            last = t;
        }
    }
}
