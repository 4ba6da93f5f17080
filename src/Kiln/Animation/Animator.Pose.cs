/*
 * Binds clip channels to the objects they move and writes the blended pose. Bind resolves each
 * distinct channel of the controller's clips once, giving it a binding index that the parallel
 * arrays share, and records its rest value. Pose then clears the sums, adds the current state, the
 * next state or a frozen pose by fade weight through AddState, AddMotion and Accumulate, fills any
 * missing weight from the rest pose and writes the result. StateLength and StateLoops give the
 * state machine its timing from the same motions.
 */
using System.Numerics;
using Kiln.Core;

namespace Kiln.Animation;

public sealed partial class Animator
{
    // One clip as this animator plays it: channel i drives binding Map[i] (-1: nothing here).
    private sealed record Motion(AnimationClip? Clip, int[] Map);

    // What one binding drives, gathered while binding (a class, so the list of them needs no
    // code compiled at run time, as a list of structs or a tuple-keyed dictionary would).
    private sealed record Bound(Transform Target, IBlendShapeTarget? Shape, Action<float>? Float, ChannelKind Kind, int ShapeIndex, Vector4 Rest);

    /// <summary>
    /// Indexed by state, then by motion; for a blend tree the second index matches the order of its
    /// children.
    /// </summary>
    private Motion[][] _motions = Array.Empty<Motion[]>();
    private Transform?[] _targets = Array.Empty<Transform?>();
    private IBlendShapeTarget?[] _shapes = Array.Empty<IBlendShapeTarget?>();
    private Action<float>?[] _floats = Array.Empty<Action<float>?>();
    private ChannelKind[] _kinds = Array.Empty<ChannelKind>();
    private int[] _shapeIndex = Array.Empty<int>();
    // Four floats a binding: the rest pose, the running sum, the frozen pose and the last pose shown.
    private float[] _rest = Array.Empty<float>();
    private float[] _acc = Array.Empty<float>();
    private float[] _frozen = Array.Empty<float>();
    private float[] _last = Array.Empty<float>();
    /// <summary>
    /// Total weight each binding has received in the current Pose call; what it lacks of 1 comes
    /// from the rest pose.
    /// </summary>
    private float[] _weight = Array.Empty<float>();
    private bool _hasPose;

    /// <summary>The number of transform and blend-shape values this animator drives.</summary>
    public int boundValueCount => _targets.Length;

    /// <summary>
    /// The animator's own clips are searched before the controller's, so they win when names are
    /// equal. Returns null when neither has the name.
    /// </summary>
    private AnimationClip? FindClip(AnimatorController c, string clipName)
    {
        foreach (var clip in clips)
        {
            if (clip.name == clipName)
            {
                return clip;
            }
        }
        foreach (var clip in c.clips)
        {
            if (clip.name == clipName)
            {
                return clip;
            }
        }
        return null;
    }

