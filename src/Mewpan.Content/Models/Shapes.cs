using System.Numerics;

namespace Mewpan.Content.Models;

/// <summary>Low-poly primitives added to a <see cref="MeshBuild"/> with its current paint.</summary>
public static class Shapes
{
    /// <summary>
    /// Turns a profile of (radius, height) points about the local Y axis. The profile runs with
    /// the solid on its left, so its outward side is (dy, -dr); the shape is then scaled by
    /// <paramref name="scale"/>, turned by <paramref name="rotation"/> and moved to <paramref name="origin"/>.
    /// </summary>
    public static void Lathe(MeshBuild m, Vector3 origin, Quaternion rotation, Vector3 scale, IReadOnlyList<Vector2> profile, int segments, float phase = 0, float sweep = MathF.Tau)
    {
        for (int j = 0; j + 1 < profile.Count; j++)
        {
            var p0 = profile[j];
            var p1 = profile[j + 1];
            var outward2 = new Vector2(p1.Y - p0.Y, -(p1.X - p0.X));
            for (int i = 0; i < segments; i++)
            {
                float a0 = phase + sweep * i / segments;
                float a1 = phase + sweep * (i + 1) / segments;
                float mid = (a0 + a1) / 2;
                var outward = Vector3.Transform(new Vector3(outward2.X * MathF.Cos(mid) / scale.X, outward2.Y / scale.Y, outward2.X * MathF.Sin(mid) / scale.Z), rotation);
                Vector3 P(Vector2 pr, float a) => origin + Vector3.Transform(new Vector3(pr.X * MathF.Cos(a), pr.Y, pr.X * MathF.Sin(a)) * scale, rotation);
                Oriented(m, outward, P(p0, a0), P(p0, a1), P(p1, a1));
                Oriented(m, outward, P(p0, a0), P(p1, a1), P(p1, a0));
            }
        }
    }

    private static void Oriented(MeshBuild m, Vector3 outward, Vector3 a, Vector3 b, Vector3 c)
    {
        if (m.Keep is not null && !m.Keep((a + b + c) / 3))
        {
            return;
        }
        if (Vector3.Dot(Vector3.Cross(b - a, c - a), outward) >= 0)
        {
            m.Tri(a, b, c);
        }
        else
        {
            m.Tri(a, c, b);
        }
    }

    /// <summary>A sphere profile from the bottom pole to the top one.</summary>
    public static Vector2[] SphereProfile(int rings)
    {
        var p = new Vector2[rings + 1];
        for (int j = 0; j <= rings; j++)
        {
            float t = MathF.PI * j / rings - MathF.PI / 2;
            p[j] = new Vector2(MathF.Cos(t), MathF.Sin(t));
        }
        p[0].X = 0;
        p[rings].X = 0;
        return p;
    }

    public static void Ellipsoid(MeshBuild m, Vector3 center, Vector3 radii, Quaternion rotation, int segments = 10, int rings = 7) =>
        Lathe(m, center, rotation, radii, SphereProfile(rings), segments);

    /// <summary>A tapered tube from <paramref name="from"/> to <paramref name="to"/>, its ends rounded by half domes.</summary>
    public static void Capsule(MeshBuild m, Vector3 from, Vector3 to, float r0, float r1, int segments = 8)
    {
        var axis = to - from;
        float length = axis.Length();
        var rotation = FromTo(Vector3.UnitY, axis / length);
        var profile = new List<Vector2> { new(0, -r0) };
        profile.Add(new Vector2(r0 * 0.7f, -r0 * 0.7f));
        profile.Add(new Vector2(r0, 0));
        profile.Add(new Vector2(r1, length));
        profile.Add(new Vector2(r1 * 0.7f, length + r1 * 0.7f));
        profile.Add(new Vector2(0, length + r1));
        Lathe(m, from, rotation, Vector3.One, profile, segments);
    }

    public static void Box(MeshBuild m, Vector3 center, Vector3 half, Quaternion rotation)
    {
        Vector3 C(float x, float y, float z) => center + Vector3.Transform(new Vector3(x * half.X, y * half.Y, z * half.Z), rotation);
        var p = new[] { C(-1, -1, -1), C(1, -1, -1), C(1, 1, -1), C(-1, 1, -1), C(-1, -1, 1), C(1, -1, 1), C(1, 1, 1), C(-1, 1, 1) };
        m.Quad(p[0], p[3], p[2], p[1]);
        m.Quad(p[4], p[5], p[6], p[7]);
        m.Quad(p[0], p[4], p[7], p[3]);
        m.Quad(p[1], p[2], p[6], p[5]);
        m.Quad(p[3], p[7], p[6], p[2]);
        m.Quad(p[0], p[1], p[5], p[4]);
    }

    /// <summary>A pyramid with a square-ish base of <paramref name="sides"/> corners pointing from base to tip.</summary>
    public static void Cone(MeshBuild m, Vector3 baseCenter, Vector3 tip, float radius, int sides, float phase = 0)
    {
        var axis = tip - baseCenter;
        var rotation = FromTo(Vector3.UnitY, Vector3.Normalize(axis));
        Lathe(m, baseCenter, rotation, Vector3.One, new[] { new Vector2(0, 0), new Vector2(radius, 0), new Vector2(0, axis.Length()) }, sides, phase);
    }

    public static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        float d = Vector3.Dot(from, to);
        if (d > 0.99999f)
        {
            return Quaternion.Identity;
        }
        if (d < -0.99999f)
        {
            return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        }
        var axis = Vector3.Normalize(Vector3.Cross(from, to));
        return Quaternion.CreateFromAxisAngle(axis, MathF.Acos(d));
    }

    public static Vector4 Rgb(uint hex, float a = 1) =>
        new(((hex >> 16) & 0xFF) / 255f, ((hex >> 8) & 0xFF) / 255f, (hex & 0xFF) / 255f, a);
}
