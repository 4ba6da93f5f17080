using System.Numerics;
using SharpGLTF.Schema2;
using SharpGLTF.Validation;

namespace Kiln.Rendering.Models;

/// <summary>
/// Reads glTF 2.0 binary model files. Damaged or hostile files are refused with one
/// <see cref="FormatException"/> saying what is wrong; declared counts are
/// checked against the bytes actually present before anything of that size is allocated.
/// </summary>
public static class GlbReader
{
    /// <summary>More vertices than this in one mesh is refused outright.</summary>
    public const int MaxVertices = 1 << 20;

    /// <summary>More bones than this in one skin is refused.</summary>
    public const int MaxBones = 256;

    public static ModelData Read(byte[] bytes, string address)
    {
        if (bytes.Length < 20 || bytes[0] != (byte)'g' || bytes[1] != (byte)'l' || bytes[2] != (byte)'T' || bytes[3] != (byte)'F')
        {
            throw Bad(address, "not a glTF binary file");
        }
        uint declared = BitConverter.ToUInt32(bytes, 8);
        if (declared > bytes.Length)
        {
            throw Bad(address, $"truncated: {bytes.Length} of {declared} bytes");
        }
        ModelRoot root;
        try
        {
            root = ModelRoot.ParseGLB(new ArraySegment<byte>(bytes), new ReadSettings { Validation = ValidationMode.Strict });
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw Bad(address, FirstLine(e.Message));
        }
        try
        {
            return Convert(root, address);
        }
        catch (FormatException)
        {
            throw;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or IndexOutOfRangeException or OverflowException or NotSupportedException or System.Text.Json.JsonException)
        {
            throw Bad(address, FirstLine(e.Message));
        }
    }

    private static ModelData Convert(ModelRoot root, string address)
    {
        var data = new ModelData { Address = address };
        var scene = root.DefaultScene ?? root.LogicalScenes.FirstOrDefault() ?? throw Bad(address, "no scene");
        var index = new Dictionary<int, int>();
        void Visit(Node node, int parent, string path)
        {
            var t = node.LocalTransform;
            var local = t.GetDecomposed();
            index[node.LogicalIndex] = data.Nodes.Count;
            data.Nodes.Add(new ModelNode(node.Name ?? $"node{node.LogicalIndex}", parent, local.Translation, local.Rotation, local.Scale,
                node.Mesh?.LogicalIndex ?? -1, node.Skin?.LogicalIndex ?? -1) { Path = path });
            int me = data.Nodes.Count - 1;
            foreach (var child in node.VisualChildren)
            {
                var name = child.Name ?? $"node{child.LogicalIndex}";
                Visit(child, me, path.Length == 0 ? name : path + "/" + name);
            }
        }
        foreach (var top in scene.VisualChildren)
        {
            Visit(top, -1, "");
        }
        foreach (var mesh in root.LogicalMeshes)
        {
            data.Meshes.Add(ReadMesh(mesh, address));
        }
        foreach (var skin in root.LogicalSkins)
        {
            if (skin.JointsCount > MaxBones)
            {
                throw Bad(address, $"skin '{skin.Name}' has {skin.JointsCount} bones, more than {MaxBones}");
            }
            var joints = new int[skin.JointsCount];
            var inverse = new Matrix4x4[skin.JointsCount];
            for (int i = 0; i < joints.Length; i++)
            {
                var (node, ibm) = skin.GetJoint(i);
                if (!index.TryGetValue(node.LogicalIndex, out joints[i]))
                {
                    throw Bad(address, $"skin '{skin.Name}' bone {i} is not in the scene");
                }
                if (!Finite(ibm))
                {
                    throw Bad(address, $"skin '{skin.Name}' bone {i} has a non-finite inverse bind matrix");
                }
                inverse[i] = ibm;
            }
            data.Skins.Add(new SkinData(joints, inverse));
        }
        foreach (var node in data.Nodes)
        {
            if (node.Skin >= 0 && node.Mesh >= 0 && data.Meshes[node.Mesh].Joints is int[] j)
            {
                int bones = data.Skins[node.Skin].Joints.Length;
                foreach (var b in j)
                {
                    if (b >= bones)
                    {
                        throw Bad(address, $"mesh '{data.Meshes[node.Mesh].Name}' uses bone {b} beyond the skeleton of {bones} bones");
                    }
                }
            }
        }
        foreach (var anim in root.LogicalAnimations)
        {
            data.Clips.Add(ReadClip(anim, data, index, address));
        }
        return data;
    }