    private void Bind(AnimatorController c)
    {
        // Maps a channel's path, kind, shape index and member to its binding, so clips that
        // animate the same value share one entry and can be blended together.
        var keys = new Dictionary<string, int>(StringComparer.Ordinal);
        var bound = new List<Bound>();
        var motions = new Motion[c.states.Count][];
        for (int s = 0; s < motions.Length; s++)
        {
            var st = c.states[s];
            var names = st.blendTree is { } tree ? tree.children.Select(ch => ch.motion).ToArray() : st.motion is { } m ? new[] { m } : Array.Empty<string>();
            motions[s] = new Motion[names.Length];
            for (int k = 0; k < names.Length; k++)
            {
                var clip = FindClip(c, names[k]);
                if (clip is null)
                {
                    Warn("clip " + names[k], $"Animator '{name}': state '{st.name}' plays clip '{names[k]}', which is neither on the model nor in the controller");
                    // The empty motion holds position k, so later children still line up with
                    // their thresholds.
                    motions[s][k] = new Motion(null, Array.Empty<int>());
                    continue;
                }
                var map = new int[clip.Channels.Count];
                for (int i = 0; i < map.Length; i++)
                {
                    var ch = clip.Channels[i];
                    var key = $"{ch.Path}\n{(int)ch.Kind}\n{ch.ShapeIndex}\n{ch.Member}";
                    if (keys.TryGetValue(key, out int b))
                    {
                        map[i] = b;
                        continue;
                    }
                    // Stays -1 on each early exit below, which makes AddMotion skip the channel.
                    // Failed channels are not entered in keys, so another clip with the same
                    // channel looks again.
                    map[i] = -1;
                    var t = AnimatorBindings.Find(transform, ch.Path);
                    IBlendShapeTarget? shape = null;
                    Action<float>? setter = null;
                    float current = 0;
                    // The shape target is assigned inside this test and used further down. A
                    // missing object, a missing shape target or a shape index past the count is
                    // skipped without a warning.
                    if (t is null || (ch.Kind == ChannelKind.BlendShape && ((shape = AnimatorBindings.ShapeTarget(t)) is null || ch.ShapeIndex >= shape.blendShapeCount)))
                    {
                        continue;
                    }
                    if (ch.Kind == ChannelKind.Float)
                    {
                        if (!AnimatorBindings.FloatMember(t, ch.Member, out var found, out current))
                        {
                            Warn("member " + ch.Member, $"Animator '{name}': clip '{clip.name}' animates '{ch.Path}' {ch.Member}, which is not a public float there");
                            continue;
                        }
                        setter = found;
                    }
                    b = bound.Count;
                    keys[key] = b;
                    map[i] = b;
                    // The rest value is read from the object as it stands now, so calling Bind on
                    // an already posed object makes that pose the rest pose.
                    bound.Add(new Bound(t, shape, setter, ch.Kind, ch.ShapeIndex, Rest(t, ch.Kind, shape, ch.ShapeIndex, current)));
                }
                motions[s][k] = new Motion(clip, map);
            }
        }
        _motions = motions;
        int n = bound.Count;
        _targets = new Transform?[n];
        _shapes = new IBlendShapeTarget?[n];
        _floats = new Action<float>?[n];
        _kinds = new ChannelKind[n];
        _shapeIndex = new int[n];
        _rest = new float[n * 4];
        for (int i = 0; i < n; i++)
        {
            var x = bound[i];
            _targets[i] = x.Target;
            _shapes[i] = x.Shape;
            _floats[i] = x.Float;
            _kinds[i] = x.Kind;
            _shapeIndex[i] = x.ShapeIndex;
            _rest[i * 4] = x.Rest.X;
            _rest[i * 4 + 1] = x.Rest.Y;
            _rest[i * 4 + 2] = x.Rest.Z;
            _rest[i * 4 + 3] = x.Rest.W;
        }
        _acc = new float[_rest.Length];
        _frozen = new float[_rest.Length];
        _last = new float[_rest.Length];
        _weight = new float[_targets.Length];
        // _last is freshly zeroed, so until Pose has run FreezePose must copy the rest pose
        // instead.
        _hasPose = false;
    }

    /// <summary>
    /// Unused components are 0, so every kind fits the same four-float stride. Float members use
    /// the value that FloatMember read during binding.
    /// </summary>
    private static Vector4 Rest(Transform t, ChannelKind kind, IBlendShapeTarget? shape, int index, float current) => kind switch
    {
        ChannelKind.Position => new Vector4(t.localPosition, 0),
        ChannelKind.Rotation => new Vector4(t.localRotation.X, t.localRotation.Y, t.localRotation.Z, t.localRotation.W),
        ChannelKind.Scale => new Vector4(t.localScale, 0),
        ChannelKind.Float => new Vector4(current, 0, 0, 0),
        _ => new Vector4(shape!.GetBlendShapeWeight(index), 0, 0, 0),
    };

