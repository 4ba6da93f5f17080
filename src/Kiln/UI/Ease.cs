/*
 * Turns a time fraction into a progress value along a chosen curve, starting at 0 and ending at 1.
 * Evaluate holds the formulas and hands the piecewise bounce to Bounce.
 */
namespace Kiln.UI;

/// <summary>Easing curves of transitions and tweens.</summary>
public enum EaseType
{
    Linear,
    QuadIn, QuadOut, QuadInOut,
    CubicIn, CubicOut, CubicInOut,
    SineIn, SineOut, SineInOut,
    BackIn, BackOut, BackInOut,
    ElasticOut, BounceOut,
}

/// <summary>Evaluates an easing curve at a time fraction 0..1.</summary>
public static class EaseManager
{
    /// <summary>
    /// Only the input is clamped. Back and elastic results leave 0..1 on the way: BackOut at 0.5 is
    /// about 1.088, so callers must accept overshoot.
    /// </summary>
    public static float Evaluate(EaseType ease, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        // Sets the depth of the overshoot: BackIn dips to about -0.1 near t = 0.42.
        const float back = 1.70158f;
        switch (ease)
        {
            case EaseType.QuadIn: return t * t;
            case EaseType.QuadOut: return 1 - (1 - t) * (1 - t);
            case EaseType.QuadInOut: return t < 0.5f ? 2 * t * t : 1 - MathF.Pow(-2 * t + 2, 2) / 2;
            case EaseType.CubicIn: return t * t * t;
            case EaseType.CubicOut: return 1 - MathF.Pow(1 - t, 3);
            case EaseType.CubicInOut: return t < 0.5f ? 4 * t * t * t : 1 - MathF.Pow(-2 * t + 2, 3) / 2;
            case EaseType.SineIn: return 1 - MathF.Cos(t * MathF.PI / 2);
            case EaseType.SineOut: return MathF.Sin(t * MathF.PI / 2);
            case EaseType.SineInOut: return -(MathF.Cos(MathF.PI * t) - 1) / 2;
            case EaseType.BackIn: return (back + 1) * t * t * t - back * t * t;
            case EaseType.BackOut: return 1 + (back + 1) * MathF.Pow(t - 1, 3) + back * MathF.Pow(t - 1, 2);
            case EaseType.BackInOut:
            {
                // Each half is scaled by one half, so the constant is enlarged to keep the dip
                // near 0.1.
                const float c = back * 1.525f;
                return t < 0.5f
                    ? MathF.Pow(2 * t, 2) * ((c + 1) * 2 * t - c) / 2
                    : (MathF.Pow(2 * t - 2, 2) * ((c + 1) * (t * 2 - 2) + c) + 2) / 2;
            }
            case EaseType.ElasticOut:
                // The ends are pinned because the formula gives about 1.0005 at t = 1.
                return t is 0f or 1f ? t : MathF.Pow(2, -10 * t) * MathF.Sin((t * 10 - 0.75f) * (2 * MathF.PI / 3)) + 1;
            case EaseType.BounceOut: return Bounce(t);
            default: return t;
        }
    }

    /// <summary>
    /// Four parabolas that meet at 1, with low points of 0.75, 0.9375 and 0.984375 between the
    /// hits.
    /// </summary>
    private static float Bounce(float t)
    {
        const float n = 7.5625f, d = 2.75f;
        if (t < 1 / d)
        {
            return n * t * t;
        }
        if (t < 2 / d)
        {
            // Centres the arc on its low point: at either edge the offset is 0.5 / d, giving 0.25
            // + 0.75 = 1, so the pieces join without a jump.
            t -= 1.5f / d;
            return n * t * t + 0.75f;
        }
        if (t < 2.5f / d)
        {
            t -= 2.25f / d;
            return n * t * t + 0.9375f;
        }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }
}
