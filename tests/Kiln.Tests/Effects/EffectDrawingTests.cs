/*
 * Checks the geometry that particle systems and line renderers hand to the renderer. The
 * constructor installs a backend that remembers created meshes and adds a camera at z = -10. Each
 * test sets up an effect, composes a 540 x 960 frame through Drawn and reads vertices, colours and
 * texture coordinates from the mesh behind the composed item. Buffer reuse and mesh release are
 * checked the same way, by composing again after the effect has changed or gone.
 */
using System.Numerics;
using Kiln.Core;
using Kiln.Effects;
using Kiln.Rendering;
using Kiln.Tests.TestSupport;

namespace Kiln.Tests.Effects;

public sealed class EffectDrawingTests : EngineFixture
{
    /// <summary>Keeps the meshes it is given so a test can read what would be drawn.</summary>
    private sealed class KeepingBackend : CountingBackend
    {
        /// <summary>
        /// Keyed by the handle id the base class issues, which is how Drawn gets from a composed
        /// item back to its vertices. It holds the mesh itself, so later changes to its buffers can
        /// be read here too.
        /// </summary>
        public readonly Dictionary<int, Mesh> Meshes = new();

        public override MeshHandle CreateMesh(Mesh mesh)
        {
            var h = base.CreateMesh(mesh);
            Meshes[h.Id] = mesh;
            return h;
        }
    }

    private readonly KeepingBackend _backend = new();

    /// <summary>
    /// The backend must be in place before the first Compose, or Drawn would find no entry for the
    /// mesh's handle.
    /// </summary>
    public EffectDrawingTests()
    {
        Engine.Rendering.Backend = _backend;
        var cam = new GameObject("Cam").AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 0, -10); // looking along +Z
    }

    /// <summary>
    /// Fails unless the first pass holds exactly one mesh item, so a test may have only one visible
    /// effect when it calls this.
    /// </summary>
    private (MeshItem Item, Mesh Mesh) Drawn()
    {
        var model = Engine.Rendering.Compose(540, 960);
        var item = Assert.Single(model.Passes[0].Meshes.ToArray());
        return (item, _backend.Meshes[item.Mesh.Id]);
    }

    [Fact]
    public void Particles_Should_BeDrawnAsCameraFacingQuads_SizedTintedAndTiled()
    {
        var go = new GameObject("fx");
        // Kept inactive while it is configured, so that the system does not start with default
        // settings.
        go.SetActive(false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.rateOverTime = 0;
        ps.startSpeed = new MinMaxFloat(0);
        ps.shape.radius = 0;
        ps.startSize = new MinMaxFloat(2);
        ps.startRotation = new MinMaxFloat(90);
        ps.startColor = new MinMaxColor(new Color(1, 0.5f, 0, 1));
        // With cycles at 0 the particle stays on tile 0, the top-left quarter of the sheet. V
        // grows downwards here, so its bottom-left corner is (0, 0.5) and its top-right corner
        // (0.5, 0).
        ps.textureSheet = new TextureSheet { tilesX = 2, tilesY = 2, cycles = 0 };
        ps.blend = EffectBlend.Additive;
        go.transform.position = new Vector3(3, 1, 0);
        go.SetActive(true);
        ps.Emit(1);

        var (item, mesh) = Drawn();
        Assert.True(item.Transparent);
        Assert.Equal("Additive", item.Material.shader);
        Assert.NotNull(item.Material.mainTexture);
        Near.Equal(new Vector3(3, 1, 0), item.World.Translation);
        // Turned a quarter: the first corner, bottom-left unturned, lies bottom-right.
        Near.Equal(new Vector3(1, -1, 0), mesh.vertices[0]);
        Near.Equal(new Vector3(1, 1, 0), mesh.vertices[1]);
        Near.Equal(new Vector3(-1, 1, 0), mesh.vertices[2]);
        Assert.Equal(new Color(1, 0.5f, 0, 1), mesh.colors[0]);
        Assert.Equal(new Vector2(0, 0.5f), mesh.uv[0]);
        Assert.Equal(new Vector2(0.5f, 0), mesh.uv[2]);

        ps.Clear();
        Assert.Empty(Engine.Rendering.Compose(540, 960).Passes[0].Meshes.ToArray());
    }

    [Fact]
    public void Line_Should_BeAStripFacingTheCamera_WithWidthAndColourAlongIt()
    {
        var line = new GameObject("line").AddComponent<LineRenderer>();
        line.SetPositions(new[] { new Vector3(0, 0, 0), new Vector3(2, 0, 0), new Vector3(4, 0, 0) });
        line.widthCurve = Kiln.Animation.AnimationCurve.Linear(0, 1, 1, 3);
        // Widths run from 1 to 3 along the line, so the middle point, halfway along, gets width 2
        // and the colour midway between red and blue. Each segment is a quad whose corners 0 and 3
        // lie at its start and 1 and 2 at its end.
        line.widthMultiplier = 1;
        line.colorGradient = Gradient.Between(Color.red, Color.blue);

        var (item, mesh) = Drawn();
        Assert.Equal("Transparent", item.Material.shader);
        // The segments join: the second quad starts where the first ends.
        Near.Equal(mesh.vertices[1], mesh.vertices[4]);
        Near.Equal(mesh.vertices[2], mesh.vertices[7]);
        // Across the line in the view: ±half the width in y at each point.
        Assert.Equal(1f, MathF.Abs(mesh.vertices[0].Y - mesh.vertices[3].Y), 4);
        Assert.Equal(2f, MathF.Abs(mesh.vertices[1].Y - mesh.vertices[2].Y), 4);
        Assert.Equal(3f, MathF.Abs(mesh.vertices[5].Y - mesh.vertices[6].Y), 4);
        Assert.Equal(0f, mesh.vertices[5].Z, 4);
        Assert.Equal(Color.red, mesh.colors[0]);
        Assert.Equal(new Color(0.5f, 0, 0.5f), mesh.colors[1]);
        Assert.Equal(Color.blue, mesh.colors[5]);
    }

    [Fact]
    public void FewerParticles_Should_KeepTheBuffers_AndMarkOnlyTheLiveQuads()
    {
        var ps = new GameObject("fx").AddComponent<ParticleSystem>();
        ps.rateOverTime = 0;
        ps.Emit(5);
        var (_, mesh) = Drawn();
        // Four vertices for each of the five particles; the two emitted later need 8 and leave
        // vertices 8 to 19 unused.
        Assert.Equal(20, mesh.liveVertexCount);
        var buffer = mesh.vertices;

        ps.Clear();
        ps.Emit(2);
        var (_, again) = Drawn();
        Assert.Same(mesh, again);
        Assert.Same(buffer, again.vertices);
        Assert.Equal(8, again.liveVertexCount);
        Assert.Contains(again.vertices[..8], v => v != Vector3.Zero);
        // A backend drawing the whole mesh sees the quads no longer live as points.
        Assert.All(again.vertices[8..20], v => Assert.Equal(Vector3.Zero, v));
    }

    [Fact]
    public void DestroyedEffects_Should_ReleaseTheirMeshes()
    {
        var ps = new GameObject("fx").AddComponent<ParticleSystem>();
        ps.Emit(3);
        Drawn();
        Assert.Equal(1, _backend.Stats.Meshes);
        KilnObject.Destroy(ps.gameObject);
        // The mesh count is read after a frame has run, because destruction is not expected to
        // have released the mesh before then.
        Frames(1);
        Assert.Equal(0, _backend.Stats.Meshes);
        Assert.Empty(Engine.Rendering.Compose(540, 960).Passes[0].Meshes.ToArray());
    }
}
