/*
 * Models three rigid props out of simple shapes, without bones, and gives the pan and the star
 * their animation clips. Each method fills one MeshBuild, sets the paint before the shapes it
 * should colour, and adds the mesh with its slot names. The clips find their target by name, so
 * the mesh must stay named "Model".
 */
using System.Numerics;
using static Mewpan.Content.Models.Shapes;

namespace Mewpan.Content.Models;

/// <summary>The pan, the plate and the perfect-hit star: rigid models whose clips move the child node "Model".</summary>
public static class PropModels
{
    /// <summary>
    /// Gives each vertex the same texture point, the centre, so the colour comes from the vertices
    /// and the material alone.
    /// </summary>
    private static Paint P(uint rgb) => new(Rgb(rgb), static _ => new Vector2(0.5f, 0.5f));

    /// <summary>The frying pan: slot 0 the body (the pot row's material), slot 1 the wooden handle.</summary>
    public static ModelBuild Pan()
    {
        var model = new ModelBuild("Pot");
        var m = new MeshBuild("Model");
        m.Paint = P(0xFFFFFF);
        // The profile runs out along the underside from the axis, over the rim at 0.47 and back
        // inside at height 0.035, which leaves a closed base 0.035 thick.
        Lathe(m, Vector3.Zero, Quaternion.Identity, Vector3.One, new[]
        {
            new Vector2(0, 0), new Vector2(0.36f, 0), new Vector2(0.42f, 0.03f), new Vector2(0.47f, 0.13f),
            new Vector2(0.455f, 0.145f), new Vector2(0.41f, 0.06f), new Vector2(0.35f, 0.035f), new Vector2(0, 0.035f),
        }, 20);
        Box(m, new Vector3(0, 0.1f, -0.5f), new Vector3(0.035f, 0.02f, 0.06f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.18f));
        // The box above is still in slot 0 and takes the pan's finish; what follows goes to slot
        // 1.
        m.UseSubMesh(1);
        m.Paint = P(0x9C6B48);
        Capsule(m, new Vector3(0, 0.12f, -0.55f), new Vector3(0, 0.2f, -0.95f), 0.045f, 0.05f, 8);
        m.Paint = P(0x7A5038);
        // A collar at the handle's far end, slightly wider than it (0.055 against 0.05). The
        // handle rises 0.08 over 0.4, a slope of about 0.2 radians, and the same 0.2 tilts the
        // collar's axis along it.
        Lathe(m, new Vector3(0, 0.2f, -0.95f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2 + 0.2f), Vector3.One, new[] { new Vector2(0.055f, -0.02f), new Vector2(0.055f, 0.02f) }, 8);
        model.Meshes.Add((m, new[] { "Pot", "Handle" }));
        // The squash peaks at 0.3, just before the landing at 0.35, and is gone by 0.4. The tracks
        // end at their starting values, so the pan comes back to rest.
        model.Clips.Add(new ClipBuild("Jump")
            .Move("Model", (0, Vector3.Zero), (0.15f, new Vector3(0, 0.25f, 0)), (0.35f, Vector3.Zero))
            .Rotate("Model", (0, Vector3.Zero), (0.15f, new Vector3(-14, 0, 0)), (0.35f, Vector3.Zero))
            .Scale("Model", (0, Vector3.One), (0.3f, new Vector3(1.08f, 0.9f, 1.08f)), (0.4f, Vector3.One)));
        // The spin is keyed in quarter turns because interpolation between two quaternions
        // normally takes the shorter way: from 0 straight to 359.9 degrees it would hardly move.
        model.Clips.Add(new ClipBuild("PerfectHit")
            .Move("Model", (0, Vector3.Zero), (0.12f, new Vector3(0, 0.35f, 0)), (0.3f, Vector3.Zero), (0.4f, new Vector3(0, 0.08f, 0)), (0.5f, Vector3.Zero))
            .Rotate("Model", (0, Vector3.Zero), (0.12f, new Vector3(0, 90, 0)), (0.24f, new Vector3(0, 180, 0)), (0.36f, new Vector3(0, 270, 0)), (0.5f, new Vector3(0, 359.9f, 0)))
            .Scale("Model", (0, Vector3.One), (0.12f, new Vector3(1.15f)), (0.3f, new Vector3(1.1f, 0.85f, 1.1f)), (0.5f, Vector3.One)));
        return model;
    }

    public static ModelBuild Plate()
    {
        var model = new ModelBuild("Plate");
        var m = new MeshBuild("Model") { Paint = P(0xFFFFFF) };
        // The same kind of closed profile as the pan's, but shallow: the rim reaches 0.43 at a
        // height of only 0.085.
        Lathe(m, Vector3.Zero, Quaternion.Identity, Vector3.One, new[]
        {
            new Vector2(0, 0), new Vector2(0.26f, 0), new Vector2(0.28f, 0.02f), new Vector2(0.42f, 0.07f),
            new Vector2(0.43f, 0.085f), new Vector2(0.4f, 0.08f), new Vector2(0.27f, 0.035f), new Vector2(0, 0.035f),
        }, 18);
        model.Meshes.Add((m, new[] { "Plate" }));
        return model;
    }

    /// <summary>The star burst shown on a perfect catch; "Hitted" pops it up and fades it by scale.</summary>
    public static ModelBuild PerfectStar()
    {
        var model = new ModelBuild("VFX_Perfect");
        var m = new MeshBuild("Model") { Paint = P(0xFFE27A) };
        for (int i = 0; i < 5; i++)
        {
            float a = MathF.Tau * i / 5;
            // The angle starts at +Y and turns towards +X in steps of 72 degrees, so the first
            // point stands straight up.
            var dir = new Vector3(MathF.Sin(a), MathF.Cos(a), 0);
            Cone(m, dir * 0.08f, dir * 0.35f, 0.1f, 3, 0);
        }
        // Its radius of 0.14 reaches past the cones' starts at 0.08 and so hides where they meet.
        Ellipsoid(m, Vector3.Zero, new Vector3(0.14f, 0.14f, 0.05f), Quaternion.Identity, 10, 5);
        model.Meshes.Add((m, new[] { "Star" }));
        // The turn ends at 72 degrees, one fifth of a circle, so the five-pointed shape finishes
        // looking as it began, only smaller.
        model.Clips.Add(new ClipBuild("Hitted")
            .Scale("Model", (0, new Vector3(0.2f)), (0.15f, new Vector3(1.25f)), (0.3f, Vector3.One), (0.6f, new Vector3(0.01f)))
            .Rotate("Model", (0, Vector3.Zero), (0.3f, new Vector3(0, 0, 36)), (0.6f, new Vector3(0, 0, 72))));
        return model;
    }
}
