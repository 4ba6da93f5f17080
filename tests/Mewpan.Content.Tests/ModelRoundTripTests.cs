/*
 * Builds each model in code, writes it as GLB bytes, reads those back and compares the two sides
 * part by part. Builds lists the cases as string keys, and Make turns a key into a fresh
 * ModelBuild, so one theory covers cats, clothes, food, props and kitchen pieces. The comparison
 * runs from meshes through the skin to the animation clips, and within a mesh the positions are
 * compared before the winding check relies on them.
 */
using System.Numerics;
using Kiln.Rendering.Models;
using Mewpan.Content.Models;

namespace Mewpan.Content.Tests;

public class ModelRoundTripTests
{
    public static IEnumerable<object[]> Builds()
    {
        yield return new object[] { "CatBig" };
        yield return new object[] { "CatMin" };
        foreach (var d in ClothModel.Designs)
        {
            yield return new object[] { "Big/" + d.Serial };
            yield return new object[] { "Min/" + d.Serial };
        }
        for (int i = 0; i < FoodModel.Foods.Length; i++)
        {
            yield return new object[] { "Food/" + i };
        }
        yield return new object[] { "Pot" };
        yield return new object[] { "Plate" };
        yield return new object[] { "Star" };
        foreach (var k in KitchenModels.All())
        {
            yield return new object[] { "Kitchen/" + k.Name };
        }
    }

    /// <summary>
    /// The slice lengths match the prefixes: 4 for "Big/" and "Min/", 5 for "Food/", 8 for
    /// "Kitchen/". The last arm takes whatever is left as a kitchen key, so a new kind of key needs
    /// an arm above it. Single throws when a name is missing or appears twice.
    /// </summary>
    private static ModelBuild Make(string key) => key switch
    {
        "CatBig" => CatModel.Build(CatRig.Big),
        "CatMin" => CatModel.Build(CatRig.Min),
        "Pot" => PropModels.Pan(),
        "Plate" => PropModels.Plate(),
        "Star" => PropModels.PerfectStar(),
        _ when key.StartsWith("Big/") => ClothModel.Build(CatRig.Big, ClothModel.Designs.Single(d => d.Serial == key[4..])),
        _ when key.StartsWith("Min/") => ClothModel.Build(CatRig.Min, ClothModel.Designs.Single(d => d.Serial == key[4..])),
        _ when key.StartsWith("Food/") => FoodModel.Build(int.Parse(key[5..])),
        _ => KitchenModels.All().Single(k => k.Name == key[8..]),
    };

    [Theory]
    [MemberData(nameof(Builds))]
    public void Model_Should_ReadBackAsBuilt(string key)
    {
        var build = Make(key);
        var bytes = GlbWriter.Write(build);
        // The model is made anew here, so building and writing must both be deterministic for the
        // bytes to match.
        Assert.Equal(bytes, GlbWriter.Write(Make(key)));
        var data = GlbReader.Read(bytes, key);

        Assert.Equal(build.Name, data.Nodes[0].Name);
        Assert.Equal(build.Meshes.Count, data.Meshes.Count);
        for (int k = 0; k < build.Meshes.Count; k++)
        {
            var (mb, materials) = build.Meshes[k];
            var md = data.Meshes[k];
            Assert.True(mb.VertexCount > 0);
            Assert.Equal(mb.Positions, md.Positions);
            Assert.Equal(mb.Normals, md.Normals);
            Assert.Equal(mb.Colors, md.Colors);
            Assert.Equal(mb.SubMeshes.Select(s => s.ToArray()), md.SubMeshes);
            // Drawn faces are counter-clockwise seen from the front: with +Z forward the corners'
            // cross product points away from the viewer, against the face's normal.
            foreach (var tris in md.SubMeshes)
            {
                for (int t = 0; t < tris.Length; t += 3)
                {
                    var (a, b, c) = (md.Positions[tris[t]], md.Positions[tris[t + 1]], md.Positions[tris[t + 2]]);
                    // With corners (0,0,0), (1,0,0), (0,1,0) the cross product is (0,0,1), so the
                    // normal has to lean towards -Z. The first corner's normal stands for the
                    // triangle, and a triangle without area fails too, because 0 is not below 0.
                    Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), md.Normals![tris[t]]) < 0, $"{key}: triangle {t / 3} faces inwards");
                }
            }
            // A mesh may list more materials than it has submeshes; the extra ones are not
            // expected in the file.
            Assert.Equal(materials.Take(mb.SubMeshes.Count), md.Materials);
            Assert.Equal(mb.MorphNames, md.BlendShapes.Select(b => b.Name));
            for (int t = 0; t < mb.Morphs.Count; t++)
            {
                Assert.Equal(mb.Morphs[t], md.BlendShapes[t].Deltas);
            }
            if (mb.Skinned)
            {
                // Every 97th vertex is sampled. Joints are a flat array, four per vertex, while
                // weights hold one entry per vertex: vertex 97 reads joints 388 to 391 and weight
                // 97.
                for (int v = 0; v < mb.VertexCount; v += 97)
                {
                    var s = mb.Skins[v];
                    Assert.Equal(new[] { s.J0, s.J1, s.J2, s.J3 }, md.Joints![(v * 4)..(v * 4 + 4)]);
                    Assert.Equal(s.W, md.Weights![v]);
                }
            }
        }
        if (build.Bones.Count > 0)
        {
            var skin = Assert.Single(data.Skins);
            // A skin's joints are node indexes, so names are looked up through the node list and
            // must come in bone order, which the inverse binds below rely on.
            Assert.Equal(build.Bones.Select(b => b.Name), skin.Joints.Select(j => data.Nodes[j].Name));
            for (int b = 0; b < build.Bones.Count; b++)
            {
                // The inverse bind matrix undoes the bone's model-space position.
                var world = build.BoneWorld(b);
                Assert.True(Vector3.Distance(Vector3.Zero, Vector3.Transform(world, skin.InverseBinds[b])) < 1e-5f);
            }
        }
        Assert.Equal(build.Clips.Select(c => c.Name), data.Clips.Select(c => c.Name));
        // Zip stops at the shorter list; the name comparison above has already made the counts
        // equal.
        foreach (var (cb, cd) in build.Clips.Zip(data.Clips))
        {
            Assert.Equal(cb.Tracks.Count, cd.Channels.Length);
            // A clip lasts until the latest final key among its tracks: tracks ending at 0.5 and
            // 1.2 give 1.2.
            Assert.Equal(cb.Tracks.Max(t => t.Times[^1]), cd.Length);
            Assert.All(cd.Channels, ch => Assert.Contains(data.Nodes, n => n.Path == ch.Path && n.Path.Length > 0));
        }
    }
}
