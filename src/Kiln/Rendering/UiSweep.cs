using System.Numerics;

namespace Kiln.Rendering;

/// <summary>
/// The wedge of an image item that a radial fill shows: everything of its rectangle seen from
/// <see cref="Centre"/> between the angle <see cref="Start"/> and <see cref="Start"/> +
/// <see cref="Angle"/>. Angles are in radians in the rectangle's own pixels, 0 pointing right and
/// growing clockwise on screen (y down); a negative <see cref="Angle"/> sweeps counter-clockwise.
/// The default (angle 0) is no sweep: the whole item shows.
/// </summary>
public readonly record struct UiSweep(Vector2 Centre, float Start, float Angle)
{
    /// <summary>The most points <see cref="Outline"/> writes.</summary>
    public const int MaxPoints = 7;

    /// <summary>The item is cut to a wedge.</summary>
    public bool IsSet => Angle != 0f;

    /// <summary>
    /// Writes the outline of the part of <paramref name="rect"/> shown, as a fan round its first
    /// point (the centre), into <paramref name="points"/> (room for <see cref="MaxPoints"/>); returns
    /// how many. Fewer than three means nothing shows.
    /// </summary>
    public int Outline(Rect rect, Span<Vector2> points)
    {
        float sweep = Math.Clamp(MathF.Abs(Angle), 0f, MathF.Tau);
        if (sweep <= 0f || rect.width <= 0f || rect.height <= 0f)
        {
            return 0;
        }
        float sign = Angle < 0f ? -1f : 1f;
        var c = new Vector2(rect.x + Centre.X * rect.width, rect.y + Centre.Y * rect.height);
        int n = 0;
        points[n++] = c;
        points[n++] = Exit(rect, c, Start);
        // The corners the sweep passes, in the order it passes them.
        Span<float> along = stackalloc float[4];
        Span<Vector2> corners = stackalloc Vector2[4];
        int found = 0;
        for (int k = 0; k < 4; k++)
        {
            var corner = new Vector2(k is 1 or 2 ? rect.xMax : rect.x, k >= 2 ? rect.yMax : rect.y);
            var d = corner - c;
            if (d.LengthSquared() < 1e-6f)
            {
                continue;
            }
            float a = sign * (MathF.Atan2(d.Y, d.X) - Start);
            a -= MathF.Floor(a / MathF.Tau) * MathF.Tau;
            if (a > 1e-5f && a < sweep - 1e-5f)
            {
                int at = found++;
                while (at > 0 && along[at - 1] > a)
                {
                    along[at] = along[at - 1];
                    corners[at] = corners[at - 1];
                    at--;
                }
                along[at] = a;
                corners[at] = corner;
            }
        }
        for (int i = 0; i < found; i++)
        {
            points[n++] = corners[i];
        }
        points[n++] = Exit(rect, c, Start + sign * sweep);
        return n;
    }

    // Where the ray from c (inside or on the rectangle) at angle a leaves it.
    private static Vector2 Exit(Rect rect, Vector2 c, float a)
    {
        var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
        float t = float.PositiveInfinity;
        if (dir.X > 1e-6f)
        {
            t = Math.Min(t, (rect.xMax - c.X) / dir.X);
        }
        else if (dir.X < -1e-6f)
        {
            t = Math.Min(t, (rect.x - c.X) / dir.X);
        }
        if (dir.Y > 1e-6f)
        {
            t = Math.Min(t, (rect.yMax - c.Y) / dir.Y);
        }
        else if (dir.Y < -1e-6f)
        {
            t = Math.Min(t, (rect.y - c.Y) / dir.Y);
        }
        var p = c + dir * Math.Max(0f, t);
        return new Vector2(Math.Clamp(p.X, rect.x, rect.xMax), Math.Clamp(p.Y, rect.y, rect.yMax));
    }
}
