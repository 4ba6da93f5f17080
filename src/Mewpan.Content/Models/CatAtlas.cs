using System.Numerics;

namespace Mewpan.Content.Models;

/// <summary>
/// Where each part of a cat lies on its coat texture (and on the clothing masks, which share the
/// layout): torso top-left, head top-right, front and hind legs bottom-left, tail and ears in the
/// middle of the bottom half, and a palette of face colours bottom-right.
/// </summary>
public static class CatAtlas
{
    public const int Size = 256;

    public static readonly (float U0, float V0, float U1, float V1) Torso = (0, 0, 0.5f, 0.5f);
    public static readonly (float U0, float V0, float U1, float V1) HeadRegion = (0.5f, 0, 1, 0.5f);
    public static readonly (float U0, float V0, float U1, float V1) FrontLegs = (0, 0.5f, 0.25f, 1);
    public static readonly (float U0, float V0, float U1, float V1) HindLegs = (0.25f, 0.5f, 0.5f, 1);
    public static readonly (float U0, float V0, float U1, float V1) Tail = (0.5f, 0.5f, 0.75f, 0.75f);
    public static readonly (float U0, float V0, float U1, float V1) Ears = (0.5f, 0.75f, 0.75f, 1);

    /// <summary>Palette cells (4 by 4 in the bottom-right quarter).</summary>
    public enum Cell { Iris, Highlight, Nose, InnerEar, Blush, Muzzle, Mouth, Pupil }

    public static Vector2 CellUv(Cell cell)
    {
        int i = (int)cell;
        return new Vector2(0.75f + (i % 4 + 0.5f) / 16f, 0.5f + (i / 4 + 0.5f) / 16f);
    }

    /// <summary>Angle round the vertical axis through <paramref name="c"/>: 0 in front (+Z), in 0..1 with the seam at the back.</summary>
    public static float Around(Vector3 p, Vector3 c) => (MathF.Atan2(p.X - c.X, p.Z - c.Z) / MathF.Tau) + 0.5f;

    public static Vector2 In((float U0, float V0, float U1, float V1) r, float u, float v) =>
        new(r.U0 + (r.U1 - r.U0) * Math.Clamp(u, 0.01f, 0.99f), r.V0 + (r.V1 - r.V0) * Math.Clamp(v, 0.01f, 0.99f));

    public static Func<Vector3, Vector2> TorsoUv(Vector3 axis, float yBottom, float yTop) =>
        p => In(Torso, Around(p, axis), (yTop - p.Y) / (yTop - yBottom));

    public static Func<Vector3, Vector2> HeadUv(Vector3 center) => p =>
    {
        var d = p - center;
        float elevation = MathF.Asin(Math.Clamp(d.Y / Math.Max(d.Length(), 1e-6f), -1, 1));
        return In(HeadRegion, Around(p, center), 0.5f - elevation / MathF.PI);
    };

    public static Func<Vector3, Vector2> LegUv((float, float, float, float) region, Vector3 top) =>
        p => In(region, Around(p, top), (top.Y - p.Y) / Math.Max(top.Y, 1e-3f));

    public static Func<Vector3, Vector2> Band((float, float, float, float) region, Vector3 axis, float yBottom, float yTop) =>
        p => In(region, Around(p, axis), (yTop - p.Y) / (yTop - yBottom));

    public static Func<Vector3, Vector2> Fixed(Cell cell)
    {
        var uv = CellUv(cell);
        return _ => uv;
    }
}
