using System.Numerics;
using System.Text.Json;

namespace Kiln.Rendering.Models;

public static partial class GlbReader
{
    private sealed partial class Reader
    {
        private MeshData Mesh(JsonElement mesh, int mi)
        {
            string name = mesh.TryGetProperty("name", out var nm) ? nm.GetString() ?? $"mesh{mi}" : $"mesh{mi}";
            string what = $"mesh '{name}'";
            var prims = mesh.TryGetProperty("primitives", out var p) && p.ValueKind == JsonValueKind.Array ? p.EnumerateArray().ToArray() : System.Array.Empty<JsonElement>();
            if (prims.Length == 0)
            {
                throw Bad($"{what} has no primitives");
            }
            static int Attr(JsonElement prim, string key) =>
                prim.TryGetProperty("attributes", out var a) && a.TryGetProperty(key, out var v) && v.TryGetInt32(out int i) ? i : -1;
            // Primitives sharing one position accessor share its vertices (sub-meshes of one vertex list).
            bool shared = prims.All(x => Attr(x, "POSITION") == Attr(prims[0], "POSITION"));
            var sources = shared ? new[] { prims[0] } : prims;
            var positions = new List<Vector3>();
            List<Vector3>? normals = null;
            List<Vector2>? uvs = null;
            List<Vector4>? colors = null, weights = null;
            List<int>? joints = null;
            var blend = new List<List<Vector3>>();
            var offsets = new int[prims.Length];
            for (int s = 0; s < sources.Length; s++)
            {
                var prim = sources[s];
                int mode = Int(prim, "mode", 4);
                if (mode != 4)
                {
                    throw Bad($"{what} primitive {s} is not made of triangles");
                }
                int pa = Attr(prim, "POSITION");
                if (pa < 0)
                {
                    throw Bad($"{what} has no positions");
                }
                var acc = Accessor(pa, $"{what} POSITION", 3);
                if (positions.Count + (long)acc.Count > MaxVertices)
                {
                    throw Bad($"{what} declares {positions.Count + (long)acc.Count} vertices, more than {MaxVertices}");
                }
                int n = acc.Count, before = positions.Count;
                offsets[s] = before;
                positions.AddRange(Vec3(pa, $"{what} POSITION").Select(Mirror));
                Add(ref normals, Attr(prim, "NORMAL") is int na and >= 0 ? Vec3(na, $"{what} NORMAL", n).Select(Mirror).ToArray() : null, n, before);
                Add(ref uvs, Attr(prim, "TEXCOORD_0") is int ta and >= 0 ? Vec2(ta, $"{what} TEXCOORD_0", n) : null, n, before);
                Add(ref colors, Attr(prim, "COLOR_0") is int ca and >= 0 ? Vec4(ca, $"{what} COLOR_0", n, allowVec3: true) : null, n, before);
                Add(ref weights, Attr(prim, "WEIGHTS_0") is int wa and >= 0 ? Vec4(wa, $"{what} WEIGHTS_0", n) : null, n, before);
                if (Attr(prim, "JOINTS_0") is int ja and >= 0)
                {
                    var js = Vec4(ja, $"{what} JOINTS_0", n);
                    joints ??= new List<int>(new int[before * 4]);
                    foreach (var v in js)
                    {
                        joints.Add((int)v.X);
                        joints.Add((int)v.Y);
                        joints.Add((int)v.Z);
                        joints.Add((int)v.W);
                    }
                }
                else
                {
                    joints?.AddRange(new int[n * 4]);
                }
                if (prim.TryGetProperty("targets", out var targets) && targets.ValueKind == JsonValueKind.Array)
                {
                    int t = 0;
                    foreach (var target in targets.EnumerateArray())
                    {
                        if (blend.Count <= t)
                        {
                            blend.Add(new List<Vector3>(new Vector3[before]));
                        }
                        blend[t].AddRange(target.TryGetProperty("POSITION", out var tp) && tp.TryGetInt32(out int ti)
                            ? Vec3(ti, $"{what} blend shape {t}", n).Select(Mirror)
                            : new Vector3[n]);
                        t++;
                    }
                }
            }
            var subs = new int[prims.Length][];
            var materials = new string[prims.Length];
            var mats = Array("materials");
            for (int s = 0; s < prims.Length; s++)
            {
                var prim = prims[s];
                int count = shared ? positions.Count : Accessor(Attr(prim, "POSITION"), $"{what} POSITION", 3).Count;
                int[] idx = Int(prim, "indices") is int ia and >= 0
                    ? Indices(ia, $"{what} indices", count)
                    : Enumerable.Range(0, count).ToArray();
                if (idx.Length % 3 != 0)
                {
                    throw Bad($"{what} primitive {s} has {idx.Length} indices, not whole triangles");
                }
                // Mirrored, a face turns clockwise: swapping two corners turns it back.
                for (int t = 0; t < idx.Length; t += 3)
                {
                    (idx[t + 1], idx[t + 2]) = (idx[t + 2], idx[t + 1]);
                }
                if (!shared && offsets[s] != 0)
                {
                    for (int i = 0; i < idx.Length; i++)
                    {
                        idx[i] += offsets[s];
                    }
                }
                subs[s] = idx;
                int mat = Int(prim, "material");
                materials[s] = (uint)mat < (uint)Count(mats) && mats[mat].TryGetProperty("name", out var mn) ? mn.GetString() ?? "" : "";
            }
            var w = weights?.ToArray();
            if (w is not null)
            {
                for (int i = 0; i < w.Length; i++)
                {
                    var v = w[i];
                    float sum = v.X + v.Y + v.Z + v.W;
                    if (!float.IsFinite(sum) || v.X < 0 || v.Y < 0 || v.Z < 0 || v.W < 0)
                    {
                        throw Bad($"{what} vertex {i} has invalid bone weights");
                    }
                    w[i] = sum > 1e-6f ? v / sum : new Vector4(1, 0, 0, 0);
                }
            }
            if (joints is not null && w is null)
            {
                throw Bad($"{what} has bone indices without weights");
            }
            var data = new MeshData
            {
                Name = name,
                Positions = positions.ToArray(),
                Normals = normals?.ToArray(),
                Uvs = uvs?.ToArray(),
                Colors = colors?.ToArray(),
                Joints = joints?.ToArray(),
                Weights = w,
                SubMeshes = subs,
                Materials = materials,
            };
            var names = mesh.TryGetProperty("extras", out var ex) && ex.ValueKind == JsonValueKind.Object && ex.TryGetProperty("targetNames", out var tn) && tn.ValueKind == JsonValueKind.Array
                ? tn.EnumerateArray().Select(x => x.ValueKind == JsonValueKind.String ? x.GetString() ?? "" : "").ToList()
                : new List<string>();
            for (int t = 0; t < blend.Count; t++)
            {
                var deltas = blend[t];
                deltas.AddRange(new Vector3[Math.Max(0, data.Positions.Length - deltas.Count)]);
                data.BlendShapes.Add((t < names.Count ? names[t] : $"shape{t}", deltas.ToArray()));
            }
            return data;
        }

