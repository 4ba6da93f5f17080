using System.Numerics;

namespace Mewpan.Content.Models;

/// <summary>A bone: its parent's index (-1 for the skeleton's root) and its position relative to the parent.</summary>
public sealed record BoneDef(string Name, int Parent, Vector3 Position);

/// <summary>One animated property of one node (a bone, or the model's root by its name).</summary>
public sealed record Track(string Node, string Path, float[] Times, Vector4[] Values, bool Step = false);

/// <summary>An animation clip: tracks of translation, rotation (quaternions), scale or morph weights.</summary>
public sealed class ClipBuild
{
    public ClipBuild(string name) => Name = name;

    public string Name { get; }

    public List<Track> Tracks { get; } = new();

    public ClipBuild Rotate(string node, params (float T, Vector3 EulerDegrees)[] keys)
    {
        Tracks.Add(new Track(node, "rotation", keys.Select(k => k.T).ToArray(),
            keys.Select(k => Q(k.EulerDegrees)).ToArray()));
        return this;
    }

    public ClipBuild Move(string node, params (float T, Vector3 Position)[] keys)
    {
        Tracks.Add(new Track(node, "translation", keys.Select(k => k.T).ToArray(),
            keys.Select(k => new Vector4(k.Position, 0)).ToArray()));
        return this;
    }

    public ClipBuild Scale(string node, params (float T, Vector3 Scale)[] keys)
    {
        Tracks.Add(new Track(node, "scale", keys.Select(k => k.T).ToArray(),
            keys.Select(k => new Vector4(k.Scale, 0)).ToArray()));
        return this;
    }

    /// <summary>Euler degrees applied Z, then X, then Y, as the engine's transforms do.</summary>
    public static Vector4 Q(Vector3 e)
    {
        var q = Quaternion.CreateFromYawPitchRoll(e.Y * MathF.PI / 180, e.X * MathF.PI / 180, e.Z * MathF.PI / 180);
        return new Vector4(q.X, q.Y, q.Z, q.W);
    }
}

/// <summary>A whole model file: a root node, an optional skeleton, meshes and clips.</summary>
public sealed class ModelBuild
{
    public ModelBuild(string name) => Name = name;

    public string Name { get; }

    public List<BoneDef> Bones { get; } = new();

    /// <summary>Each mesh with the names of its material slots, one per sub-mesh.</summary>
    public List<(MeshBuild Mesh, string[] Materials)> Meshes { get; } = new();

    public List<ClipBuild> Clips { get; } = new();

    public int Bone(string name) => Bones.FindIndex(b => b.Name == name) is var i and >= 0 ? i : throw new ArgumentException("no bone " + name);

    /// <summary>The bone's position in model space at the bind pose.</summary>
    public Vector3 BoneWorld(int index)
    {
        var p = Vector3.Zero;
        for (int i = index; i >= 0; i = Bones[i].Parent)
        {
            p += Bones[i].Position;
        }
        return p;
    }
}
