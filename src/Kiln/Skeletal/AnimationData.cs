/*
 * Holds an animation's timelines as plain mutable data and derives the duration from their keys;
 * Animation resolves the names and checks key order when it is built from this.
 */
namespace Kiln.Skeletal;

/// <summary>A named animation: keyed timelines of bones and slots. Its duration is its last key's time.</summary>
[Serializable]
public sealed class AnimationData
{
    public string name = "";
    public List<BoneTimelineData> bones = new();
    public List<SlotTimelineData> slots = new();

    /// <summary>
    /// Scans the keys on each read, which is why Animation stores the result. Starting from 0 gives
    /// an animation without keys a duration of 0.
    /// </summary>
    public float Duration
    {
        get
        {
            float d = 0f;
            foreach (var t in bones)
            {
                foreach (var k in t.keys)
                {
                    d = Math.Max(d, k.time);
                }
            }
            foreach (var t in slots)
            {
                foreach (var k in t.attachments)
                {
                    d = Math.Max(d, k.time);
                }
                foreach (var k in t.colors)
                {
                    d = Math.Max(d, k.time);
                }
            }
            return d;
        }
    }
}
