/*
 * Turns the parsed JSON and binary chunk of a glTF 2 file into a ModelData. Read drives the work
 * in a fixed order: nodes first, because the map that Nodes returns from file index to list
 * position is what skins and clips use to name nodes, then meshes, skins, a cross-check of node
 * references, and clips. Pose and its helpers convert each node's transform into the engine's
 * mirrored axes on the way in. Bad input ends in an exception, and the FormatExceptions made here
 * name the node, skin or mesh at fault.
 */
using System.Numerics;
using System.Text.Json;

namespace Kiln.Rendering.Models;

public static partial class GlbReader
{
    private sealed partial class Reader
    {
        public ModelData Read()
        {
            // Kinds are tested before properties are looked up, since TryGetProperty throws on a
            // JSON element that is not an object.
            if (_root.ValueKind != JsonValueKind.Object || !_root.TryGetProperty("asset", out var asset)
                || !asset.TryGetProperty("version", out var ver) || ver.GetString()?.StartsWith('2') != true)
            {
                throw Bad("the model description has no glTF 2 asset header");
            }
            var data = new ModelData { Address = _address };
            var index = Nodes(data);
            var meshes = Array("meshes");
            for (int m = 0; m < Count(meshes); m++)
            {
                // Meshes and skins are added in file order, so the numbers a node carries for them
                // are also positions in these lists. Nodes differ: they are stored in walk order
                // and need the index.
                data.Meshes.Add(Mesh(meshes[m], m));
            }
            var skins = Array("skins");
            for (int s = 0; s < Count(skins); s++)
            {
                data.Skins.Add(Skin(skins[s], s, index));
            }
            // This has to wait until both lists are complete. Negative numbers pass, because they
            // mean that the node carries no mesh or skin.
            foreach (var node in data.Nodes)
            {
                if (node.Mesh >= data.Meshes.Count || node.Skin >= data.Skins.Count)
                {
                    throw Bad($"node '{node.Name}' refers to a mesh or skin that does not exist");
                }
                if (node.Skin >= 0 && node.Mesh >= 0 && data.Meshes[node.Mesh].Joints is int[] j)
                {
                    int bones = data.Skins[node.Skin].Joints.Length;
                    foreach (var b in j)
                    {
                        // Vertex joints are positions in the skin's joint list, not node numbers.
                        // With a skin of 2 bones, 0 and 1 are valid and 2 is refused.
                        if (b >= bones)
                        {
                            throw Bad($"mesh '{data.Meshes[node.Mesh].Name}' uses bone {b} beyond the skeleton of {bones} bones");
                        }
                    }
                }
            }
            var anims = Array("animations");
            for (int a = 0; a < Count(anims); a++)
            {
                data.Clips.Add(Clip(anims[a], a, data, index));
            }
            return data;
        }

        // Nodes in depth-first order from the scene's roots; returns file index -> position in the list.
        private Dictionary<int, int> Nodes(ModelData data)
        {
            var nodes = Array("nodes");
            int count = Count(nodes);
            var index = new Dictionary<int, int>();
            var roots = new List<int>();
            var scenes = Array("scenes");
            if (Count(scenes) > 0)
            {
                // An out-of-range scene number is pulled to the nearest scene: 5 in a file with
                // two scenes picks scene 1, and a missing number picks scene 0.
                var scene = scenes[Math.Clamp(Int(_root, "scene", 0), 0, Count(scenes) - 1)];
                if (scene.TryGetProperty("nodes", out var list) && list.ValueKind == JsonValueKind.Array)
                {
                    foreach (var n in list.EnumerateArray())
                    {
                        roots.Add(n.GetInt32());
                    }
                }
            }
            else if (count > 0)
            {
                // Without scenes the walk starts at node 0, so the result holds that node and its
                // descendants.
                roots.Add(0);
            }
            // Adds the node before descending into its children, so a parent's list position is
            // lower than its children's. ModelInstances.Instantiate depends on that order to find
            // parent objects already made.
            void Visit(int n, int parent, string path)
            {
                // The unsigned cast turns a negative index into a huge number, so one comparison
                // covers both ends of the range.
                if ((uint)n >= (uint)count)
                {
                    throw Bad($"a node refers to nodes[{n}], which does not exist");
                }
                // The position is recorded before the children are visited, so a node that is its
                // own descendant is caught here instead of recursing without end. A node with two
                // parents is refused too.
                if (!index.TryAdd(n, data.Nodes.Count))
                {
                    throw Bad($"node {n} appears twice in the hierarchy");
                }
                var o = nodes[n];
                var name = o.TryGetProperty("name", out var nm) ? nm.GetString() ?? $"node{n}" : $"node{n}";
                var (pos, rot, scale) = Pose(o, name);
                data.Nodes.Add(new ModelNode(name, parent, pos, rot, scale, Int(o, "mesh"), Int(o, "skin")) { Path = path });
                int me = data.Nodes.Count - 1;
                if (o.TryGetProperty("children", out var children) && children.ValueKind == JsonValueKind.Array)
                {
                    foreach (var c in children.EnumerateArray())
                    {
                        int ci = c.GetInt32();
                        // The range is tested here as well because the name is looked up before
                        // Visit runs. A bad index gets a made-up name, and Visit then refuses it.
                        var cname = (uint)ci < (uint)count && nodes[ci].TryGetProperty("name", out var cn) ? cn.GetString() ?? $"node{ci}" : $"node{ci}";
                        // A root has the path "", so its child is plain "hips" and the grandchild
                        // "hips/spine", with no leading slash and no root name.
                        Visit(ci, me, path.Length == 0 ? cname : path + "/" + cname);
                    }
                }
            }
            foreach (var r in roots)
            {
                Visit(r, -1, "");
            }
            return index;
        }

