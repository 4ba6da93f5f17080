/*
 * Filters a signal one sample at a time, feeding back the last two inputs and outputs. Set
 * computes the coefficients and Process advances the history, so samples must arrive in order. As
 * a mutable struct it must stay in one variable, since a copy carries on with its own history.
 */
namespace Mewpan.Content.Sounds;

/// <summary>A second-order filter from the usual cookbook formulas (direct form I).</summary>
internal struct Biquad
{
    private double _b0, _b1, _b2, _a1, _a2;
    private double _x1, _x2, _y1, _y2;

    public static Biquad LowPass(double freq, double q = 0.7071) => Make(freq, q, 0);

    public static Biquad HighPass(double freq, double q = 0.7071) => Make(freq, q, 1);

    public static Biquad BandPass(double freq, double q) => Make(freq, q, 2);

    /// <summary>
    /// Changes the coefficients but keeps the history, so a sweep carries on without a restart.
    /// Kind 0 is low-pass, 1 high-pass, anything else band-pass.
    /// </summary>
    public void Retune(double freq, double q, int kind) => Set(freq, q, kind);

    public double Process(double x)
    {
        double y = _b0 * x + _b1 * _x1 + _b2 * _x2 - _a1 * _y1 - _a2 * _y2;
        _x2 = _x1;
        _x1 = x;
        _y2 = _y1;
        _y1 = y;
        return y;
    }

    private static Biquad Make(double freq, double q, int kind)
    {
        var f = new Biquad();
        f.Set(freq, q, kind);
        return f;
    }

    private void Set(double freq, double q, int kind)
    {
        // The clamp holds the frequency below half the sample rate.
        double w = 2 * Math.PI * Math.Clamp(freq, 10, Synth.Rate * 0.49) / Synth.Rate;
        double alpha = Math.Sin(w) / (2 * q);
        double cos = Math.Cos(w);
        double a0 = 1 + alpha;
        (double b0, double b1, double b2) = kind switch
        {
            0 => ((1 - cos) / 2, 1 - cos, (1 - cos) / 2),
            1 => ((1 + cos) / 2, -(1 + cos), (1 + cos) / 2),
            _ => (alpha, 0.0, -alpha),
        };
        _b0 = b0 / a0;
        _b1 = b1 / a0;
        _b2 = b2 / a0;
        _a1 = -2 * cos / a0;
        _a2 = (1 - alpha) / a0;
    }
}
