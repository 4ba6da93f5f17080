namespace Kiln.Animation;

/// <summary>The shared cubic Hermite formula and key search of every curve.</summary>
internal static class Hermite
{
    /// <summary>
    /// The value at fraction <paramref name="s"/> between two keys <paramref name="dt"/> seconds
    /// apart; <paramref name="m0"/> leaves the first key, <paramref name="m1"/> enters the second.
    /// </summary>
    public static float Eval(float p0, float m0, float p1, float m1, float dt, float s)
    {
        float s2 = s * s;
        float s3 = s2 * s;
        return (2 * s3 - 3 * s2 + 1) * p0 + (s3 - 2 * s2 + s) * dt * m0 + (-2 * s3 + 3 * s2) * p1 + (s3 - s2) * dt * m1;
    }

    /// <summary>The index of the last key at or before <paramref name="t"/> (times strictly rising, t inside the range).</summary>
    public static int Segment(float[] times, float t)
    {
        int lo = 0;
        int hi = times.Length - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (times[mid] <= t)
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }
        return lo;
    }

    /// <summary>Throws unless the times are finite and strictly rising.</summary>
    public static void CheckTimes(ReadOnlySpan<float> times, string what)
    {
        if (times.Length == 0)
        {
            throw new ArgumentException($"{what}: a curve needs at least one key");
        }
        for (int i = 0; i < times.Length; i++)
        {
            if (!float.IsFinite(times[i]) || times[i] < 0)
            {
                throw new ArgumentException($"{what}: key time {times[i]} is not a finite time of zero or more");
            }
            if (i > 0 && times[i] <= times[i - 1])
            {
                throw new ArgumentException($"{what}: key times must rise ({times[i - 1]} then {times[i]})");
            }
        }
    }
}