    private static MeshData ReadMesh(SharpGLTF.Schema2.Mesh mesh, string address)
    {
        var prims = mesh.Primitives;
        if (prims.Count == 0)
        {
            throw Bad(address, $"mesh '{mesh.Name}' has no primitives");
        }
        // Sub-meshes share one vertex list when the primitives share their accessors (as written
        // by the content builder); otherwise each primitive's vertices are appended.
        var first = prims[0];
        bool shared = prims.All(p => p.GetVertexAccessor("POSITION")?.LogicalIndex == first.GetVertexAccessor("POSITION")?.LogicalIndex);
        var sources = shared ? new[] { first } : prims.ToArray();
        var positions = new List<Vector3>();
        List<Vector3>? normals = null;
        List<Vector2>? uvs = null;
        List<Vector4>? colors = null, weights = null;
        List<int>? joints = null;
        var blend = new List<List<Vector3>>();
        var offsets = new int[prims.Count];
        for (int s = 0; s < sources.Length; s++)
        {
            var p = sources[s];
            var pos = p.GetVertexAccessor("POSITION") ?? throw Bad(address, $"mesh '{mesh.Name}' has no positions");
            int n = Checked(pos, address, mesh.Name, "POSITION", DimensionType.VEC3);
            if (positions.Count + n > MaxVertices)
            {
                throw Bad(address, $"mesh '{mesh.Name}' declares {positions.Count + (long)n} vertices, more than {MaxVertices}");
            }
            if (!shared)
            {
                offsets[s] = positions.Count;
            }
            int before = positions.Count;
            positions.AddRange(pos.AsVector3Array());
            Attribute(p, "NORMAL", n, before, ref normals, a => a.AsVector3Array(), DimensionType.VEC3, address, mesh.Name);
            Attribute(p, "TEXCOORD_0", n, before, ref uvs, a => a.AsVector2Array(), DimensionType.VEC2, address, mesh.Name);
            Attribute(p, "COLOR_0", n, before, ref colors, a => a.AsColorArray(1), null, address, mesh.Name);
            Attribute(p, "WEIGHTS_0", n, before, ref weights, a => a.AsVector4Array(), DimensionType.VEC4, address, mesh.Name);
            var j = p.GetVertexAccessor("JOINTS_0");
            if (j is not null)
            {
                Checked(j, address, mesh.Name, "JOINTS_0", DimensionType.VEC4, n);
                joints ??= new List<int>(new int[before * 4]);
                foreach (var v in j.AsVector4Array())
                {
                    joints.Add((int)v.X);
                    joints.Add((int)v.Y);
                    joints.Add((int)v.Z);
                    joints.Add((int)v.W);
                }
            }
            else if (joints is not null)
            {
                joints.AddRange(new int[n * 4]);
            }
            for (int t = 0; t < p.MorphTargetsCount; t++)
            {
                if (blend.Count <= t)
                {
                    blend.Add(new List<Vector3>(new Vector3[before]));
                }
                var targets = p.GetMorphTargetAccessors(t);
                if (targets.TryGetValue("POSITION", out var d))
                {
                    Checked(d, address, mesh.Name, "morph POSITION", DimensionType.VEC3, n);
                    blend[t].AddRange(d.AsVector3Array());
                }
                else
                {
                    blend[t].AddRange(new Vector3[n]);
                }
            }
        }
        foreach (var v in positions)
        {
            if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z))
            {
                throw Bad(address, $"mesh '{mesh.Name}' has a non-finite position");
            }
        }
        var subs = new int[prims.Count][];
        var materials = new string[prims.Count];
        for (int s = 0; s < prims.Count; s++)
        {
            var p = prims[s];
            if (p.DrawPrimitiveType != PrimitiveType.TRIANGLES)
            {
                throw Bad(address, $"mesh '{mesh.Name}' primitive {s} is not made of triangles");
            }
            int count = shared ? positions.Count : p.GetVertexAccessor("POSITION")!.Count;
            int[] idx;
            var ia = p.IndexAccessor;
            if (ia is null)
            {
                idx = Enumerable.Range(0, count).ToArray();
            }
            else
            {
                Checked(ia, address, mesh.Name, "indices", DimensionType.SCALAR);
                idx = new int[ia.Count];
                int k = 0;
                foreach (var i in ia.AsIndicesArray())
                {
                    if (i >= count)
                    {
                        throw Bad(address, $"mesh '{mesh.Name}' index {i} is out of range of {count} vertices");
                    }
                    idx[k++] = (int)i;
                }
            }
            if (idx.Length % 3 != 0)
            {
                throw Bad(address, $"mesh '{mesh.Name}' primitive {s} has {idx.Length} indices, not whole triangles");
            }
            if (offsets[s] != 0)
            {
                for (int i = 0; i < idx.Length; i++)
                {
                    idx[i] += offsets[s];
                }
            }
            subs[s] = idx;
            materials[s] = p.Material?.Name ?? "";
        }
        Vector4[]? w = weights?.ToArray();
        if (w is not null)
        {
            for (int i = 0; i < w.Length; i++)
            {
                var v = w[i];
                float sum = v.X + v.Y + v.Z + v.W;
                if (!float.IsFinite(sum) || v.X < 0 || v.Y < 0 || v.Z < 0 || v.W < 0)
                {
                    throw Bad(address, $"mesh '{mesh.Name}' vertex {i} has invalid bone weights");
                }
                w[i] = sum > 1e-6f ? v / sum : new Vector4(1, 0, 0, 0);
            }
        }
        var data = new MeshData
        {
            Name = mesh.Name ?? "",
            Positions = positions.ToArray(),
            Normals = normals?.ToArray(),
            Uvs = uvs?.ToArray(),
            Colors = colors?.ToArray(),
            Joints = joints?.ToArray(),
            Weights = w,
            SubMeshes = subs,
            Materials = materials,
        };
        if (data.Joints is not null && data.Weights is null)
        {
            throw Bad(address, $"mesh '{mesh.Name}' has bone indices without weights");
        }
        var names = TargetNames(mesh);
        for (int t = 0; t < blend.Count; t++)
        {
            var deltas = blend[t].ToArray();
            if (deltas.Length != data.Positions.Length || deltas.Any(d => !float.IsFinite(d.X + d.Y + d.Z)))
            {
                throw Bad(address, $"mesh '{mesh.Name}' blend shape {t} is damaged");
            }
            data.BlendShapes.Add((t < names.Count ? names[t] : $"shape{t}", deltas));
        }
        return data;
    }

    private static List<string> TargetNames(SharpGLTF.Schema2.Mesh mesh)
    {
        var list = new List<string>();
        if (mesh.Extras is System.Text.Json.Nodes.JsonObject o && o["targetNames"] is System.Text.Json.Nodes.JsonArray a)
        {
            foreach (var n in a)
            {
                list.Add(n?.ToString() ?? "");
            }
        }
        return list;
    }

    private static void Attribute<T>(MeshPrimitive p, string name, int n, int before, ref List<T>? list, Func<Accessor, IEnumerable<T>> read, DimensionType? dim, string address, string mesh)
    {
        var a = p.GetVertexAccessor(name);
        if (a is null)
        {
            list?.AddRange(new T[n]);
            return;
        }
        Checked(a, address, mesh, name, dim, n);
        list ??= new List<T>(new T[before]);
        list.AddRange(read(a));
    }

    /// <summary>Refuses an accessor whose declared size does not fit the bytes behind it.</summary>
    private static int Checked(Accessor a, string address, string mesh, string what, DimensionType? dim, int expected = -1)
    {
        if (dim is DimensionType d && a.Dimensions != d)
        {
            throw Bad(address, $"mesh '{mesh}' {what} has {a.Dimensions} elements, not {d}");
        }
        if (a.IsSparse)
        {
            throw Bad(address, $"mesh '{mesh}' {what} is sparse, which is not supported");
        }
        if (a.Count < 0 || a.Count > MaxVertices * 4)
        {
            throw Bad(address, $"mesh '{mesh}' {what} declares {a.Count} elements");
        }
        if (expected >= 0 && a.Count != expected)
        {
            throw Bad(address, $"mesh '{mesh}' {what} has {a.Count} elements for {expected} vertices");
        }
        if (!a.TryGetBufferView(out var view))
        {
            throw Bad(address, $"mesh '{mesh}' {what} has no data");
        }
        long need = (long)a.ByteOffset + (long)a.Format.ByteSize * a.Count;
        if (view.ByteStride > 0 && a.Count > 0)
        {
            need = a.ByteOffset + (long)view.ByteStride * (a.Count - 1) + a.Format.ByteSize;
        }
        if (need > view.Content.Count)
        {
            throw Bad(address, $"mesh '{mesh}' {what} declares {a.Count} elements, more than its {view.Content.Count} bytes hold");
        }
        return a.Count;
    }

    private static ClipData ReadClip(SharpGLTF.Schema2.Animation anim, ModelData data, Dictionary<int, int> index, string address)
    {
        var channels = new List<ClipChannel>();
        float length = 0;
        foreach (var ch in anim.Channels)
        {
            var node = ch.TargetNode;
            if (node is null || !index.TryGetValue(node.LogicalIndex, out var ni))
            {
                continue;
            }
            string path = data.Nodes[ni].Path;
            string property = ch.TargetNodePath.ToString().ToLowerInvariant();
            (KeyInterpolation Mode, List<(float, Vector4)> Keys)? keys = property switch
            {
                "translation" => Keys(ch.GetTranslationSampler(), v => new Vector4(v, 0)),
                "scale" => Keys(ch.GetScaleSampler(), v => new Vector4(v, 0)),
                "rotation" => Keys(ch.GetRotationSampler(), q => new Vector4(q.X, q.Y, q.Z, q.W)),
                _ => null,
            };
            if (keys is null)
            {
                continue;
            }
            var (mode, list) = keys.Value;
            var times = new float[list.Count];
            var values = new Vector4[list.Count];
            for (int i = 0; i < list.Count; i++)
            {
                (times[i], values[i]) = list[i];
                if (!float.IsFinite(times[i]) || (i > 0 && times[i] < times[i - 1]) || !float.IsFinite(values[i].X + values[i].Y + values[i].Z + values[i].W))
                {
                    throw Bad(address, $"clip '{anim.Name}' has a damaged key on '{path}'");
                }
            }
            if (times.Length > 0)
            {
                length = Math.Max(length, times[^1]);
            }
            channels.Add(new ClipChannel(path, property, mode, times, values));
        }
        return new ClipData(anim.Name ?? $"clip{anim.LogicalIndex}", length, channels.ToArray());
    }

    private static (KeyInterpolation, List<(float, Vector4)>) Keys<T>(IAnimationSampler<T> sampler, Func<T, Vector4> value)
    {
        var mode = sampler.InterpolationMode switch
        {
            AnimationInterpolationMode.STEP => KeyInterpolation.Step,
            AnimationInterpolationMode.CUBICSPLINE => KeyInterpolation.Cubic,
            _ => KeyInterpolation.Linear,
        };
        // Cubic keys keep only their values here; their tangents are dropped.
        var list = mode == KeyInterpolation.Cubic
            ? sampler.GetCubicKeys().Select(k => (k.Item1, value(k.Item2.Item2))).ToList()
            : sampler.GetLinearKeys().Select(k => (k.Item1, value(k.Item2))).ToList();
        return (mode, list);
    }

    private static bool Finite(Matrix4x4 m) =>
        float.IsFinite(m.M11 + m.M12 + m.M13 + m.M14 + m.M21 + m.M22 + m.M23 + m.M24 + m.M31 + m.M32 + m.M33 + m.M34 + m.M41 + m.M42 + m.M43 + m.M44);

    private static string FirstLine(string message)
    {
        int nl = message.IndexOfAny(new[] { '\r', '\n' });
        var line = nl < 0 ? message : message[..nl];
        // The reader's own advice after the fault says nothing about this file.
        int advice = line.IndexOf("Model generated by", StringComparison.Ordinal);
        return (advice > 0 ? line[..advice] : line).Trim();
    }

    private static FormatException Bad(string address, string why) => new(why);
}
