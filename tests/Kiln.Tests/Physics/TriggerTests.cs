/*
 * Checks when trigger enter, stay and exit messages are sent, and to which objects. Each test
 * places a trigger volume, attaches recorders through PhysicsScene.Listen or a PhysicsRecorder,
 * runs frames and compares the recorded calls. Edges gives just the enters and exits, in order, so
 * stays, whose number depends on timing, are counted separately. Recorders are attached before the
 * first frame, so no early message is missed.
 */
using System.Numerics;
using Kiln.Core;
using Kiln.Physics;
using Kiln.Tests.TestSupport;

namespace Kiln.Tests.Physics;

public sealed class TriggerTests : EngineFixture
{
    /// <summary>
    /// How the ball is driven: by its velocity, by MovePosition, or by MovePosition until it is
    /// made dynamic on the way.
    /// </summary>
    public enum Mover
    {
        Dynamic,
        Kinematic,
        KinematicThenDynamic,
    }

    /// <summary>A body passing through a trigger volume, in each body kind, with the trigger static, on the mover, or on a kinematic body.</summary>
    [Theory]
    [InlineData(Mover.Dynamic, "static")]
    [InlineData(Mover.Kinematic, "static")]
    [InlineData(Mover.KinematicThenDynamic, "static")]
    [InlineData(Mover.Dynamic, "kinematic")]
    [InlineData(Mover.Kinematic, "kinematic")]
    [InlineData(Mover.Kinematic, "mover")]
    public void A_body_passing_a_trigger_enters_stays_and_exits_once(Mover mover, string triggerOn)
    {
        // In the "mover" case the volume is solid and the ball's own collider is the trigger
        // instead, so the pair still has exactly one trigger.
        var zone = PhysicsScene.Box("Zone", new Vector3(0, 0, 0), new Vector3(2, 2, 2), trigger: triggerOn != "mover");
        if (triggerOn == "kinematic")
        {
            zone.gameObject.AddComponent<Rigidbody>().isKinematic = true;
        }
        var rb = PhysicsScene.Ball("Ball", new Vector3(-4, 0, 0), radius: 0.25f, kinematic: mover != Mover.Dynamic);
        rb.useGravity = false;
        rb.GetComponent<SphereCollider>()!.isTrigger = triggerOn == "mover";
        var onZone = PhysicsScene.Listen(zone);
        var onBall = PhysicsScene.Listen(rb);

        if (mover == Mover.Dynamic)
        {
            rb.velocity = new Vector3(4, 0, 0);
        }
        for (int frame = 0; frame < 150; frame++)
        {
            if (mover != Mover.Dynamic)
            {
                // Kinematic: swept by MovePosition at 4 units a second.
                var t = Kiln.Timing.Time.time;
                // The target is worked out from the clock, x = -4 + 4t, so the sweep has the same
                // speed of 4 as the dynamic ball.
                rb.MovePosition(new Vector3(-4 + 4 * t, 0, 0));
            }
            // At frame 20 the ball is near x -2.7, still short of the first contact at -1.25, so
            // the change of body kind comes before the enter. The velocity matches the sweep, so
            // the motion carries on at the same pace.
            if (mover == Mover.KinematicThenDynamic && frame == 20)
            {
                rb.velocity = new Vector3(4, 0, 0);
                rb.isKinematic = false;
            }
            Engine.Frame(1f / 60);
        }

        // One enter and one exit on each side: a second enter would mean that the pair was lost
        // and found again on the way.
        Assert.Equal(new[] { "TriggerEnter:Ball", "TriggerExit:Ball" }, onZone.Edges());
        Assert.Equal(new[] { "TriggerEnter:Zone", "TriggerExit:Zone" }, onBall.Edges());
        // The ball overlaps the zone from x -1.25 to 1.25, which takes 2.5 / 4 = 0.625 s, or about
        // 31 steps of 0.02 s. The range leaves room for different rounding at both ends.
        Assert.InRange(onZone.Count("TriggerStay:Ball"), 10, 40);
        Assert.True(rb.position.X > 2, $"the body went on through ({rb.position})");
    }

