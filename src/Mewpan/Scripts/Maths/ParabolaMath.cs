namespace Mewpan;

/// <summary>Points on the arc a thrown food follows (the hint line draws with it too).</summary>
public static class ParabolaMath
{
    /// <summary>
    /// The point at <paramref name="t"/> (clamped to 0..1) on the arc from <paramref name="start"/>
    /// to <paramref name="end"/> that rises <paramref name="maxHeight"/> above the start at its middle.
    /// </summary>
    public static Vector3 GetPointOnParabola(Vector3 start, Vector3 end, float maxHeight, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        float k = 4f * ((start.Y - end.Y) / 2f + maxHeight);
        return start + (end - start) * t + new Vector3(0f, k * (t - t * t), 0f);
    }
}