    // The two blend-tree children the parameter falls between and the second one's weight.
    private void TreeWeights(BlendTree tree, out int a, out int b, out float wb)
    {
        var ch = tree.children;
        float x = _params[tree.ParameterIndex];
        a = 0;
        b = 0;
        wb = 0;
        // Written as a negated test so that NaN also ends here, on the first child. At or below
        // the first threshold that child has full weight.
        if (ch.Count == 1 || !(x > ch[0].threshold))
        {
            return;
        }
        if (x >= ch[^1].threshold)
        {
            a = b = ch.Count - 1;
            return;
        }
        // Relies on rising thresholds. With 0, 2 and 6 and x = 3, a stops at 1, b is 2 and wb is
        // (3 - 2) / (6 - 2) = 0.25. Because the test is <=, equal thresholds are stepped over and
        // the divisor below stays above zero.
        while (a + 1 < ch.Count && ch[a + 1].threshold <= x)
        {
            a++;
        }
        b = a + 1;
        wb = (x - ch[a].threshold) / (ch[b].threshold - ch[a].threshold);
    }

    /// <summary>
    /// A missing or zero-length clip counts as one second, which keeps StateRate from dividing by
    /// zero.
    /// </summary>
    private static float ClipLength(Motion m) => m.Clip is { } c && c.length > 0 ? c.length : 1f;

    /// <summary>Seconds of one play through of a state (a blend tree: its children's lengths by weight).</summary>
    private float StateLength(int s)
    {
        if (s < 0 || s >= _motions.Length || _motions[s].Length == 0)
        {
            return 1f;
        }
        var m = _motions[s];
        if (_bound!.states[s].blendTree is { } tree)
        {
            TreeWeights(tree, out int a, out int b, out float wb);
            // Children of 1 s and 2 s with wb = 0.25 give 1.25 s. The children share one
            // normalised time, so they stay in step while their weights change.
            return ClipLength(m[a]) * (1 - wb) + ClipLength(m[b]) * wb;
        }
        return ClipLength(m[0]);
    }

    private bool StateLoops(int s)
    {
        if (s < 0 || s >= _motions.Length)
        {
            return false;
        }
        // The state's own setting wins; otherwise the first motion's clip decides, also for a
        // blend tree. With no clip there, the state does not loop.
        return _bound!.states[s].loop ?? (_motions[s].Length > 0 && _motions[s][0].Clip is { isLooping: true });
    }

    private void Pose()
    {
        if (_targets.Length == 0)
        {
            return;
        }
        Array.Clear(_acc);
        Array.Clear(_weight);
        float wn = FadeWeight;
        // During a crossfade the two sides weigh 1 - wn and wn. An interrupted fade uses the
        // frozen pose as its outgoing side, so the picture does not jump.
        if (_next >= 0)
        {
            if (_fromFrozen)
            {
                AddPose(_frozen, 1 - wn);
            }
            else
            {
                AddState(_state, _time, 1 - wn);
            }
            AddState(_next, _nextTime, wn);
        }
        else
        {
            AddState(_state, _time, 1);
        }
        float[] acc = _acc;
        for (int b = 0; b < _targets.Length; b++)
        {
            // If clips drive a binding with weight 0.3 in total, the rest pose supplies 0.7. The
            // small limit ignores rounding leftovers.
            float rest = 1 - _weight[b];
            if (rest > 1e-6f)
            {
                Accumulate(b, _rest[b * 4], _rest[b * 4 + 1], _rest[b * 4 + 2], _rest[b * 4 + 3], rest);
            }
            int o = b * 4;
            var t = _targets[b]!;
            if (t.IsDestroyed)
            {
                continue;
            }
            switch (_kinds[b])
            {
                case ChannelKind.Position:
                    t.localPosition = new Vector3(acc[o], acc[o + 1], acc[o + 2]);
                    break;
                case ChannelKind.Scale:
                    t.localScale = new Vector3(acc[o], acc[o + 1], acc[o + 2]);
                    break;
                case ChannelKind.Rotation:
                    var q = new Quaternion(acc[o], acc[o + 1], acc[o + 2], acc[o + 3]);
                    // A weighted sum of quaternions is generally shorter than 1, so it is scaled
                    // back to unit length. A sum near zero has no usable direction and becomes the
                    // identity. The result also goes back into acc, so the pose saved below holds
                    // the rotation as shown.
                    float len = q.Length();
                    q = len > 1e-8f ? q * (1f / len) : Quaternion.Identity;
                    (acc[o], acc[o + 1], acc[o + 2], acc[o + 3]) = (q.X, q.Y, q.Z, q.W);
                    t.localRotation = q;
                    break;
                case ChannelKind.Float:
                    _floats[b]!(acc[o]);
                    break;
                default:
                    _shapes[b]!.SetBlendShapeWeight(_shapeIndex[b], acc[o]);
                    break;
            }
        }
        // Kept apart because the next Pose clears _acc, while FreezePose may need this pose before
        // then.
        Array.Copy(_acc, _last, _acc.Length);
        _hasPose = true;
    }

