/*
 * Turns the line's points into a ribbon that faces the camera of each pass collecting it. Enabling
 * registers the line with the rendering system, disabling removes it and destroying frees its
 * meshes. Collect walks the points once, carrying the previous point's values along so that
 * neighbouring quads share an edge, then uploads texture and mesh and adds one item. Vertices are
 * stored relative to the first point, and the item's World translation puts them back.
 */
using System.Numerics;
using Kiln.Rendering;

namespace Kiln.Effects;

public sealed partial class LineRenderer
{
    private readonly EffectMesh _quads = new();
    private readonly EffectMaterialCache _materials = new();

    int IRenderSource.Layer => gameObject.layer;

    public Material drawMaterial
    {
        get => _materials.Get(material, blend, texture, name, "line", EffectMaterials.SoftStrip);
    }

    protected internal override void OnEnable() => Engine.Current.Rendering.AddSource(this);

    protected internal override void OnDisable() => Engine.Current.Rendering.RemoveSource(this);

    protected internal override void OnDestroy() => _quads.Release(Engine.Current.Rendering);

    /// <summary>Adds the line as one transparent strip facing the pass's camera.</summary>
    void IRenderSource.Collect(RenderPass pass, RenderSystem system)
    {
        int n = _count;
        if (n < 2)
        {
            return;
        }
        EffectMesh.CameraBasis(pass, out var camRight, out _, out var eye);
        var toWorld = transform.localToWorldMatrix;
        var origin = Point(0, in toWorld);
        _quads.Begin(pass.Camera, name, "line", n - 1);
        var p0 = origin;
        float t0 = 0;
        var side0 = Side(0, p0, eye, camRight, in toWorld) * (WidthAt(0) * 0.5f);
        var c0 = ColorAt(0);
        for (int i = 1; i < n; i++)
        {
            var p1 = Point(i, in toWorld);
            // Goes by point index, not distance: with 5 points, point 1 sits at 0.25 however long
            // its segment is.
            float t1 = (float)i / (n - 1);
            var side1 = Side(i, p1, eye, camRight, in toWorld) * (WidthAt(t1) * 0.5f);
            var c1 = ColorAt(t1);
            _quads.Quad(p0 - side0 - origin, p1 - side1 - origin, p1 + side1 - origin, p0 + side0 - origin, c0, c1, c1, c0, t0, 0, t1, 1);
            (p0, t0, side0, c0) = (p1, t1, side1, c1);
        }
        var mesh = _quads.End();
        var mat = drawMaterial;
        EffectMaterials.Upload(mat, system);
        pass.AddMesh(new MeshItem
        {
            Mesh = system.Upload(mesh),
            SubMesh = 0,
            Material = mat,
            World = Matrix4x4.CreateTranslation(origin),
            Layer = gameObject.layer,
            Transparent = true,
        });
    }

    private Vector3 Point(int i, in Matrix4x4 toWorld) => useWorldSpace ? _positions[i] : Vector3.Transform(_positions[i], toWorld);

    // Across the line and across the view: the strip shows its full width to the camera.
    private Vector3 Side(int i, Vector3 at, Vector3 eye, Vector3 fallback, in Matrix4x4 toWorld)
    {
        // Taken across both neighbours, so a joint gets one direction for its two quads; at either
        // end the clamp leaves the single segment there.
        var ahead = Point(Math.Min(i + 1, _count - 1), in toWorld) - Point(Math.Max(i - 1, 0), in toWorld);
        var side = Vector3.Cross(ahead, eye - at);
        float len = side.Length();
        // The cross product vanishes when the line runs straight at the eye or the neighbours
        // coincide, and dividing by that length would give NaN.
        return len > 1e-6f ? side / len : fallback;
    }
}
