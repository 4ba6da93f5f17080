/*
 * Draws a fake contact shadow by queuing one flat, transparent disc per call instead of rendering
 * a shadow map. Add turns an object's bounds into a scale and position on the single floor height
 * held in RenderSettings, then hands the pass a mesh item. The disc and material are built on
 * first use and shared by all blobs, so only the world matrix, layer and sort key differ between
 * them.
 */
using System.Numerics;
using Kiln.Core;

namespace Kiln.Rendering;

/// <summary>
/// Soft round shadows: a dark disc fading to its rim, laid on the floor under each shadow-casting
/// renderer, smaller the higher the object is above the floor.
/// </summary>
public static class BlobShadow
{
    public const string ShaderName = "Kiln/BlobShadow";

    private static Mesh? s_disc;
    private static Material? s_material;

    public static bool Enabled { get; set; } = true;

    /// <summary>Objects higher than this above the floor cast no blob.</summary>
    public static float MaxHeight { get; set; } = 4f;

    public static Mesh Disc => s_disc ??= MakeDisc();

    public static Material Material => s_material ??= new Material(ShaderName) { name = "Blob Shadow", renderQueue = 2900 };

    internal static void Add(RenderPass pass, RenderSystem system, in MeshBounds bounds, int layer)
    {
        float floor = RenderSettings.shadowFloorY;
        // Taken from the underside of the bounds; an object sunk up to 0.05 into the floor still
        // keeps its blob.
        float height = bounds.Min.Y - floor;
        if (height < -0.05f || height > MaxHeight)
        {
            return;
        }
        // The disc has radius 1, so this is the blob's radius: bounds 1 wide give 0.62 on the
        // floor and 0.465 at height 2 with MaxHeight 4.
        float size = MathF.Max(bounds.Size.X, bounds.Size.Z) * 0.62f * (1f - 0.5f * Math.Clamp(height / MaxHeight, 0, 1));
        if (size <= 0.001f)
        {
            return;
        }
        var c = bounds.Center;
        // Lifted slightly so the disc does not z-fight with the floor.
        var world = Matrix4x4.CreateScale(size, 1, size) * Matrix4x4.CreateTranslation(c.X, floor + 0.004f, c.Z);
        float depth = Vector3.Transform(new Vector3(c.X, floor, c.Z), pass.View).Z;
        pass.AddMesh(new MeshItem
        {
            Mesh = system.Upload(Disc),
            Material = Material,
            World = world,
            Layer = layer,
            // Drawn before the other transparent items at about the same distance.
            SortKey = -depth + 0.01f,
            Transparent = true,
        });
    }

    private static Mesh MakeDisc()
    {
        const int n = 24;
        // Vertex 0 is the centre, 1 to 24 the inner ring and 25 to 48 the rim, whose zero alpha
        // makes the edge fade out.
        var v = new Vector3[n * 2 + 1];
        var col = new Color[v.Length];
        var nrm = new Vector3[v.Length];
        v[0] = Vector3.Zero;
        col[0] = new Color(0.25f, 0.18f, 0.2f, 0.38f);
        for (int i = 0; i < n; i++)
        {
            float a = MathF.Tau * i / n;
            v[1 + i] = new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * 0.55f;
            col[1 + i] = new Color(0.25f, 0.18f, 0.2f, 0.22f);
            v[1 + n + i] = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            col[1 + n + i] = new Color(0.25f, 0.18f, 0.2f, 0f);
        }
        for (int i = 0; i < nrm.Length; i++)
        {
            nrm[i] = Vector3.UnitY;
        }
        var tri = new List<int>();
        for (int i = 0; i < n; i++)
        {
            // The modulo closes the ring: for i = 23, a is 24 and b is 1. Adding n to either gives
            // the rim vertex at the same angle.
            int a = 1 + i, b = 1 + (i + 1) % n;
            // Counter-clockwise seen from above.
            tri.AddRange(new[] { 0, a, b });
            tri.AddRange(new[] { a, b + n, b });
            tri.AddRange(new[] { a, a + n, b + n });
        }
        var mesh = new Mesh { name = "Blob Shadow", vertices = v, normals = nrm, colors = col };
        mesh.SetTriangles(tri.ToArray(), 0);
        return mesh;
    }
}
