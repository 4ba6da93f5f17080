using System.Numerics;

namespace Mewpan.Content.Models;

/// <summary>Joint indices and weights of one vertex (up to four).</summary>
public readonly record struct SkinWeights(int J0, int J1, int J2, int J3, Vector4 W)
{
    public static SkinWeights One(int joint) => new(joint, 0, 0, 0, new Vector4(1, 0, 0, 0));

    public static SkinWeights Blend(int a, int b, float t)
    {
        t = Math.Clamp(t, 0, 1);
        return t <= 0 ? One(a) : t >= 1 ? One(b) : new(a, b, 0, 0, new Vector4(1 - t, t, 0, 0));
    }
}

/// <summary>How the triangles added next are coloured, mapped, skinned and morphed.</summary>
public sealed record Paint(Vector4 Color, Func<Vector3, Vector2> Uv)
{
    public Func<Vector3, SkinWeights>? Skin { get; init; }

    /// <summary>Offsets of one vertex per morph target (the model's target count).</summary>
    public Func<Vector3, Vector3[]>? Morph { get; init; }

    public static Paint Solid(Vector4 color) => new(color, static _ => new Vector2(0.5f, 0.5f));

    public Paint With(Vector4 color) => this with { Color = color };
}

/// <summary>
/// A mesh being made: flat-shaded triangles (each corner its own vertex, so the low-poly facets
/// read), sub-meshes for material slots, optional skin and morph targets.
/// </summary>
public sealed class MeshBuild
{
    public readonly List<Vector3> Positions = new();
    public readonly List<Vector3> Normals = new();
    public readonly List<Vector2> Uvs = new();
    public readonly List<Vector4> Colors = new();
    public readonly List<SkinWeights> Skins = new();
    public readonly List<List<int>> SubMeshes = new() { new List<int>() };
    public readonly List<string> MorphNames = new();
    public readonly List<List<Vector3>> Morphs = new();

    public MeshBuild(string name) => Name = name;

    public string Name { get; }

    public Paint Paint { get; set; } = Paint.Solid(Vector4.One);

    public bool Skinned { get; set; }

    /// <summary>When set, lathed triangles whose centre fails it are left out (openings).</summary>
    public Func<Vector3, bool>? Keep { get; set; }

    /// <summary>Adds every triangle from now on twice, once per side (thin sheets such as a cape).</summary>
    public bool TwoSided { get; set; }

    public int SubMesh { get; private set; }

    public int VertexCount => Positions.Count;

    public void AddMorphTarget(string name)
    {
        MorphNames.Add(name);
        Morphs.Add(Enumerable.Repeat(Vector3.Zero, Positions.Count).ToList());
    }

    /// <summary>Triangles added from now on go to slot <paramref name="index"/>.</summary>
    public void UseSubMesh(int index)
    {
        while (SubMeshes.Count <= index)
        {
            SubMeshes.Add(new List<int>());
        }
        SubMesh = index;
    }

    /// <summary>One triangle whose corners' cross product (b - a) x (c - a) points outwards; its normal.</summary>
    public void Tri(Vector3 a, Vector3 b, Vector3 c)
    {
        var n = Vector3.Cross(b - a, c - a);
        if (n.LengthSquared() < 1e-14f)
        {
            return;
        }
        n = Vector3.Normalize(n);
        // With +X right, +Y up and +Z forward, a face seen counter-clockwise from the front has
        // its corners' cross product pointing away from the viewer: the corners go a, c, b.
        Corner(a, n);
        Corner(c, n);
        Corner(b, n);
        if (TwoSided)
        {
            Corner(a, -n);
            Corner(b, -n);
            Corner(c, -n);
        }
    }

    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        Tri(a, b, c);
        Tri(a, c, d);
    }

    private void Corner(Vector3 p, Vector3 n)
    {
        SubMeshes[SubMesh].Add(Positions.Count);
        Positions.Add(p);
        Normals.Add(n);
        Uvs.Add(Paint.Uv(p));
        Colors.Add(Paint.Color);
        Skins.Add(Paint.Skin?.Invoke(p) ?? SkinWeights.One(0));
        var offsets = Paint.Morph?.Invoke(p);
        for (int m = 0; m < Morphs.Count; m++)
        {
            Morphs[m].Add(offsets is not null && m < offsets.Length ? offsets[m] : Vector3.Zero);
        }
    }

    public (Vector3 Min, Vector3 Max) Bounds()
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in Positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return (min, max);
    }
}
