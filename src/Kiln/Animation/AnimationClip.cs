using System.Numerics;
using System.Runtime.InteropServices;
using Kiln.Core;

namespace Kiln.Animation;

/// <summary>
/// Keyed motion of an object tree: position, rotation and scale curves of transforms named by
/// their path below the animated object ("" is the object itself, "Body/Head" a grandchild), and
/// blend-shape weight curves of renderers named the same way. Model readers and the JSON clip
/// reader build clips through the Set methods; animators sample them.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<AnimatedChannel> _channels = new();
    private float? _length;

    public AnimationClip(string name) => this.name = name;

    public string name { get; set; }

    public AnimationWrapMode wrapMode { get; set; } = AnimationWrapMode.Loop;

    public bool isLooping => wrapMode == AnimationWrapMode.Loop;

    /// <summary>Seconds; the last key of any channel unless set.</summary>
    public float length
    {
        get
        {
            if (_length is float l)
            {
                return l;
            }
            float max = 0;
            foreach (var c in _channels)
            {
                max = MathF.Max(max, c.Track.Duration);
            }
            return max;
        }
        set
        {
            if (!float.IsFinite(value) || value < 0)
            {
                throw new ArgumentException($"clip '{name}': length {value} is not a finite time of zero or more");
            }
            _length = value;
        }
    }

    public int channelCount => _channels.Count;

    internal List<AnimatedChannel> Channels => _channels;

    /// <summary>Position keys of the transform at <paramref name="path"/>; tangents only for cubic keys.</summary>
    public void SetPositionCurve(string path, CurveInterpolation interpolation, float[] times, Vector3[] values, Vector3[]? inTangents = null, Vector3[]? outTangents = null)
        => SetCurve(path, ChannelKind.Position, 0, interpolation, times, Flat(values)!, Flat(inTangents), Flat(outTangents));

    /// <summary>Rotation keys of the transform at <paramref name="path"/>; linear keys turn along the shortest arc.</summary>
    public void SetRotationCurve(string path, CurveInterpolation interpolation, float[] times, Quaternion[] values, Quaternion[]? inTangents = null, Quaternion[]? outTangents = null)
        => SetCurve(path, ChannelKind.Rotation, 0, interpolation, times, Flat(values)!, Flat(inTangents), Flat(outTangents));

    public void SetScaleCurve(string path, CurveInterpolation interpolation, float[] times, Vector3[] values, Vector3[]? inTangents = null, Vector3[]? outTangents = null)
        => SetCurve(path, ChannelKind.Scale, 0, interpolation, times, Flat(values)!, Flat(inTangents), Flat(outTangents));

    /// <summary>Weight keys of blend shape <paramref name="shapeIndex"/> on the renderer at <paramref name="rendererPath"/>.</summary>
    public void SetBlendShapeCurve(string rendererPath, int shapeIndex, CurveInterpolation interpolation, float[] times, float[] weights, float[]? inTangents = null, float[]? outTangents = null)
        => SetCurve(rendererPath, ChannelKind.BlendShape, shapeIndex, interpolation, times, weights, inTangents, outTangents);

    /// <summary>Keys of a public float field or property <paramref name="member"/> of the component of type <paramref name="component"/> (short name) at <paramref name="path"/>.</summary>
    public void SetFloatCurve(string path, string component, string member, CurveInterpolation interpolation, float[] times, float[] values, float[]? inTangents = null, float[]? outTangents = null)
    {
        if (string.IsNullOrEmpty(component) || string.IsNullOrEmpty(member))
        {
            throw new ArgumentException($"clip '{name}': a float curve names a component and a member");
        }
        Add(path, ChannelKind.Float, 0, component + "." + member, interpolation, times, values, inTangents, outTangents);
    }

    /// <summary>
    /// Sets one channel from flat arrays (3 floats a key for position and scale, 4 for rotation as
    /// x, y, z, w, 1 for a blend shape), replacing any channel with the same target. Throws an
    /// <see cref="ArgumentException"/> on keys that are out of order, not finite or miscounted.
    /// </summary>
    public void SetCurve(string path, ChannelKind kind, int shapeIndex, CurveInterpolation interpolation, float[] times, float[] values, float[]? inTangents = null, float[]? outTangents = null)
    {
        if (kind == ChannelKind.Float)
        {
            throw new ArgumentException($"clip '{name}': float curves are set with SetFloatCurve");
        }
        Add(path, kind, shapeIndex, "", interpolation, times, values, inTangents, outTangents);
    }

    private void Add(string path, ChannelKind kind, int shapeIndex, string member, CurveInterpolation interpolation, float[] times, float[] values, float[]? inTangents, float[]? outTangents)
    {
        ArgumentNullException.ThrowIfNull(path);
        int width = kind switch
        {
            ChannelKind.Rotation => 4,
            ChannelKind.BlendShape or ChannelKind.Float => 1,
            _ => 3,
        };
        if (kind == ChannelKind.BlendShape && shapeIndex < 0)
        {
            throw new ArgumentException($"clip '{name}': blend shape index {shapeIndex} is negative");
        }
        // The kind's own ToString: formatting the enum as a value would be compiled at run time on
        // a model's first load.
        string what = $"clip '{name}' {kind.ToString()} '{path}'";
        // The clip keeps its own copies: callers may reuse their buffers.
        values = (float[])values.Clone();
        var track = new CurveTrack(width, interpolation, times, values, inTangents, outTangents, what);
        if (kind == ChannelKind.Rotation && interpolation == CurveInterpolation.Linear)
        {
            Hemisphere(values);
        }
        var channel = new AnimatedChannel(path, kind, kind == ChannelKind.BlendShape ? shapeIndex : 0, member, track);
        int at = _channels.FindIndex(c => c.Path == path && c.Kind == kind && c.ShapeIndex == channel.ShapeIndex && c.Member == member);
        if (at >= 0)
        {
            _channels[at] = channel;
        }
        else
        {
            _channels.Add(channel);
        }
    }

    /// <summary>The clip time that <paramref name="time"/> seconds of playing shows.</summary>
    public float WrapTime(float time) => WrapTime(time, isLooping);

    internal float WrapTime(float time, bool loop)
    {
        float len = length;
        if (len <= 0)
        {
            return 0;
        }
        if (loop)
        {
            float t = time - MathF.Floor(time / len) * len;
            // A whole number of loops shows the end pose, not the start, at exactly the end.
            return t == 0 && time > 0 ? len : t;
        }
        return Mathf.Clamp(time, 0, len);
    }

    /// <summary>Poses <paramref name="root"/>'s tree at <paramref name="time"/> seconds, without an animator.</summary>
    public void SampleAnimation(GameObject root, float time)
    {
        float t = WrapTime(time);
        foreach (var c in _channels)
        {
            var target = AnimatorBindings.Find(root.transform, c.Path);
            if (target is null)
            {
                continue;
            }
            switch (c.Kind)
            {
                case ChannelKind.Position:
                    target.localPosition = c.Track.Sample3(t);
                    break;
                case ChannelKind.Rotation:
                    target.localRotation = c.Track.SampleRotation(t);
                    break;
                case ChannelKind.Scale:
                    target.localScale = c.Track.Sample3(t);
                    break;
                case ChannelKind.Float:
                    if (AnimatorBindings.FloatMember(target, c.Member, out var setter, out _))
                    {
                        setter(c.Track.Sample1(t));
                    }
                    break;
                default:
                    if (AnimatorBindings.ShapeTarget(target) is { } shapes && c.ShapeIndex < shapes.blendShapeCount)
                    {
                        shapes.SetBlendShapeWeight(c.ShapeIndex, c.Track.Sample1(t));
                    }
                    break;
            }
        }
    }

    // Neighbouring keys on opposite hemispheres would slerp the long way round.
    private static void Hemisphere(float[] v)
    {
        for (int i = 4; i + 3 < v.Length; i += 4)
        {
            float dot = v[i] * v[i - 4] + v[i + 1] * v[i - 3] + v[i + 2] * v[i - 2] + v[i + 3] * v[i - 1];
            if (dot < 0)
            {
                v[i] = -v[i];
                v[i + 1] = -v[i + 1];
                v[i + 2] = -v[i + 2];
                v[i + 3] = -v[i + 3];
            }
        }
    }

    private static float[]? Flat(Vector3[]? v) => v is null ? null : MemoryMarshal.Cast<Vector3, float>(v.AsSpan()).ToArray();

    private static float[]? Flat(Quaternion[]? v) => v is null ? null : MemoryMarshal.Cast<Quaternion, float>(v.AsSpan()).ToArray();
}
