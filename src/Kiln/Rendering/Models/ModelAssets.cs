using System.Collections.Concurrent;
using System.Numerics;
using Kiln.Assets;
using Kiln.Core;

namespace Kiln.Rendering.Models;

/// <summary>
/// Asset loaders for model files (".glb" as <see cref="ModelData"/> or as the <see cref="Mesh"/>
/// of its first mesh), images (".png" as <see cref="Texture2D"/>) and materials (".mat" as
/// <see cref="Material"/>). A file asked for as several types is parsed once.
/// </summary>
public static class ModelAssets
{
    /// <summary>Textures larger than this on either side are refused.</summary>
    public const int MaxTextureSide = 4096;

    private static readonly ConcurrentDictionary<string, Lazy<ModelData>> s_models = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<ModelData, Mesh[]> s_meshes = new();

    internal static void Register()
    {
        AssetLoaders.Register(typeof(ModelData), static (bytes, info) => Model(bytes, info));
        // A model file named by a clip list of a document ("clips": { "asset": ".glb" }) gives all its clips.
        AssetLoaders.Register(typeof(List<Animation.AnimationClip>), static (bytes, info) => ModelClips.Of(Model(bytes, info)));
        // A skinned mesh is never drawn itself (its renderer draws a deformed copy): only rigid ones go up at load.
        AssetLoaders.Register(typeof(Mesh), static (bytes, info) => MeshesOf(Model(bytes, info))[0],
            static m =>
            {
                if (((Mesh)m).boneWeights.Length == 0)
                {
                    Engine.Current.Rendering.Upload((Mesh)m);
                }
            },
            static m => Engine.Current.Rendering.Release((Mesh)m));
        // Textures keep the engine's main-thread upload and release; the reader checks their size first.
        AssetLoaders.Register(typeof(Texture2D), static (bytes, info) => Texture(bytes, info.Address),
            static t => Engine.Current.Rendering.Upload((Texture2D)t),
            static t => Engine.Current.Rendering.Release((Texture2D)t));
        AssetLoaders.Register(typeof(Material), static (bytes, info) => MaterialJson.Parse(AssetLoaders.Text(bytes), info.Address));
    }

    private static ModelData Model(byte[] bytes, AssetInfo info)
    {
        // The bundle name carries the content hash, so it names these exact bytes. Loads of one
        // file as several types (its mesh, its clips) often run at once on two workers: the
        // second waits for the first's parse rather than parsing it again.
        if (!s_models.TryGetValue(info.Bundle, out var model))
        {
            if (s_models.Count > 256)
            {
                s_models.Clear();
            }
            model = s_models.GetOrAdd(info.Bundle, new Lazy<ModelData>(() => Parse(bytes, info.Address)));
        }
        try
        {
            return model.Value;
        }
        catch (Exception)
        {
            s_models.TryRemove(new KeyValuePair<string, Lazy<ModelData>>(info.Bundle, model));
            throw;
        }
    }

    private static ModelData Parse(byte[] bytes, string address)
    {
        var model = GlbReader.Read(bytes, address);
        if (model.Meshes.Count == 0)
        {
            throw new FormatException("the model file holds no mesh");
        }
        return model;
    }

    /// <summary>The model's meshes as engine meshes, made once per model.</summary>
    public static Mesh[] MeshesOf(ModelData model) => s_meshes.GetOrAdd(model, static m => m.Meshes.Select((d, i) =>
    {
        var mesh = ToMesh(m, d, i);
        ModelInstances.Remember(mesh, m);
        return mesh;
    }).ToArray());

    /// <summary>Builds an engine mesh; bind poses come from the first skin used with this mesh.</summary>
    public static Mesh ToMesh(ModelData model, MeshData d, int index)
    {
        var mesh = new Mesh { name = d.Name };
        mesh.vertices = d.Positions;
        if (d.Normals is not null)
        {
            mesh.normals = d.Normals;
        }
        if (d.Uvs is not null)
        {
            mesh.uv = d.Uvs;
        }
        if (d.Colors is not null)
        {
            var c = new Color[d.Colors.Length];
            for (int i = 0; i < c.Length; i++)
            {
                var v = d.Colors[i];
                c[i] = new Color(v.X, v.Y, v.Z, v.W);
            }
            mesh.colors = c;
        }
        if (d.Joints is int[] j && d.Weights is Vector4[] w)
        {
            var bw = new BoneWeight[w.Length];
            for (int i = 0; i < bw.Length; i++)
            {
                bw[i] = new BoneWeight(j[i * 4], j[i * 4 + 1], j[i * 4 + 2], j[i * 4 + 3], w[i].X, w[i].Y, w[i].Z, w[i].W);
            }
            mesh.boneWeights = bw;
            var node = model.Nodes.Find(n => n.Mesh == index && n.Skin >= 0);
            if (node is not null)
            {
                mesh.bindposes = model.Skins[node.Skin].InverseBinds;
            }
        }
        for (int s = 0; s < d.SubMeshes.Length; s++)
        {
            mesh.SetTriangles(d.SubMeshes[s], s);
        }
        foreach (var (name, deltas) in d.BlendShapes)
        {
            mesh.AddBlendShape(new BlendShape(name, deltas));
        }
        return mesh;
    }

    private static Texture2D Texture(byte[] bytes, string address)
    {
        // The header's size is checked before any pixel memory is taken.
        if (bytes.Length >= 24 && bytes[12] == 'I' && bytes[13] == 'H' && bytes[14] == 'D' && bytes[15] == 'R')
        {
            long w = (long)bytes[16] << 24 | (long)bytes[17] << 16 | (long)bytes[18] << 8 | bytes[19];
            long h = (long)bytes[20] << 24 | (long)bytes[21] << 16 | (long)bytes[22] << 8 | bytes[23];
            if (w > MaxTextureSide || h > MaxTextureSide)
            {
                throw new FormatException($"image of {w}x{h} pixels is larger than {MaxTextureSide} on a side");
            }
        }
        try
        {
            return Texture2D.FromPng(bytes, address);
        }
        catch (InvalidDataException e)
        {
            throw new FormatException(e.Message);
        }
    }
}
