/*
 * Builds mesh data and animation clips from glTF JSON, using the accessor readers for the numbers.
 * Mesh first counts vertices, then fills attribute arrays sized for the whole mesh, then builds
 * one index list per primitive and normalises bone weights. Clip turns each usable animation
 * channel into keys tied to a node path. Both convert to the engine's axes by mirroring X, and
 * positions, normals, blend shapes, winding, translations and rotations must all agree on that.
 * Structural errors throw through Bad, while channels that cannot be applied are skipped.
 */
using System.Numerics;
using System.Text.Json;

namespace Kiln.Rendering.Models;

public static partial class GlbReader
{
    private sealed partial class Reader
    {
        /// <summary>
        /// Each primitive becomes one sub-mesh over a single vertex list. The index mi serves only
        /// to name a mesh that has no name, such as "mesh0".
        /// </summary>
        private MeshData Mesh(JsonElement mesh, int mi)
        {
            string name = mesh.TryGetProperty("name", out var nm) ? nm.GetString() ?? $"mesh{mi}" : $"mesh{mi}";
            string what = $"mesh '{name}'";
            var prims = mesh.TryGetProperty("primitives", out var p) && p.ValueKind == JsonValueKind.Array ? Elements(p) : System.Array.Empty<JsonElement>();
            if (prims.Length == 0)
            {
                throw Bad($"{what} has no primitives");
            }
            // Gives the accessor index of an attribute, or -1 when the primitive lacks it; the "is
            // int x and >= 0" patterns below rely on that.
            static int Attr(JsonElement prim, string key) =>
                prim.TryGetProperty("attributes", out var a) && a.TryGetProperty(key, out var v) && v.TryGetInt32(out int i) ? i : -1;
            // Primitives sharing one position accessor share its vertices (sub-meshes of one vertex list).
            bool shared = true;
            // A single primitive skips this loop and counts as shared, so it follows the same path
            // with offset 0.
            for (int i = 1; i < prims.Length; i++)
            {
                shared &= Attr(prims[i], "POSITION") == Attr(prims[0], "POSITION");
            }
            // When shared, the vertex attributes come from the first primitive alone and the
            // others add only indices and a material. Otherwise each primitive's vertices are
            // appended in order.
            var sources = shared ? new[] { prims[0] } : prims;
            // The vertex count of every source first, so each attribute is one array filled in place
            // (a source without an attribute others have leaves its stretch zero).
            var offsets = new int[prims.Length];
            var counts = new int[sources.Length];
            int total = 0;
            for (int s = 0; s < sources.Length; s++)
            {
                var prim = sources[s];
                // glTF takes a missing mode as 4, a triangle list.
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
                // Only the count is used here; the same accessor is read in full in the second
                // pass.
                var acc = Accessor(pa, $"{what} POSITION", 3);
                // The sum is taken as a long so it cannot overflow before it is compared with the
                // limit.
                if (total + (long)acc.Count > MaxVertices)
                {
                    throw Bad($"{what} declares {total + (long)acc.Count} vertices, more than {MaxVertices}");
                }
                // Sources with 100 and 50 vertices get offsets 0 and 100 and a total of 150. In
                // the shared case the offsets of the other primitives stay 0.
                offsets[s] = total;
                counts[s] = acc.Count;
                total += acc.Count;
            }
            var positions = new Vector3[total];
            Vector3[]? normals = null;
            Vector2[]? uvs = null;
            Vector4[]? colors = null, weights = null;
            int[]? joints = null;
            var blend = new List<Vector3[]>();
            for (int s = 0; s < sources.Length; s++)
            {
                var prim = sources[s];
                int n = counts[s], at = offsets[s];
                // No expected count is passed, since n came from this very accessor. The
                // attributes below pass n, so one of a different length is rejected instead of
                // spilling into the next source's stretch.
                Vec3(Attr(prim, "POSITION"), $"{what} POSITION", -1, mirror: true).CopyTo(positions, at);
                if (Attr(prim, "NORMAL") is int na and >= 0)
                {
                    // The array is created by the first source that has the attribute, at full
                    // mesh length, and stays null if none has it.
                    Vec3(na, $"{what} NORMAL", n, mirror: true).CopyTo(normals ??= new Vector3[total], at);
                }
                if (Attr(prim, "TEXCOORD_0") is int ta and >= 0)
                {
                    Vec2(ta, $"{what} TEXCOORD_0", n).CopyTo(uvs ??= new Vector2[total], at);
                }
                if (Attr(prim, "COLOR_0") is int ca and >= 0)
                {
                    Vec4(ca, $"{what} COLOR_0", n, allowVec3: true).CopyTo(colors ??= new Vector4[total], at);
                }
                if (Attr(prim, "WEIGHTS_0") is int wa and >= 0)
                {
                    Vec4(wa, $"{what} WEIGHTS_0", n).CopyTo(weights ??= new Vector4[total], at);
                }
                if (Attr(prim, "JOINTS_0") is int ja and >= 0)
                {
                    // Joint indices are read as floats and cast back to int; 8-bit and 16-bit
                    // values survive that exactly.
                    var js = Vec4(ja, $"{what} JOINTS_0", n);
                    joints ??= new int[total * 4];
                    for (int i = 0; i < js.Length; i++)
                    {
                        // Joints are stored flat, four per vertex: vertex 5 of a source at offset
                        // 100 starts at (100 + 5) * 4 = 420.
                        int j = (at + i) * 4;
                        joints[j] = (int)js[i].X;
                        joints[j + 1] = (int)js[i].Y;
                        joints[j + 2] = (int)js[i].Z;
                        joints[j + 3] = (int)js[i].W;
                    }
                }
                if (prim.TryGetProperty("targets", out var targets) && targets.ValueKind == JsonValueKind.Array)
                {
                    int t = 0;
                    foreach (var target in targets.EnumerateArray())
                    {
                        // Target t of every source writes into the same blend[t]. Each entry spans
                        // the whole mesh, so sources with fewer targets leave zero displacement
                        // for their vertices.
                        if (blend.Count <= t)
                        {
                            blend.Add(new Vector3[total]);
                        }
                        if (target.TryGetProperty("POSITION", out var tp) && tp.TryGetInt32(out int ti))
                        {
                            Vec3(ti, $"{what} blend shape {t}", n, mirror: true).CopyTo(blend[t], at);
                        }
                        // A target without positions still advances the number, which keeps later
                        // shapes in line with their names and weights.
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
                int count = shared ? positions.Length : Accessor(Attr(prim, "POSITION"), $"{what} POSITION", 3).Count;
                // Without an index accessor the vertices are taken in order: 0, 1, 2 form the
                // first triangle. Either way the indices are still local to the primitive.
                int[] idx = Int(prim, "indices") is int ia and >= 0
                    ? Indices(ia, $"{what} indices", count)
                    : Enumerable.Range(0, count).ToArray();
                // The swap below reads idx[t + 2], so a length of 7 would run past the end at t =
                // 6.
                if (idx.Length % 3 != 0)
                {
                    throw Bad($"{what} primitive {s} has {idx.Length} indices, not whole triangles");
                }
                // Mirrored, a face turns clockwise: swapping two corners turns it back.
                for (int t = 0; t < idx.Length; t += 3)
                {
                    (idx[t + 1], idx[t + 2]) = (idx[t + 2], idx[t + 1]);
                }
                // Moves local indices into the merged vertex list: index 3 of a primitive at
                // offset 100 becomes 103. This has to follow the range check in Indices, which
                // knows only the primitive's own count.
                if (!shared && offsets[s] != 0)
                {
                    for (int i = 0; i < idx.Length; i++)
                    {
                        idx[i] += offsets[s];
                    }
                }
                subs[s] = idx;
                int mat = Int(prim, "material");
                // The material is recorded by name. A missing, out-of-range or unnamed one gives
                // an empty string, the unsigned comparison also catching -1.
                materials[s] = (uint)mat < (uint)Count(mats) && mats[mat].TryGetProperty("name", out var mn) ? mn.GetString() ?? "" : "";
            }
            // This is the same array as weights, so the loop normalises in place.
            var w = weights;
            if (w is not null)
            {
                for (int i = 0; i < w.Length; i++)
                {
                    var v = w[i];
                    float sum = v.X + v.Y + v.Z + v.W;
                    // The sum exposes NaN and infinity, but a negative weight could be hidden by
                    // the others, so each is tested separately.
                    if (!float.IsFinite(sum) || v.X < 0 || v.Y < 0 || v.Z < 0 || v.W < 0)
                    {
                        throw Bad($"{what} vertex {i} has invalid bone weights");
                    }
                    // Weights are scaled to add up to 1: (2, 1, 1, 0) becomes (0.5, 0.25, 0.25,
                    // 0). A vertex with practically no weight follows its first joint entirely,
                    // which avoids dividing by zero and also covers stretches left zero by sources
                    // without weights.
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
                Positions = positions,
                Normals = normals,
                Uvs = uvs,
                Colors = colors,
                Joints = joints,
                Weights = w,
                SubMeshes = subs,
                Materials = materials,
            };
            // Blend shape names come from extras.targetNames. An entry that is not a string
            // becomes empty instead of being dropped, so names keep their positions.
            var names = mesh.TryGetProperty("extras", out var ex) && ex.ValueKind == JsonValueKind.Object && ex.TryGetProperty("targetNames", out var tn) && tn.ValueKind == JsonValueKind.Array
                ? tn.EnumerateArray().Select(x => x.ValueKind == JsonValueKind.String ? x.GetString() ?? "" : "").ToList()
                : new List<string>();
            for (int t = 0; t < blend.Count; t++)
            {
                // Shapes beyond the end of the name list are named by number, such as "shape2".
                data.BlendShapes.Add((t < names.Count ? names[t] : $"shape{t}", blend[t]));
            }
            return data;
        }

        /// <summary>
        /// The index dictionary maps a node's number in the file to its place in data.Nodes, so
        /// both must be filled before this runs. The clip's length is the latest key time over its
        /// channels, or 0 when it has none.
        /// </summary>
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
                    // Other paths, such as blend-shape weights, and nodes absent from the
                    // dictionary are passed over without failing the clip.
                    if (node < 0 || property is not ("translation" or "rotation" or "scale") || !index.TryGetValue(node, out int ni))
                    {
                        continue;
                    }
                    int si = Int(ch, "sampler");
                    // With no samplers array the count is 0, so a channel that got this far fails
                    // here.
                    if ((uint)si >= (uint)Count(samplers))
                    {
                        throw Bad($"clip '{name}' refers to sampler {si}, which does not exist");
                    }
                    var sampler = samplers[si];
                    // Missing or unrecognised interpolation is treated as linear.
                    var mode = (sampler.TryGetProperty("interpolation", out var ip) ? ip.GetString() : null) switch
                    {
                        "STEP" => KeyInterpolation.Step,
                        "CUBICSPLINE" => KeyInterpolation.Cubic,
                        _ => KeyInterpolation.Linear,
                    };
                    var times = Scalars(Int(sampler, "input"), $"clip '{name}' key times");
                    // Scale is not mirrored: reversing an axis leaves the stretch along it
                    // unchanged.
                    var values = property == "rotation" ? Rotations(Int(sampler, "output"), $"clip '{name}' rotations") : Keys(Int(sampler, "output"), $"clip '{name}' {property}", mirror: property == "translation");
                    int per = mode == KeyInterpolation.Cubic ? 3 : 1;
                    // A cubic channel has three values per key, so 5 key times need 15 values. The
                    // split below depends on this.
                    if (values.Length != times.Length * per)
                    {
                        throw Bad($"clip '{name}' has {times.Length} key times for {values.Length} values on '{data.Nodes[ni].Path}'");
                    }
                    // A cubic key is stored as in-tangent, value, out-tangent (mirrored like the values).
                    var all = values;
                    Vector4[]? inTangents = null, outTangents = null;
                    if (per == 3)
                    {
                        values = new Vector4[times.Length];
                        inTangents = new Vector4[times.Length];
                        outTangents = new Vector4[times.Length];
                        for (int i = 0; i < times.Length; i++)
                        {
                            // Key 2 takes elements 6, 7 and 8 of the packed array.
                            inTangents[i] = all[i * 3];
                            values[i] = all[i * 3 + 1];
                            outTangents[i] = all[i * 3 + 2];
                        }
                    }
                    // This runs over the packed array, so tangents are checked along with the
                    // values.
                    for (int i = 0; i < all.Length; i++)
                    {
                        if (!float.IsFinite(all[i].X + all[i].Y + all[i].Z + all[i].W))
                        {
                            throw Bad($"clip '{name}' has a damaged key on '{data.Nodes[ni].Path}'");
                        }
                    }
                    for (int i = 0; i < times.Length; i++)
                    {
                        // Times may repeat but not decrease. That order is what lets the last
                        // entry stand for the channel's end below.
                        if (!float.IsFinite(times[i]) || (i > 0 && times[i] < times[i - 1]))
                        {
                            throw Bad($"clip '{name}' has a damaged key on '{data.Nodes[ni].Path}'");
                        }
                    }
                    // A channel without keys is dropped, and times[^1] would throw on an empty
                    // array.
                    if (times.Length > 0)
                    {
                        length = Math.Max(length, times[^1]);
                        channels.Add(new ClipChannel(data.Nodes[ni].Path, property, mode, times, values, inTangents, outTangents));
                    }
                }
            }
            return new ClipData(name, length, channels.ToArray());
        }