        /// <summary>
        /// Gives the local pose in engine axes. A 16-element matrix takes precedence over separate
        /// translation, rotation and scale, each of which falls back to its neutral value when
        /// absent.
        /// </summary>
        private static (Vector3, Quaternion, Vector3) Pose(JsonElement o, string name)
        {
            if (o.TryGetProperty("matrix", out var m) && m.ValueKind == JsonValueKind.Array && m.GetArrayLength() == 16)
            {
                var f = Singles(m);
                // glTF stores matrices by column for column vectors, while Matrix4x4 is laid out
                // by row for row vectors. The two differences cancel, so the numbers go in as they
                // come, with the translation f[12] to f[14] landing in M41 to M43.
                var mat = new Matrix4x4(f[0], f[1], f[2], f[3], f[4], f[5], f[6], f[7], f[8], f[9], f[10], f[11], f[12], f[13], f[14], f[15]);
                // Mirroring comes before the split, so the three parts are already in engine axes
                // and must not be mirrored again.
                if (!Matrix4x4.Decompose(Mirror(mat), out var s, out var q, out var t))
                {
                    throw Bad($"node '{name}' has a matrix that is not a pose");
                }
                return (t, q, s);
            }
            var pos = Floats(o, "translation", 3, name) is float[] p ? Mirror(new Vector3(p[0], p[1], p[2])) : Vector3.Zero;
            var rot = Floats(o, "rotation", 4, name) is float[] r ? Mirror(Quaternion.Normalize(new Quaternion(r[0], r[1], r[2], r[3]))) : Quaternion.Identity;
            // Scale is not mirrored: flipping X on both sides of a diagonal matrix leaves its
            // diagonal unchanged.
            var scale = Floats(o, "scale", 3, name) is float[] sc ? new Vector3(sc[0], sc[1], sc[2]) : Vector3.One;
            return (pos, rot, scale);
        }

        /// <summary>
        /// Null means that the key is absent and lets Pose choose the default. A key that is
        /// present with the wrong length or a non-finite number is an error.
        /// </summary>
        private static float[]? Floats(JsonElement o, string key, int n, string name)
        {
            if (!o.TryGetProperty(key, out var a))
            {
                return null;
            }
            if (a.ValueKind != JsonValueKind.Array || a.GetArrayLength() != n)
            {
                throw Bad($"node '{name}' {key} needs {n} numbers");
            }
            var f = Singles(a);
            foreach (var x in f)
            {
                // A number such as 1e40 is valid JSON but becomes infinity as a float.
                if (!float.IsFinite(x))
                {
                    throw Bad($"node '{name}' {key} is not finite");
                }
            }
            return f;
        }

        /// <summary>
        /// A non-number element makes GetSingle throw InvalidOperationException, which
        /// GlbReader.Read turns into its FormatException.
        /// </summary>
        private static float[] Singles(JsonElement array)
        {
            var f = new float[array.GetArrayLength()];
            int i = 0;
            foreach (var x in array.EnumerateArray())
            {
                f[i++] = x.GetSingle();
            }
            return f;
        }

        /// <summary>
        /// Translates joints from file node numbers to positions in data.Nodes. The order of the
        /// joints is kept, because vertex joint indices and inverse bind matrices both refer to it.
        /// </summary>
        private SkinData Skin(JsonElement s, int si, Dictionary<int, int> index)
        {
            var joints = System.Array.Empty<int>();
            if (s.TryGetProperty("joints", out var j) && j.ValueKind == JsonValueKind.Array)
            {
                joints = new int[j.GetArrayLength()];
                int k = 0;
                foreach (var x in j.EnumerateArray())
                {
                    joints[k++] = x.GetInt32();
                }
            }
            if (joints.Length > MaxBones)
            {
                throw Bad($"skin {si} has {joints.Length} bones, more than {MaxBones}");
            }
            var mapped = new int[joints.Length];
            for (int i = 0; i < joints.Length; i++)
            {
                // The lookup fails for a node that the walk did not reach. If file node 7 was the
                // third one visited, it maps to 2.
                if (!index.TryGetValue(joints[i], out mapped[i]))
                {
                    throw Bad($"skin {si} bone {i} is not in the scene");
                }
            }
            int ibm = Int(s, "inverseBindMatrices");
            Matrix4x4[] inverse;
            if (ibm >= 0)
            {
                inverse = Matrices(ibm, $"skin {si} inverse bind matrices", joints.Length);
                for (int i = 0; i < inverse.Length; i++)
                {
                    // Bind matrices need the same mirroring as vertices and node poses, or skinned
                    // vertices would be moved in the wrong axes.
                    inverse[i] = Mirror(inverse[i]);
                }
            }
            else
            {
                inverse = new Matrix4x4[joints.Length];
                // A new array holds zero matrices, which would collapse the vertices to a point,
                // so a skin without bind matrices gets identities.
                System.Array.Fill(inverse, Matrix4x4.Identity);
            }
            return new SkinData(mapped, inverse);
        }
    }
}
