/*
 * Checks a set of animation keys once, then samples them at any time as a float, a Vector3 or a
 * rotation. Each sampler calls Locate to turn the time into a key index and a fraction, then
 * blends the neighbouring values, through Component or, for linear rotations, through Slerp. Times
 * outside the keys hold the first or last key. Sampling only reads the arrays.
 */
using System.Numerics;

namespace Kiln.Animation;

/// <summary>
/// Keys of one to four floats sharing times, stored flat so sampling allocates nothing. Rotations
/// are four wide (x, y, z, w) and come out normalised.
/// </summary>
internal sealed class CurveTrack
{
    public readonly float[] Times;
    public readonly float[] Values;
    public readonly float[]? InTangents;
    public readonly float[]? OutTangents;
    public readonly int Width;
    public readonly CurveInterpolation Interpolation;

    /// <summary>
    /// The arrays are kept, not copied, so changing them afterwards bypasses the checks made here.
    /// </summary>
    public CurveTrack(int width, CurveInterpolation interpolation, float[] times, float[] values, float[]? inTangents, float[]? outTangents, string what)
    {
        Hermite.CheckTimes(times, what);
        if (values.Length != times.Length * width)
        {
            throw new ArgumentException($"{what}: {times.Length} keys need {times.Length * width} values, not {values.Length}");
        }
        if (interpolation == CurveInterpolation.CubicHermite)
        {
            // Missing tangents become zeros, which makes the curve level out at each key.
            inTangents ??= new float[values.Length];
            outTangents ??= new float[values.Length];
            if (inTangents.Length != values.Length || outTangents.Length != values.Length)
            {
                throw new ArgumentException($"{what}: cubic keys need one in and one out tangent per value");
            }
        }
        foreach (var v in values)
        {
            if (!float.IsFinite(v))
            {
                throw new ArgumentException($"{what}: a key value is not a finite number");
            }
        }
        Width = width;
        Interpolation = interpolation;
        Times = times;
        Values = values;
        InTangents = interpolation == CurveInterpolation.CubicHermite ? inTangents : null;
        OutTangents = interpolation == CurveInterpolation.CubicHermite ? outTangents : null;
    }

    /// <summary>
    /// Measured from time zero, not from the first key: keys at 1 and 3 give 3.
    /// </summary>
    public float Duration => Times[^1];

    // Key index, fraction and segment length at a time; s = -1 means "exactly key i".
    private void Locate(float t, out int i, out float s, out float dt)
    {
        var times = Times;
        int n = times.Length;
        dt = 0;
        s = -1;
        // Written as a negated test so that NaN also lands on the first key instead of reaching
        // the search.
        if (!(t > times[0]))
        {
            i = 0;
            return;
        }
        if (t >= times[n - 1])
        {
            i = n - 1;
            return;
        }
        // At least two keys exist here and t lies strictly before the last, so i + 1 is valid, and
        // rising times keep dt above zero. With times 0, 2, 5 and t = 3, i is 1, dt is 3 and s is
        // 1/3.
        i = Hermite.Segment(times, t);
        dt = times[i + 1] - times[i];
        s = (t - times[i]) / dt;
    }

    private float Component(int i, int c, float s, float dt)
    {
        // Values are stored key after key: with width 3, component 1 of key 2 is at index 7 and
        // the same component of the next key at 10.
        int a = i * Width + c;
        // The s < 0 test must come before b is used, because the last key has no successor to
        // read.
        if (s < 0 || Interpolation == CurveInterpolation.Step)
        {
            return Values[a];
        }
        int b = a + Width;
        if (Interpolation == CurveInterpolation.CubicHermite)
        {
            // A segment is shaped by the tangent leaving its first key and the one entering its
            // second.
            return Hermite.Eval(Values[a], OutTangents![a], Values[b], InTangents![b], dt, s);
        }
        return Values[a] + (Values[b] - Values[a]) * s;
    }

    public float Sample1(float t)
    {
        Locate(t, out int i, out float s, out float dt);
        return Component(i, 0, s, dt);
    }

    public Vector3 Sample3(float t)
    {
        Locate(t, out int i, out float s, out float dt);
        return new Vector3(Component(i, 0, s, dt), Component(i, 1, s, dt), Component(i, 2, s, dt));
    }

    public Quaternion SampleRotation(float t)
    {
        Locate(t, out int i, out float s, out float dt);
        // Slerp needs a following key, so an exact key (s = -1) takes the path below.
        if (s >= 0 && Interpolation == CurveInterpolation.Linear)
        {
            int a = i * 4;
            var q0 = new Quaternion(Values[a], Values[a + 1], Values[a + 2], Values[a + 3]);
            var q1 = new Quaternion(Values[a + 4], Values[a + 5], Values[a + 6], Values[a + 7]);
            return Quaternion.Normalize(Quaternion.Slerp(q0, q1, s));
        }
        var q = new Quaternion(Component(i, 0, s, dt), Component(i, 1, s, dt), Component(i, 2, s, dt), Component(i, 3, s, dt));
        float len = q.Length();
        // Cubic blending by component does not keep unit length, hence the rescale; a length near
        // zero has no usable direction and yields the identity.
        return len > 1e-8f ? q * (1f / len) : Quaternion.Identity;
    }
}