        private static void Add<T>(ref List<T>? list, T[]? values, int n, int before)
        {
            if (values is null)
            {
                list?.AddRange(new T[n]);
                return;
            }
            list ??= new List<T>(new T[before]);
            list.AddRange(values);
        }

        private ClipData Clip(JsonElement anim, int ai, ModelData data, Dictionary<int, int> index)
        {
            string name = anim.TryGetProperty("name", out var nm) ? nm.GetString() ?? $"clip{ai}" : $"clip{ai}";
            var samplers = anim.TryGetProperty("samplers", out var sa) && sa.ValueKind == JsonValueKind.Array ? sa : default;
            var channels = new List<ClipChannel>();
            float length = 0;
            if (anim.TryGetProperty("channels", out var chs) && chs.ValueKind == JsonValueKind.Array)
            {
                foreach (var ch in chs.EnumerateArray())
                {
                    if (!ch.TryGetProperty("target", out var target))
                    {
                        continue;
                    }
                    int node = Int(target, "node");
                    string property = target.TryGetProperty("path", out var pp) ? pp.GetString() ?? "" : "";
                    if (node < 0 || property is not ("translation" or "rotation" or "scale") || !index.TryGetValue(node, out int ni))
                    {
                        continue;
                    }
                    int si = Int(ch, "sampler");
                    if ((uint)si >= (uint)Count(samplers))
                    {
                        throw Bad($"clip '{name}' refers to sampler {si}, which does not exist");
                    }
                    var sampler = samplers[si];
                    var mode = (sampler.TryGetProperty("interpolation", out var ip) ? ip.GetString() : null) switch
                    {
                        "STEP" => KeyInterpolation.Step,
                        "CUBICSPLINE" => KeyInterpolation.Cubic,
                        _ => KeyInterpolation.Linear,
                    };
                    var times = Scalars(Int(sampler, "input"), $"clip '{name}' key times");
                    var values = property == "rotation"
                        ? Vec4(Int(sampler, "output"), $"clip '{name}' rotations").Select(q => new Vector4(q.X, -q.Y, -q.Z, q.W)).ToArray()
                        : Vec3(Int(sampler, "output"), $"clip '{name}' {property}").Select(v => new Vector4(property == "translation" ? Mirror(v) : v, 0)).ToArray();
                    int per = mode == KeyInterpolation.Cubic ? 3 : 1;
                    if (values.Length != times.Length * per)
                    {
                        throw Bad($"clip '{name}' has {times.Length} key times for {values.Length} values on '{data.Nodes[ni].Path}'");
                    }
                    // A cubic key is stored as in-tangent, value, out-tangent (mirrored like the values).
                    var all = values;
                    Vector4[]? inTangents = null, outTangents = null;
                    if (per == 3)
                    {
                        values = Enumerable.Range(0, times.Length).Select(i => all[i * 3 + 1]).ToArray();
                        inTangents = Enumerable.Range(0, times.Length).Select(i => all[i * 3]).ToArray();
                        outTangents = Enumerable.Range(0, times.Length).Select(i => all[i * 3 + 2]).ToArray();
                    }
                    for (int i = 0; i < all.Length; i++)
                    {
                        if (!float.IsFinite(all[i].X + all[i].Y + all[i].Z + all[i].W))
                        {
                            throw Bad($"clip '{name}' has a damaged key on '{data.Nodes[ni].Path}'");
                        }
                    }
                    for (int i = 0; i < times.Length; i++)
                    {
                        if (!float.IsFinite(times[i]) || (i > 0 && times[i] < times[i - 1]))
                        {
                            throw Bad($"clip '{name}' has a damaged key on '{data.Nodes[ni].Path}'");
                        }
                    }
                    if (times.Length > 0)
                    {
                        length = Math.Max(length, times[^1]);
                        channels.Add(new ClipChannel(data.Nodes[ni].Path, property, mode, times, values, inTangents, outTangents));
                    }
                }
            }
            return new ClipData(name, length, channels.ToArray());
        }
    }
}
