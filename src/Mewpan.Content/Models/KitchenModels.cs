/*
 * Builds five static props out of painted boxes, ellipsoids and lathed profiles. All hands each
 * recipe to Piece, which runs it on a fresh mesh and wraps the result as a model. Within a recipe
 * the mesh's current paint is the shared state: P sets it and the shapes that follow take it, so
 * the order of calls decides the colours.
 */
using System.Numerics;
using static Mewpan.Content.Models.Shapes;

namespace Mewpan.Content.Models;

/// <summary>Pieces of the two kitchens, one model file each: tiled floor, counter, wall with window, shelves.</summary>
public static class KitchenModels
{
    /// <summary>
    /// Stays in force until the next call. The paint's second part returns (0.5, 0.5) for any
    /// input.
    /// </summary>
    private static void P(MeshBuild m, uint rgb) => m.Paint = new Paint(Rgb(rgb), static _ => new Vector2(0.5f, 0.5f));

    /// <summary>
    /// Runs lazily: a piece is built when the caller reaches it, and enumerating again builds it
    /// anew.
    /// </summary>
    public static IEnumerable<ModelBuild> All()
    {
        yield return Piece("Floor", m =>
        {
            for (int x = -6; x < 6; x++)
            {
                for (int z = -6; z < 6; z++)
                {
                    // The lowest bit of x + z gives the chequer, and works below zero too: -6 + -5
                    // = -11 is odd.
                    P(m, ((x + z) & 1) == 0 ? 0xF6E7D2u : 0xE9CDB0u);
                    // Box takes a centre and half sizes, so a tile spans 0.98 of its one-unit cell
                    // and its top lies at y = 0.
                    Box(m, new Vector3(x + 0.5f, -0.05f, z + 0.5f), new Vector3(0.49f, 0.05f, 0.49f), Quaternion.Identity);
                }
            }
        });
        yield return Piece("Counter", m =>
        {
            P(m, 0xA8D8C8);
            Box(m, new Vector3(0, 0.42f, 0), new Vector3(1.5f, 0.42f, 0.3f), Quaternion.Identity);
            P(m, 0xFFF6EA);
            // The slab starts at 0.835, just below the cabinet's top at 0.84, so no gap shows.
            Box(m, new Vector3(0, 0.87f, 0.02f), new Vector3(1.55f, 0.035f, 0.34f), Quaternion.Identity);
            P(m, 0x8CC3B3);
            for (int i = -1; i <= 1; i++)
            {
                Box(m, new Vector3(i, 0.45f, 0.305f), new Vector3(0.45f, 0.33f, 0.01f), Quaternion.Identity);
                P(m, 0xF3C96B);
                Ellipsoid(m, new Vector3(i + 0.3f, 0.6f, 0.33f), new Vector3(0.035f), Quaternion.Identity, 6, 4);
                // Restores the door colour after the knob; without it the second and third doors
                // would come out in the knob's yellow.
                P(m, 0x8CC3B3);
            }
        });
        yield return Piece("Wall", m =>
        {
            P(m, 0xFBE3E8);
            // Stands on y = 0, 8 wide and 3.2 high, with its front face at z = 0.05.
            Box(m, new Vector3(0, 1.6f, 0), new Vector3(4, 1.6f, 0.05f), Quaternion.Identity);
            P(m, 0xFFFFFF);
            for (int x = -8; x < 8; x++)
            {
                Box(m, new Vector3(x * 0.5f + 0.25f, 0.7f, 0.055f), new Vector3(0.24f, 0.015f, 0.005f), Quaternion.Identity);
            }
            P(m, 0xF5C9D2);
            Box(m, new Vector3(0, 0.5f, 0.06f), new Vector3(4, 0.5f, 0.01f), Quaternion.Identity);
        });
        yield return Piece("Window", m =>
        {
            P(m, 0xBFE6FF);
            Box(m, new Vector3(0, 1.9f, 0), new Vector3(0.7f, 0.5f, 0.01f), Quaternion.Identity);
            P(m, 0xFFFFFF);
            Box(m, new Vector3(0, 1.9f, 0.02f), new Vector3(0.75f, 0.04f, 0.03f), Quaternion.Identity);
            Box(m, new Vector3(0, 1.9f, 0.02f), new Vector3(0.04f, 0.55f, 0.03f), Quaternion.Identity);
            Box(m, new Vector3(0, 2.42f, 0.02f), new Vector3(0.78f, 0.04f, 0.04f), Quaternion.Identity);
            Box(m, new Vector3(0, 1.38f, 0.04f), new Vector3(0.8f, 0.04f, 0.07f), Quaternion.Identity);
            P(m, 0xFFB3C1);
            Box(m, new Vector3(-0.78f, 1.9f, 0.06f), new Vector3(0.12f, 0.58f, 0.02f), Quaternion.Identity);
            Box(m, new Vector3(0.78f, 1.9f, 0.06f), new Vector3(0.12f, 0.58f, 0.02f), Quaternion.Identity);
            P(m, 0x7CC47A);
            Ellipsoid(m, new Vector3(0.45f, 1.5f, 0.08f), new Vector3(0.1f, 0.12f, 0.08f), Quaternion.Identity, 7, 5);
            P(m, 0xE8906C);
            // The pot's base is at 1.42, the top of the sill (1.38 + 0.04). The profile lists
            // radius and height, beginning and ending on the axis so the shape is closed.
            Lathe(m, new Vector3(0.45f, 1.42f, 0.08f), Quaternion.Identity, Vector3.One, new[] { new Vector2(0, 0), new Vector2(0.06f, 0), new Vector2(0.08f, 0.09f), new Vector2(0, 0.09f) }, 8);
        });
        yield return Piece("Shelf", m =>
        {
            P(m, 0xD9B38C);
            Box(m, new Vector3(0, 0, 0.12f), new Vector3(0.8f, 0.025f, 0.12f), Quaternion.Identity);
            uint[] jars = { 0xF7A8A8, 0xA8D0F7, 0xF7E08A, 0xB8E6B0 };
            for (int i = 0; i < 4; i++)
            {
                P(m, jars[i]);
                // Jar centres fall at -0.55, -0.18, 0.19 and 0.56, within the board's 0.8 half
                // width.
                float x = -0.55f + i * 0.37f;
                Lathe(m, new Vector3(x, 0.025f, 0.12f), Quaternion.Identity, Vector3.One, new[] { new Vector2(0, 0), new Vector2(0.08f, 0), new Vector2(0.09f, 0.16f), new Vector2(0.06f, 0.19f), new Vector2(0, 0.19f) }, 8);
                P(m, 0xFFFFFF);
                // The lid begins at 0.215, where the jar ends (0.025 + 0.19), and is slightly
                // wider than the 0.06 neck.
                Lathe(m, new Vector3(x, 0.215f, 0.12f), Quaternion.Identity, Vector3.One, new[] { new Vector2(0, 0), new Vector2(0.065f, 0), new Vector2(0.065f, 0.03f), new Vector2(0, 0.03f) }, 8);
            }
        });
    }

    /// <summary>
    /// The mesh name and the single material are the same for each piece, so the pieces differ in
    /// colour only through their paint.
    /// </summary>
    private static ModelBuild Piece(string name, Action<MeshBuild> make)
    {
        var model = new ModelBuild(name);
        var m = new MeshBuild("Model");
        make(m);
        model.Meshes.Add((m, new[] { "Kitchen" }));
        return model;
    }
}
