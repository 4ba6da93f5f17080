/*
 * Checks the three things the viewer demo shows: foods dropped into a pan, the shape of the pan's
 * colliders, and the effect stages. Stage 0 is the drop and the later stages are effects; a test
 * picks one with ShowStage and then steps frames in the shared DemoWorld. Physics is judged by the
 * food's speed and resting place and by rays cast down on the pan. Effects are judged by composing
 * a frame and looking up their meshes and textures in the recording backend. Loops over foods or
 * stages collect their faults, so one run reports them all.
 */
using System.Numerics;
using Kiln.Core;
using Kiln.Desktop.Scene3D;
using Kiln.Rendering;
using Kiln.Effects;
using Kiln.Physics;

namespace Mewpan.Tests.Demo;

/// <summary>The viewer's demo, headless: the drop settles in the pan, the pan's colliders have its shape, every effect draws.</summary>
[Collection(DemoCollection.Name)]
public sealed class ViewerDemoTests
{
    private readonly DemoWorld _world;

    public ViewerDemoTests(DemoWorld world) => _world = world;

    private ViewerDemo Demo => _world.Demo;

    [Fact]
    public void EveryFood_Should_BounceOnThePan_AndComeToRestOnItsFloor_InsideTheWall()
    {
        var faults = new List<string>();
        Assert.NotEmpty(Demo.foods);
        foreach (var food in Demo.foods)
        {
            Demo.ShowStage(0);
            _world.Frames(1);
            var body = Demo.food_body!;
            // A bounce: falling fast, then on the way up again.
            bool falling = false;
            // Stays 0 until the food has fallen faster than 2 m/s, so an upward motion before the
            // fall isn't taken for a bounce. After that it holds the highest upward speed seen.
            float rebound = 0;
            int frames = 0;
            // Ends early once the food rests; 600 frames, ten seconds of game time, is the limit.
            for (; frames < 600 && !Demo.food_at_rest; frames++)
            {
                _world.Frames(1);
                falling |= body.velocity.Y < -2f;
                if (falling)
                {
                    rebound = MathF.Max(rebound, body.velocity.Y);
                }
            }
            bool bounced = rebound > 0.3f;
            var (low, middle) = Demo.FoodPlace();
            float across = new Vector2(middle.X, middle.Z).Length();
            // The lowest point may be 0.02 above or below the pan's floor, and the middle must lie
            // at least 0.06 inside the rim radius. Speeds up to 0.3 m/s don't count as a bounce.
            if (!Demo.food_at_rest || !bounced || MathF.Abs(low) > 0.02f || across > ViewerDemo.PanRimRadius - 0.06f)
            {
                faults.Add(FormattableString.Invariant($"{food}: at rest {Demo.food_at_rest} after {frames} frames, bounced {rebound:F2} m/s up, lowest point {low:F3} over the pan's floor, middle {across:F3} from its axis at {middle.Y:F3}"));
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Theory]
    [InlineData(0.0f, 0.035f, 0.035f)] // the floor, dead centre
    [InlineData(0.25f, 0.035f, 0.035f)] // the floor near its edge
    [InlineData(0.43f, 0.07f, 0.13f)] // the sloping wall
    public void PanColliders_Should_FollowThePansShape(float across, float lowest, float highest)
    {
        // The factors 0.6 and 0.8 give a direction of length 1, so the ray lands exactly "across"
        // from the axis, yet off both main axes: 0.25 becomes X 0.15 and Z 0.2.
        var from = Demo.pan_position + new Vector3(across * 0.6f, 1f, across * 0.8f);
        // The mask lets the ray hit only the pot layer, so a food lying in the pan can't be
        // measured by mistake.
        Assert.True(Physics.Raycast(from, -Vector3.UnitY, out var hit, 2f, 1 << ViewerDemo.PotLayer), $"nothing of the pan under {from}");
        float y = hit.point.Y - Demo.pan_position.Y;
        // Heights are relative to pan_position and allow 0.005 either way: on the wall at 0.43,
        // anything from 0.065 to 0.135 passes.
        Assert.InRange(y, lowest - 0.005f, highest + 0.005f);
        Assert.Same(Demo.pan_body, hit.collider.attachedRigidbody);
    }

    [Fact]
    public void PanColliders_Should_EndAtTheRim()
    {
        // At 0.56 from the axis the ray must pass outside the rim and hit nothing.
        var from = Demo.pan_position + new Vector3(0.56f, 1f, 0);
        Assert.False(Physics.Raycast(from, -Vector3.UnitY, 2f, 1 << ViewerDemo.PotLayer));
    }

    [Fact]
    public void EachEffectStage_Should_DrawItsTemplate_Blended_WithItsTextureSent()
    {
        var faults = new List<string>();
        for (int stage = 1; stage < ViewerDemo.Stages.Length; stage++)
        {
            Demo.ShowStage(stage);
            var name = ViewerDemo.Stages[stage];
            string? fault = "no effect";
            // An effect may need time to build up, so it has 90 frames, 1.5 seconds, and one good
            // frame is enough. If none comes, the fault of the last frame is reported.
            for (int f = 0; f < 90 && fault is not null; f++)
            {
                _world.Frames(1);
                fault = Drawn(Demo.effect);
            }
            if (fault is not null)
            {
                faults.Add($"{name}: {fault}");
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    // Null when every line of the effect and at least one of its particle systems draw a textured, blended strip of quads.
    private string? Drawn(GameObject? effect)
    {
        if (effect is null)
        {
            return "no effect";
        }
        var model = _world.Engine.Rendering.Compose(540, 960);
        var items = new List<MeshItem>();
        foreach (var pass in model.Passes)
        {
            items.AddRange(pass.Meshes.ToArray());
        }
        // Returns null when the material is drawn properly, otherwise the reason it isn't. Items
        // are matched to the material by reference, and only the first match is examined.
        string? Check(Material m, string what)
        {
            var drawn = items.Where(i => ReferenceEquals(i.Material, m)).ToList();
            if (drawn.Count == 0)
            {
                return $"{what} is not in the frame";
            }
            var item = drawn[0];
            var mesh = _world.Backend.MeshOf(item.Mesh);
            // A quad needs four vertices, so fewer means that nothing visible is drawn.
            if (mesh is null || mesh.vertexCount < 4)
            {
                return $"{what} draws an empty mesh";
            }
            if (m.mainTexture is not { } texture || !_world.Backend.Has(texture))
            {
                return $"{what} draws with a texture the backend never got";
            }
            var kind = SceneShaders.KindOf(m.shader);
            // Both must agree: the item has to be marked transparent, and the window's own mapping
            // of the shader has to be a blending kind.
            if (!item.Transparent || kind is not (SceneShaders.Kind.Transparent or SceneShaders.Kind.Additive))
            {
                return $"{what} draws with shader '{m.shader}', which the window draws as {kind}";
            }
            return null;
        }
        // Lines are strict: the first one that fails decides the result.
        foreach (var line in effect.GetComponentsInChildren<LineRenderer>())
        {
            if (Check(line.drawMaterial, "line " + line.name) is string bad)
            {
                return bad;
            }
        }
        var systems = effect.GetComponentsInChildren<ParticleSystem>().Where(p => p.particleCount > 0).ToList();
        // Counts all systems, not just those with live particles, so an effect made only of lines
        // isn't faulted for having none.
        if (effect.GetComponentsInChildren<ParticleSystem>().Count > 0)
        {
            if (systems.Count == 0)
            {
                return "no particles alive";
            }
            var results = systems.Select(p => Check(p.drawMaterial, "particles " + p.name)).ToList();
            // One good system is enough, as others may have nothing to draw at this moment; only
            // when all fail is the first reason returned.
            if (results.All(r => r is not null))
            {
                return results[0];
            }
        }
        return null;
    }
}