        // Rotations mirrored into the engine's axes, as four-component keys.
        private Vector4[] Rotations(int index, string what)
        {
            var q = Vec4(index, what);
            for (int i = 0; i < q.Length; i++)
            {
                // Mirroring X keeps turns about X and reverses those about Y and Z: a quarter turn
                // about Y, (0, 0.707, 0, 0.707), becomes (0, -0.707, 0, 0.707). Cubic tangents
                // pass through here too and get the same signs.
                q[i] = new Vector4(q[i].X, -q[i].Y, -q[i].Z, q[i].W);
            }
            return q;
        }

        // Translations (mirrored) or scales as four-component keys.
        private Vector4[] Keys(int index, string what, bool mirror)
        {
            var v = Vec3(index, what, -1, mirror);
            var r = new Vector4[v.Length];
            for (int i = 0; i < v.Length; i++)
            {
                // The fourth component is only padding, so that all channel kinds share one key
                // type.
                r[i] = new Vector4(v[i], 0);
            }
            return r;
        }

        /// <summary>
        /// Copies a JSON array into a plain one with a Length and direct indexing. The element must
        /// be an array, as GetArrayLength throws for other kinds.
        /// </summary>
        private static JsonElement[] Elements(JsonElement array)
        {
            var r = new JsonElement[array.GetArrayLength()];
            int i = 0;
            foreach (var e in array.EnumerateArray())
            {
                r[i++] = e;
            }
            return r;
        }
    }
}
