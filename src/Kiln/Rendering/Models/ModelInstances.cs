/*
 * Turns a ModelData into live objects and poses them from its clips. Instantiate makes one object
 * per node, then adds renderers using the shared meshes from ModelAssets.MeshesOf, which also
 * calls Remember so that ModelOf can lead from a mesh back to its model. Sample finds its targets
 * by path below a given root, gets each channel's value from Key and writes it to the local
 * transform. It keeps no playback state, so the caller supplies the time on each call.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Kiln.Core;

namespace Kiln.Rendering.Models;

/// <summary>Makes objects from a model file's nodes: a transform per node, renderers for its meshes.</summary>
public static class ModelInstances
{
    /// <summary>
    /// The table holds its mesh keys weakly, so an entry here does not by itself keep a mesh alive.
    /// The model stays reachable from the entry for as long as the mesh lives.
    /// </summary>
    private static readonly ConditionalWeakTable<Mesh, ModelData> s_owner = new();

    /// <summary>The model file a mesh was read from, if it came from one.</summary>
    public static ModelData? ModelOf(Mesh? mesh) => mesh is not null && s_owner.TryGetValue(mesh, out var m) ? m : null;

    internal static void Remember(Mesh mesh, ModelData model) => s_owner.AddOrUpdate(mesh, model);

    /// <summary>
    /// Builds the model's node tree under a new root object (the file's first root node); each
    /// mesh node gets a mesh renderer, or a skinned one bound to the skin's bones, drawn with
    /// <paramref name="materialFor"/> of each sub-mesh's material name.
    /// </summary>
    public static GameObject Instantiate(ModelData model, Func<string, Material> materialFor)
    {
        // Indexed like model.Nodes, so parent numbers and skin joints can be used directly as
        // positions here.
        var objects = new GameObject[model.Nodes.Count];
        GameObject? root = null;
        for (int i = 0; i < model.Nodes.Count; i++)
        {
            var n = model.Nodes[i];
            var go = new GameObject(n.Name);
            objects[i] = go;
            if (n.Parent >= 0)
            {
                // The parent's object already exists, because the reader lists parents before
                // their children.
                go.transform.SetParent(objects[n.Parent].transform, false);
            }
            else if (root is null)
            {
                root = go;
            }
            else
            {
                // Further root nodes are hung under the first one, so the caller gets a single
                // tree.
                go.transform.SetParent(root.transform, false);
            }
            go.transform.SetLocalPose(n.Position, n.Rotation, n.Scale);
        }
        var meshes = ModelAssets.MeshesOf(model);
        // A second pass is needed because a skin's bones may come later in the list than the node
        // that carries the mesh.
        for (int i = 0; i < model.Nodes.Count; i++)
        {
            var n = model.Nodes[i];
            if (n.Mesh < 0)
            {
                continue;
            }
            var mesh = meshes[n.Mesh];
            // One material per sub-mesh, in sub-mesh order. The callback runs for each sub-mesh,
            // so a name used twice is asked for twice.
            var mats = model.Meshes[n.Mesh].Materials.Select(materialFor).ToArray();
            // Skinning needs both a skin on the node and weights in the mesh. With either one
            // missing, the mesh is drawn rigidly.
            if (n.Skin >= 0 && mesh.boneWeights.Length > 0)
            {
                var skin = model.Skins[n.Skin];
                var smr = objects[i].AddComponent<SkinnedMeshRenderer>();
                smr.sharedMesh = mesh;
                smr.bones = skin.Joints.Select(j => (Transform?)objects[j].transform).ToArray();
                smr.rootBone = skin.Joints.Length > 0 ? objects[skin.Joints[0]].transform : null;
                smr.sharedMaterials = mats;
            }
            else
            {
                objects[i].AddComponent<MeshFilter>().sharedMesh = mesh;
                objects[i].AddComponent<MeshRenderer>().sharedMaterials = mats;
            }
        }
        // A model without nodes still gives an object, empty and named after the file.
        return root ?? new GameObject(Path.GetFileNameWithoutExtension(model.Address));
    }

    /// <summary>Poses the nodes under <paramref name="root"/> as <paramref name="clip"/> shows them at <paramref name="time"/> seconds (looping).</summary>
    public static void Sample(ClipData clip, float time, Transform root)
    {
        // Floor makes the wrap work for negative times too. With a length of 2, time 5 gives 1 and
        // time -0.5 gives 1.5. A clip without length is shown at time 0.
        float t = clip.Length > 0 ? time - MathF.Floor(time / clip.Length) * clip.Length : 0;
        foreach (var ch in clip.Channels)
        {
            var target = ch.Path.Length == 0 ? root : root.Find(ch.Path);
            // A node missing from this tree is skipped, so the rest of the clip still applies. The
            // test for keys also protects Key, which reads the first time without checking.
            if (target is null || ch.Times.Length == 0)
            {
                continue;
            }
            var v = Key(ch, t);
            switch (ch.Property)
            {
                case "translation":
                    target.localPosition = new Vector3(v.X, v.Y, v.Z);
                    break;
                case "rotation":
                    target.localRotation = Quaternion.Normalize(new Quaternion(v.X, v.Y, v.Z, v.W));
                    break;
                case "scale":
                    target.localScale = new Vector3(v.X, v.Y, v.Z);
                    break;
            }
        }
    }

    /// <summary>
    /// Expects at least one key and ascending times. Outside the keyed range the first or last
    /// value is held, so past these two tests t lies strictly between two keys.
    /// </summary>
    private static Vector4 Key(ClipChannel ch, float t)
    {
        var times = ch.Times;
        if (t <= times[0])
        {
            return ch.Values[0];
        }
        if (t >= times[^1])
        {
            return ch.Values[^1];
        }
        int i = Array.BinarySearch(times, t);
        if (i >= 0)
        {
            return ch.Values[i];
        }
        // On a miss, BinarySearch returns the complement of the index of the next larger time. For
        // times 0, 1, 3 and t = 1.5 that is ~2, so i = 2, dt = 2 and u = 0.25 between keys 1 and
        // 2.
        i = ~i;
        float dt = times[i] - times[i - 1];
        float u = (t - times[i - 1]) / dt;
        if (ch.Interpolation == KeyInterpolation.Step)
        {
            return ch.Values[i - 1];
        }
        var a = ch.Values[i - 1];
        var b = ch.Values[i];
        if (ch is { Interpolation: KeyInterpolation.Cubic, OutTangents: { } outs, InTangents: { } ins })
        {
            // Rotations come out of the spline unnormalised; the caller normalises them.
            var m0 = outs[i - 1];
            // The segment leaves the earlier key by its out tangent and reaches the later one by
            // its in tangent. Tangents are per second, which is why dt is passed along with u. A
            // cubic channel lacking tangents falls through to the plain blends below.
            var m1 = ins[i];
            return new Vector4(
                Kiln.Animation.Hermite.Eval(a.X, m0.X, b.X, m1.X, dt, u),
                Kiln.Animation.Hermite.Eval(a.Y, m0.Y, b.Y, m1.Y, dt, u),
                Kiln.Animation.Hermite.Eval(a.Z, m0.Z, b.Z, m1.Z, dt, u),
                Kiln.Animation.Hermite.Eval(a.W, m0.W, b.W, m1.W, dt, u));
        }
        if (ch.Property == "rotation")
        {
            // Rotations are blended along the arc, which keeps unit length and an even turning
            // speed; a component-wise blend would not.
            var q = Quaternion.Slerp(new Quaternion(a.X, a.Y, a.Z, a.W), new Quaternion(b.X, b.Y, b.Z, b.W), u);
            return new Vector4(q.X, q.Y, q.Z, q.W);
        }
        return Vector4.Lerp(a, b, u);
    }
}
