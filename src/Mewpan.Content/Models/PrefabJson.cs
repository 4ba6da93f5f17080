/*
 * Turns a ModelBuild into the JSON tree of an object template and supplies the small helpers for
 * references, vectors and bytes. Model first nests the bones by parent, recording each one's path,
 * then adds an object per mesh whose renderer uses those paths and the model's address. Wrap can
 * put the result under another root, in which case Model must have been given the matching
 * refPrefix. Bytes makes the final text.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Mewpan.Content.Models;

/// <summary>
/// Object templates for built models: the model's root object holds its bones and one object per
/// mesh with a renderer that references the model file and its materials, as a hand-made
/// template would.
/// </summary>
public static class PrefabJson
{
    /// <summary>
    /// The materials list has one array per mesh, in mesh order, and each array one address per
    /// sub-mesh; a shorter list than Meshes throws. The components array becomes part of the tree,
    /// so a caller can't pass the same one twice.
    /// </summary>
    public static JsonObject Model(ModelBuild build, string modelAddress, IReadOnlyList<string[]> materials, JsonArray? components = null, string refPrefix = "")
    {
        var root = new JsonObject { ["name"] = build.Name };
        if (components is not null)
        {
            root["components"] = components;
        }
        var children = new JsonArray();
        var bonePaths = new string[build.Bones.Count];
        var boneObjects = new JsonObject[build.Bones.Count];
        for (int i = 0; i < build.Bones.Count; i++)
        {
            var b = build.Bones[i];
            // Reads the parent's finished path, so a parent must come before its children in
            // Bones. A root "Hips" with a child "Spine" gives "Hips" and "Hips/Spine".
            bonePaths[i] = b.Parent < 0 ? b.Name : bonePaths[b.Parent] + "/" + b.Name;
            boneObjects[i] = new JsonObject { ["name"] = b.Name, ["position"] = Vec(b.Position) };
            if (b.Parent < 0)
            {
                children.Add(boneObjects[i]);
            }
            else
            {
                var parent = boneObjects[b.Parent];
                // The list is made when the first child arrives, so a bone without children has no
                // "children" key.
                if (parent["children"] is not JsonArray list)
                {
                    parent["children"] = list = new JsonArray();
                }
                list.Add(boneObjects[i]);
            }
        }
        for (int k = 0; k < build.Meshes.Count; k++)
        {
            var (mesh, _) = build.Meshes[k];
            var mats = new JsonArray();
            foreach (var address in materials[k])
            {
                mats.Add(Asset(address));
            }
            JsonArray comps;
            if (mesh.Skinned)
            {
                var bones = new JsonArray();
                // The references keep the order of Bones, so a bone's index stays the same in the
                // renderer's list.
                foreach (var p in bonePaths)
                {
                    bones.Add(new JsonObject { ["ref"] = refPrefix + p });
                }
                comps = new JsonArray
                {
                    new JsonObject
                    {
                        // The first bone serves as the root bone, so a skinned mesh needs a model
                        // with at least one bone.
                        ["type"] = "SkinnedMeshRenderer", ["sharedMesh"] = Asset(modelAddress, k), ["sharedMaterials"] = mats,
                        ["bones"] = bones, ["rootBone"] = new JsonObject { ["ref"] = refPrefix + bonePaths[0] },
                    },
                };
            }
            else
            {
                comps = new JsonArray
                {
                    new JsonObject { ["type"] = "MeshFilter", ["sharedMesh"] = Asset(modelAddress, k) },
                    new JsonObject { ["type"] = "MeshRenderer", ["sharedMaterials"] = mats },
                };
            }
            children.Add(new JsonObject { ["name"] = mesh.Name, ["components"] = comps });
        }
        root["children"] = children;
        return root;
    }

    /// <summary>A parent object holding a model template's tree, so the model has a parent of its own.</summary>
    public static JsonObject Wrap(string name, JsonObject model, JsonArray? components = null)
    {
        var o = new JsonObject { ["name"] = name };
        if (components is not null)
        {
            o["components"] = components;
        }
        o["children"] = new JsonArray { model };
        return o;
    }

    /// <summary>
    /// Mesh 0 is the bare address and later ones get a suffix, so mesh 2 of Pot.glb ends in
    /// "Pot.glb#2".
    /// </summary>
    public static JsonObject Asset(string address, int mesh = 0) =>
        new() { ["asset"] = mesh == 0 ? address : address + "#" + mesh };

    public static JsonArray Vec(System.Numerics.Vector3 v) => new(R(v.X), R(v.Y), R(v.Z));

    /// <summary>
    /// Widening a float to double exposes its binary error (0.1f becomes 0.10000000149), so
    /// rounding to five places keeps the written numbers short.
    /// </summary>
    private static double R(float f) => Math.Round(f, 5);

    public static byte[] Bytes(JsonNode node) =>
        Encoding.UTF8.GetBytes(node.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n");
}
