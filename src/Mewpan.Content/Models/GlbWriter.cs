/*
 * Turns a build into a SharpGLTF document in memory and serialises it to bytes. Write creates the
 * nodes in a fixed order: root, bones, then one node per mesh; clips come last because their
 * tracks find targets by name among those nodes. Mesh fills in geometry, with Accessor packing
 * each vertex array into its own buffer view, and Keys converts animation tracks. Positions,
 * normals, morph offsets, bone offsets and translation keys pass through M, so a new kind of
 * vector data needs the same mirroring.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text.Json.Nodes;
using SharpGLTF.Schema2;

namespace Mewpan.Content.Models;

/// <summary>
/// Writes a <see cref="ModelBuild"/> as one glTF 2.0 binary file; the same build always gives the
/// same bytes. glTF is right-handed (+X left when +Z is forward), the engine left-handed (+X
/// right): the file holds the mirror image in X with its faces rewound, which the engine's reader
/// mirrors back, so any glTF tool sees the model the right way round.
/// </summary>
public static class GlbWriter
{
    /// <summary>
    /// Mirrors by negating X alone: (1, 2, 3) becomes (-1, 2, 3). Applying it twice gives the input
    /// back.
    /// </summary>
    private static Vector3 M(Vector3 v) => new(-v.X, v.Y, v.Z);

    public static byte[] Write(ModelBuild build)
    {
        var model = ModelRoot.CreateModel();
        var scene = model.UseScene("Scene");
        var root = scene.CreateNode(build.Name);
        // Targets for animation tracks, matched by exact case. A later entry replaces an earlier
        // one of the same name, so a mesh named like a bone would take over its tracks; a track
        // naming no node throws at the lookup.
        var nodes = new Dictionary<string, Node>(StringComparer.Ordinal) { [build.Name] = root };
        var bones = new Node[build.Bones.Count];
        for (int i = 0; i < build.Bones.Count; i++)
        {
            var b = build.Bones[i];
            // A parent must come before its children in the bone list, since its node is read from
            // the part of the array already filled. A negative parent hangs the bone on the root.
            bones[i] = (b.Parent < 0 ? root : bones[b.Parent]).CreateNode(b.Name);
            bones[i].LocalMatrix = Matrix4x4.CreateTranslation(M(b.Position));
            nodes[b.Name] = bones[i];
        }
        Skin? skin = null;
        if (bones.Length > 0)
        {
            skin = model.CreateSkin("Armature");
            // Bones rest with a translation only, so the inverse bind matrix is just the negated,
            // mirrored world position: a bone at (1, 2, 3) gets a translation of (1, -2, -3). The
            // joint order is the bone order, which the vertices' joint numbers index.
            skin.BindJoints(bones.Select((n, i) => (n, Matrix4x4.CreateTranslation(-M(build.BoneWorld(i))))).ToList());
            skin.Skeleton = bones[0];
        }
        foreach (var (mb, materials) in build.Meshes)
        {
            var node = root.CreateNode(mb.Name);
            node.Mesh = Mesh(model, mb, materials);
            if (mb.Skinned && skin is not null)
            {
                node.Skin = skin;
            }
            nodes[mb.Name] = node;
        }
        foreach (var clip in build.Clips)
        {
            var anim = model.CreateAnimation(clip.Name);
            foreach (var track in clip.Tracks)
            {
                var node = nodes[track.Node];
                switch (track.Path)
                {
                    case "rotation":
                        // Mirroring in X keeps a quaternion's X and W and flips Y and Z: a quarter
                        // turn about Y, (0, 0.707, 0, 0.707), becomes (0, -0.707, 0, 0.707).
                        anim.CreateRotationChannel(node, Keys(track, v => new Quaternion(v.X, -v.Y, -v.Z, v.W)), !track.Step);
                        break;
                    case "translation":
                        anim.CreateTranslationChannel(node, Keys(track, v => M(new Vector3(v.X, v.Y, v.Z))), !track.Step);
                        break;
                    case "scale":
                        // Scale has no handedness, so it passes unchanged.
                        anim.CreateScaleChannel(node, Keys(track, v => new Vector3(v.X, v.Y, v.Z)), !track.Step);
                        break;
                    default:
                        throw new ContentException($"{build.Name}: clip {clip.Name} has an unknown track path {track.Path}");
                }
            }
        }
        return model.WriteGLB().ToArray();
    }

    /// <summary>
    /// Orders the keys by time whatever order the track has them in. When two share a time, the
    /// later one wins. Values needs an entry for each time.
    /// </summary>
    private static SortedDictionary<float, T> Keys<T>(Track track, Func<Vector4, T> value)
    {
        var keys = new SortedDictionary<float, T>();
        for (int i = 0; i < track.Times.Length; i++)
        {
            keys[track.Times[i]] = value(track.Values[i]);
        }
        return keys;
    }

    private static SharpGLTF.Schema2.Mesh Mesh(ModelRoot model, MeshBuild mb, string[] materials)
    {
        var mesh = model.CreateMesh(mb.Name);
        int n = mb.VertexCount;
        // glTF requires minimum and maximum on position data, hence the bounds here and on the
        // morph offsets.
        var pos = Accessor(model, mb.Positions.Select(M).ToArray(), DimensionType.VEC3, bounds: true);
        var nrm = Accessor(model, mb.Normals.Select(M).ToArray(), DimensionType.VEC3);
        var uv = Accessor(model, mb.Uvs, DimensionType.VEC2);
        var col = Accessor(model, mb.Colors, DimensionType.VEC4);
        Accessor? joints = null, weights = null;
        if (mb.Skinned)
        {
            // Four joint numbers per vertex, laid flat: vertex 2 fills slots 8 to 11.
            var j = new ushort[n * 4];
            var w = new Vector4[n];
            for (int i = 0; i < n; i++)
            {
                var s = mb.Skins[i];
                (j[i * 4], j[i * 4 + 1], j[i * 4 + 2], j[i * 4 + 3]) = ((ushort)s.J0, (ushort)s.J1, (ushort)s.J2, (ushort)s.J3);
                w[i] = s.W;
            }
            var view = model.UseBufferView(MemoryMarshal.AsBytes(j.AsSpan()).ToArray(), 0, null, 0, BufferMode.ARRAY_BUFFER);
            joints = model.CreateAccessor();
            joints.SetVertexData(view, 0, n, new SharpGLTF.Memory.AttributeFormat(DimensionType.VEC4, EncodingType.UNSIGNED_SHORT, false));
            weights = Accessor(model, w, DimensionType.VEC4);
        }
        var morphs = mb.Morphs.Select(m => Accessor(model, m.Select(M).ToArray(), DimensionType.VEC3, bounds: true)).ToList();
        for (int s = 0; s < mb.SubMeshes.Count; s++)
        {
            var prim = mesh.CreatePrimitive();
            prim.SetVertexAccessor("POSITION", pos);
            prim.SetVertexAccessor("NORMAL", nrm);
            prim.SetVertexAccessor("TEXCOORD_0", uv);
            prim.SetVertexAccessor("COLOR_0", col);
            if (joints is not null)
            {
                prim.SetVertexAccessor("JOINTS_0", joints);
                prim.SetVertexAccessor("WEIGHTS_0", weights!);
            }
            for (int m = 0; m < morphs.Count; m++)
            {
                prim.SetMorphTargetAccessors(m, new Dictionary<string, Accessor> { ["POSITION"] = morphs[m] });
            }
            // Submeshes share the vertex accessors and differ only in their indices, which count
            // from the start of the whole mesh.
            var idx = mb.SubMeshes[s].Select(i => (uint)i).ToArray();
            // Mirrored, a face turns clockwise: swapping two corners turns it back.
            for (int t = 0; t + 2 < idx.Length; t += 3)
            {
                (idx[t + 1], idx[t + 2]) = (idx[t + 2], idx[t + 1]);
            }
            var view = model.UseBufferView(MemoryMarshal.AsBytes(idx.AsSpan()).ToArray(), 0, null, 0, BufferMode.ELEMENT_ARRAY_BUFFER);
            var acc = model.CreateAccessor();
            acc.SetIndexData(view, 0, idx.Length, IndexEncodingType.UNSIGNED_INT);
            prim.SetIndexAccessor(acc);
            // Submeshes beyond the last material name reuse that name: with two names, the third
            // submesh takes the second. The list therefore needs at least one. Looking the name up
            // first lets meshes share one material.
            prim.Material = model.LogicalMaterials.FirstOrDefault(x => x.Name == materials[Math.Min(s, materials.Length - 1)])
                ?? model.CreateMaterial(materials[Math.Min(s, materials.Length - 1)]);
        }
        if (mb.MorphNames.Count > 0)
        {
            // Weights start at zero, so the mesh opens in its unmorphed shape. The names go into
            // extras by position, so they must follow the order of the morphs.
            mesh.SetMorphWeights(new float[mb.MorphNames.Count]);
            var names = new JsonArray();
            foreach (var name in mb.MorphNames)
            {
                names.Add(name);
            }
            mesh.Extras = new JsonObject { ["targetNames"] = names };
        }
        return mesh;
    }

    /// <summary>
    /// Copies the raw bytes tightly packed as floats, so T's layout must match dim, such as Vector3
    /// with VEC3.
    /// </summary>
    private static Accessor Accessor<T>(ModelRoot model, IReadOnlyList<T> data, DimensionType dim, bool bounds = false) where T : unmanaged
    {
        var array = data as T[] ?? data.ToArray();
        var view = model.UseBufferView(MemoryMarshal.AsBytes(array.AsSpan()).ToArray(), 0, null, 0, BufferMode.ARRAY_BUFFER);
        var acc = model.CreateAccessor();
        acc.SetVertexData(view, 0, array.Length, new SharpGLTF.Memory.AttributeFormat(dim, EncodingType.FLOAT, false));
        if (bounds)
        {
            acc.UpdateBounds();
        }
        return acc;
    }
}
