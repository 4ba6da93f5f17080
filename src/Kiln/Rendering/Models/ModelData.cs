using System.Numerics;

namespace Kiln.Rendering.Models;

/// <summary>A node of a model file: its name, parent (-1 for the file's roots), local pose, and what it carries.</summary>
public sealed record ModelNode(string Name, int Parent, Vector3 Position, Quaternion Rotation, Vector3 Scale, int Mesh, int Skin)
{
    /// <summary>The path from the model's root node ("" for the root itself), as clips and templates name it.</summary>
    public string Path { get; init; } = "";
}

/// <summary>One mesh as read from a model file: vertex arrays, sub-mesh triangles, skin and blend shapes.</summary>
public sealed class MeshData
{
    public required string Name { get; init; }
    public required Vector3[] Positions { get; init; }
    public Vector3[]? Normals { get; init; }
    public Vector2[]? Uvs { get; init; }
    public Vector4[]? Colors { get; init; }

    /// <summary>Four joint indices per vertex (into the skin's joint list), or none.</summary>
    public int[]? Joints { get; init; }

    /// <summary>Four weights per vertex, summing to 1, or none.</summary>
    public Vector4[]? Weights { get; init; }

    public required int[][] SubMeshes { get; init; }

    /// <summary>The material name of each sub-mesh.</summary>
    public required string[] Materials { get; init; }

    public List<(string Name, Vector3[] Deltas)> BlendShapes { get; } = new();
}

/// <summary>A skin: the nodes acting as bones and the inverse of each bone's bind matrix.</summary>
public sealed record SkinData(int[] Joints, Matrix4x4[] InverseBinds);

/// <summary>How a clip channel interpolates between keys.</summary>
public enum KeyInterpolation { Linear, Step, Cubic }

/// <summary>
/// One animated property of one node, by the node's path from the model root. Cubic keys carry
/// their in and out tangents (value per second), one per value.
/// </summary>
public sealed record ClipChannel(string Path, string Property, KeyInterpolation Interpolation, float[] Times, Vector4[] Values,
    Vector4[]? InTangents = null, Vector4[]? OutTangents = null);

/// <summary>An animation clip as read from a model file.</summary>
public sealed record ClipData(string Name, float Length, ClipChannel[] Channels);

/// <summary>Everything one model file holds.</summary>
public sealed class ModelData
{
    public required string Address { get; init; }
    public List<ModelNode> Nodes { get; } = new();
    public List<MeshData> Meshes { get; } = new();
    public List<SkinData> Skins { get; } = new();
    public List<ClipData> Clips { get; } = new();

    public ClipData? FindClip(string name) => Clips.Find(c => c.Name == name);
}
