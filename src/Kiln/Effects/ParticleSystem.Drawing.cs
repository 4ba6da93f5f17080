/*
 * Draws the live particles as one mesh of quads turned to the pass's camera. Collect reads the
 * first _count entries of _particles and works out size, turn, colour and sheet tile from each
 * one's life fraction and start values. It changes no particle, so several cameras can collect the
 * same state. Corners are relative to the object's position, which the item's World translation
 * adds back.
 */
using System.Numerics;
using Kiln.Core;
using Kiln.Rendering;

namespace Kiln.Effects;

public sealed partial class ParticleSystem
{
    private readonly EffectMesh _quads = new();
    private readonly EffectMaterialCache _materials = new();

    int IRenderSource.Layer => gameObject.layer;

    /// <summary>The material the particles draw with now.</summary>
    public Material drawMaterial
    {
        get => _materials.Get(material, blend, texture, name, "particles");
    }

    /// <summary>Adds one transparent item of camera-facing quads, one a particle, to the pass.</summary>
    void IRenderSource.Collect(RenderPass pass, RenderSystem system)
    {
        if (_count == 0)
        {
            return;
        }
        EffectMesh.CameraBasis(pass, out var right, out var up, out _);
        var tr = transform;
        var origin = tr.position;
        var toWorld = tr.localToWorldMatrix;
        bool local = simulationSpace == ParticleSimulationSpace.Local;
        float scale = ScaleFactor(tr);
        var sheet = textureSheet;
        // Room for every live particle; those skipped below just leave fewer quads, as End goes by
        // the number written.
        _quads.Begin(pass.Camera, name, "particles", _count);
        for (int i = 0; i < _count; i++)
        {
            ref readonly var p = ref _particles[i];
            float life = p.lifeFraction;
            float half = 0.5f * p.startSize * scale * (sizeOverLifetime?.Evaluate(life) ?? 1f);
            // The negated test skips a NaN size as well as zero and negative ones.
            if (!(half > 0))
            {
                continue;
            }
            var c = (local ? Vector3.Transform(p.position, toWorld) : p.position) - origin;
            Vector3 r, u;
            if (p.rotation == 0)
            {
                r = right * half;
                u = up * half;
            }
            else
            {
                // Turns the quad within the view plane: at 90 degrees r becomes up * half and u
                // becomes -right * half.
                var (sin, cos) = MathF.SinCos(p.rotation * Mathf.Deg2Rad);
                r = (right * cos + up * sin) * half;
                u = (up * cos - right * sin) * half;
            }
            var colour = colorOverLifetime is { } g ? p.startColor * g.Evaluate(life) : p.startColor;
            var (tu, tv, tw, th) = sheet.Tile(sheet.Frame(life, p.random));
            _quads.Quad(c - r - u, c + r - u, c + r + u, c - r + u, colour, colour, colour, colour, tu, tv, tu + tw, tv + th);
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
}