    [Fact]
    public void A_body_made_inside_a_trigger_enters_on_the_first_step()
    {
        var zone = PhysicsScene.Box("Zone", Vector3.Zero, new Vector3(4, 4, 4), trigger: true);
        var onZone = PhysicsScene.Listen(zone);
        var rb = PhysicsScene.Ball("Ball", Vector3.Zero);
        rb.useGravity = false;
        // Two frames hold one step. The ball never crosses the zone's edge, so the enter must come
        // from the overlap alone.
        Frames(2);
        Assert.Equal(new[] { "TriggerEnter:Ball" }, onZone.Edges());
    }

    [Theory]
    [InlineData("disable collider")]
    [InlineData("deactivate object")]
    [InlineData("destroy object")]
    [InlineData("destroy collider")]
    public void Leaving_the_world_inside_a_trigger_exits(string how)
    {
        var zone = PhysicsScene.Box("Zone", Vector3.Zero, new Vector3(4, 4, 4), trigger: true);
        var onZone = PhysicsScene.Listen(zone);
        var rb = PhysicsScene.Ball("Ball", Vector3.Zero);
        rb.useGravity = false;
        // Gives the enter time to be sent, so that the removal below has an open contact to close.
        Frames(5);
        var sphere = rb.GetComponent<SphereCollider>()!;
        switch (how)
        {
            case "disable collider": sphere.enabled = false; break;
            case "deactivate object": rb.gameObject.SetActive(false); break;
            case "destroy object": KilnObject.Destroy(rb.gameObject); break;
            // Only the collider goes and the rigidbody stays alive, unlike the case above, where
            // the whole object goes.
            default: KilnObject.Destroy(sphere); break;
        }
        Frames(5);
        // The exit must still name the ball, even where the ball or its collider has been
        // destroyed.
        Assert.Equal(new[] { "TriggerEnter:Ball", "TriggerExit:Ball" }, onZone.Edges());
    }

    [Fact]
    public void Static_colliders_do_not_trigger_each_other_and_triggers_push_nothing()
    {
        PhysicsScene.Box("Wall", Vector3.Zero, Vector3.One);
        var zone = PhysicsScene.Box("Zone", Vector3.Zero, new Vector3(4, 4, 4), trigger: true);
        var onZone = PhysicsScene.Listen(zone);
        var floorTrigger = PhysicsScene.Box("Pit", new Vector3(10, -0.5f, 0), new Vector3(4, 1, 4), trigger: true);
        var rb = PhysicsScene.Ball("Ball", new Vector3(10, 2, 0));
        Frames(60);
        // Wall lies inside Zone, but neither has a rigidbody, so not even a stay may be recorded.
        // The ball falls at x 10, well outside Zone, and cannot add a call.
        Assert.Empty(onZone.Calls);
        // The pit's volume ends at y -1, so the ball must have fallen right through it. One second
        // of free fall from 2 takes it to about -2.9.
        Assert.True(rb.position.Y < -1, "a trigger floor holds nothing up");
        Assert.NotNull(floorTrigger);
    }

    [Fact]
    public void A_child_collider_reports_to_its_own_object_and_to_its_rigidbody_object()
    {
        PhysicsScene.Box("Zone", Vector3.Zero, new Vector3(4, 4, 4), trigger: true);
        var carrier = new GameObject("Carrier");
        carrier.transform.position = new Vector3(0, 0, 0);
        // The carrier has a body but no collider; its only shape is the child's box, so whatever
        // it hears comes by way of the child.
        var rb = carrier.AddComponent<Rigidbody>();
        rb.useGravity = false;
        var child = new GameObject("Part");
        child.transform.SetParent(carrier.transform, false);
        child.transform.localPosition = new Vector3(0.5f, 0, 0);
        child.AddComponent<BoxCollider>().size = new Vector3(0.2f, 0.2f, 0.2f);
        var onCarrier = PhysicsScene.Listen(rb);
        var onChild = child.AddComponent<PhysicsRecorder>();
        Frames(2);
        // One contact is reported to two objects: the one that holds the collider and the one that
        // holds its rigidbody.
        Assert.Equal(new[] { "TriggerEnter:Zone" }, onCarrier.Edges());
        Assert.Equal(new[] { "TriggerEnter:Zone" }, onChild.Edges());
        Assert.Same(rb, child.GetComponent<BoxCollider>()!.attachedRigidbody);
    }
}
