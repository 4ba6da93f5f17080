/*
 * Checks rays, sphere casts and overlap queries against colliders whose places are known in
 * advance. Each test calls Row, which lays the same three colliders along +Z, so the expected
 * distances, order and names follow from that one layout. The queries run on the static physics
 * API right after the objects are made or moved, and Frames from the fixture is used only where a
 * test needs steps to have passed first.
 */
using System.Numerics;
using Kiln.Core;
using Kiln.Physics;
using Kiln.Tests.TestSupport;
using P = Kiln.Physics.Physics;

namespace Kiln.Tests.Physics;

public sealed class QueryTests : EngineFixture
{
    private const int PotLayer = 9;

    // Along +Z: a box at 3 (on the pot layer), a trigger at 6, a ball at 9.
    private (BoxCollider Near, BoxCollider Zone, Rigidbody Far) Row()
    {
        // The faces towards the origin lie at z 2.5, 5.5 and 8.5: the centre less half a unit box,
        // or less the ball's radius. The distances expected below rest on these, so moving or
        // resizing one item changes them.
        var near = PhysicsScene.Box("Near", new Vector3(0, 0, 3), Vector3.One);
        near.gameObject.layer = PotLayer;
        var zone = PhysicsScene.Box("Zone", new Vector3(0, 0, 6), Vector3.One, trigger: true);
        var far = PhysicsScene.Ball("Far", new Vector3(0, 0, 9), radius: 0.5f, kinematic: true);
        return (near, zone, far);
    }

    [Fact]
    public void Raycast_finds_the_nearest_hit_honouring_masks_and_triggers()
    {
        var (near, zone, far) = Row();
        // The direction has length 2 but the distance comes back as 2.5 world units, so the length
        // of the direction must not scale the result.
        Assert.True(P.Raycast(Vector3.Zero, new Vector3(0, 0, 2), out var hit));
        Assert.Same(near, hit.collider);
        Assert.Equal(2.5f, hit.distance, 4);
        Near.Equal(new Vector3(0, 0, 2.5f), hit.point);
        Near.Equal(-Vector3.UnitZ, hit.normal);

        // Clearing bit 9 hides Near. Zone is next, since a trigger counts as a hit unless the
        // query ignores triggers.
        Assert.True(P.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, layerMask: ~(1 << PotLayer)));
        Assert.Same(zone, hit.collider);
        Assert.True(P.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, layerMask: ~(1 << PotLayer), queryTriggerInteraction: QueryTriggerInteraction.Ignore));
        Assert.Same(far.GetComponent<SphereCollider>(), hit.collider);
        Assert.Same(far, hit.rigidbody);
        // A reach of 2 stops short of the nearest face at 2.5.
        Assert.False(P.Raycast(Vector3.Zero, Vector3.UnitZ, 2f));
        Assert.False(P.Raycast(Vector3.Zero, Vector3.Zero), "no direction, no hit");
    }

    [Fact]
    public void Queries_of_a_world_nothing_was_ever_added_to_find_nothing()
    {
        Frames(3);
        Assert.False(P.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
        Assert.Empty(P.RaycastAll(Vector3.Zero, Vector3.UnitZ));
        Assert.False(P.SphereCast(Vector3.Zero, 0.5f, Vector3.UnitZ, out _));
        Assert.Empty(P.OverlapSphere(Vector3.Zero, 50f));
        Assert.Empty(P.OverlapBox(Vector3.Zero, new Vector3(50), Quaternion.Identity));
        var (near, _, _) = Row();
        Assert.True(P.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit), "the first collider makes the world");
        Assert.Same(near, hit.collider);
    }

    [Fact]
    public void RaycastAll_lists_every_hit_nearest_first()
    {
        Row();
        var hits = P.RaycastAll(Vector3.Zero, Vector3.UnitZ);
        Assert.Equal(new[] { "Near", "Zone", "Far" }, hits.Select(h => h.collider.name));
        Assert.Equal(new[] { 2.5f, 5.5f, 8.5f }, hits.Select(h => MathF.Round(h.distance, 3)));
        // A reach of 7 lies between Zone's face at 5.5 and Far's at 8.5, so Far drops out.
        Assert.Equal(new[] { "Near", "Zone" }, P.RaycastAll(Vector3.Zero, Vector3.UnitZ, 7f).Select(h => h.collider.name));
    }

    [Fact]
    public void SphereCast_reports_how_far_the_centre_travelled()
    {
        var (near, _, _) = Row();
        Assert.True(P.SphereCast(new Vector3(0, 0.9f, 0), 0.5f, Vector3.UnitZ, out var hit));
        Assert.Same(near, hit.collider);
        // 0.9 up, the sphere's underside clears the box's top by 0.1 less than its radius: it meets the
        // top front edge (z 2.5, y 0.5) when its centre is 0.3 short of it.
        Assert.Equal(2.2f, hit.distance, 2);
        // At height 2 the centre passes 1.5 above the box's top, more than the radius of 0.5.
        Assert.False(P.SphereCast(new Vector3(0, 2f, 0), 0.5f, Vector3.UnitZ, out _));
    }

    [Fact]
    public void Overlap_queries_find_what_touches_the_volume()
    {
        var (near, _, _) = Row();
        // From z 2 a radius of 0.6 reaches 2.6, past the face at 2.5, while 0.4 ends at 2.4.
        Assert.Equal(new Collider[] { near }, P.OverlapSphere(new Vector3(0, 0, 2), 0.6f));
        Assert.Empty(P.OverlapSphere(new Vector3(0, 0, 2), 0.4f));
        // The size is given as half extents: 3.2 either side of z 6 spans 2.8 to 9.2 and touches
        // all three, where a full length of 3.2 would find Zone alone.
        Assert.Equal(new[] { "Near", "Zone", "Far" }, P.OverlapBox(new Vector3(0, 0, 6), new Vector3(0.5f, 0.5f, 3.2f)).Select(c => c.name));
        Assert.Equal(new[] { "Far" }, P.OverlapBox(new Vector3(0, 0, 6), new Vector3(0.5f, 0.5f, 3.2f), Quaternion.Identity,
            ~(1 << PotLayer), QueryTriggerInteraction.Ignore).Select(c => c.name));
        // A box turned 45° about Y reaches corners a square box would not.
        var turned = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4);
        // Near ends at x 0.5. Turned, the corner reaches 1.15 - 0.707 = 0.443 and overlaps it;
        // unturned, the side stops at 0.65.
        Assert.Contains(near, P.OverlapBox(new Vector3(1.15f, 0, 3), new Vector3(0.5f, 0.5f, 0.5f), turned));
        Assert.DoesNotContain(near, P.OverlapBox(new Vector3(1.15f, 0, 3), new Vector3(0.5f, 0.5f, 0.5f)));
    }

    [Fact]
    public void Queries_see_a_transform_moved_since_the_last_step()
    {
        var (near, _, _) = Row();
        Frames(2);
        // No frame runs between this move and the ray, so the query itself must pick up the new
        // pose: the face is now at 1.5 - 0.5 = 1.
        near.transform.position = new Vector3(0, 0, 1.5f);
        Assert.True(P.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal(1f, hit.distance, 4);
    }
}