    private void FreezePose() => Array.Copy(_hasPose ? _last : _rest, _frozen, _frozen.Length);

    private void AddPose(float[] pose, float w)
    {
        for (int b = 0; b < _targets.Length; b++)
        {
            Accumulate(b, pose[b * 4], pose[b * 4 + 1], pose[b * 4 + 2], pose[b * 4 + 3], w);
        }
    }

    private void AddState(int s, float normalizedTime, float w)
    {
        if (w <= 0 || s < 0)
        {
            return;
        }
        var m = _motions[s];
        // A state without motions adds no weight, so its share of the pose comes from the rest
        // values.
        if (m.Length == 0)
        {
            return;
        }
        var st = _bound!.states[s];
        // Shifts only where the clips are sampled; the state machine's own time, and so its exit
        // times, are unaffected.
        normalizedTime += st.cycleOffset;
        if (st.blendTree is { } tree)
        {
            TreeWeights(tree, out int a, out int b, out float wb);
            AddMotion(m[a], normalizedTime, w * (1 - wb), st.loop);
            // When both indices are equal wb is 0, so the call above already carried the full
            // weight.
            if (b != a)
            {
                AddMotion(m[b], normalizedTime, w * wb, st.loop);
            }
            return;
        }
        AddMotion(m[0], normalizedTime, w, st.loop);
    }

    private void AddMotion(Motion m, float normalizedTime, float w, bool? loop)
    {
        if (w <= 0 || m.Clip is not { } clip)
        {
            return;
        }
        // Normalised time becomes seconds of this clip: 1.25 on a 2 s clip is 2.5 s before
        // wrapping. The state's loop setting overrides the clip's.
        float t = clip.WrapTime(normalizedTime * clip.length, loop ?? clip.isLooping);
        var channels = clip.Channels;
        for (int i = 0; i < m.Map.Length; i++)
        {
            int b = m.Map[i];
            if (b < 0)
            {
                continue;
            }
            // Map[i] was built from channel i in Bind, so the clip's channels must keep their
            // order for as long as the map is used.
            var track = channels[i].Track;
            switch (_kinds[b])
            {
                case ChannelKind.Rotation:
                    var q = track.SampleRotation(t);
                    Accumulate(b, q.X, q.Y, q.Z, q.W, w);
                    break;
                case ChannelKind.BlendShape or ChannelKind.Float:
                    Accumulate(b, track.Sample1(t), 0, 0, 0, w);
                    break;
                default:
                    var v = track.Sample3(t);
                    Accumulate(b, v.X, v.Y, v.Z, 0, w);
                    break;
            }
        }
    }

    private void Accumulate(int b, float x, float y, float z, float q, float w)
    {
        int o = b * 4;
        var acc = _acc;
        // Rotations on opposite hemispheres are the same turn: add them on one side.
        if (_kinds[b] == ChannelKind.Rotation && acc[o] * x + acc[o + 1] * y + acc[o + 2] * z + acc[o + 3] * q < 0)
        {
            // With 0.5 of (0, 0, 0, 1) already summed, adding 0.5 of (0, 0, 0, -1) would cancel to
            // zero; flipping the weight gives (0, 0, 0, 1). The first contribution meets a zero
            // sum and keeps its sign.
            w = -w;
        }
        acc[o] += x * w;
        acc[o + 1] += y * w;
        acc[o + 2] += z * w;
        acc[o + 3] += q * w;
        // The absolute value makes a flipped rotation count as its full share, so Pose does not
        // add rest pose in its place.
        _weight[b] += MathF.Abs(w);
    }
}
