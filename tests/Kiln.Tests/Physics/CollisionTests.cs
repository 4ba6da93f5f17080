/*
 * Checks what bodies do to each other on contact and what listeners hear about it. Scenes come
 * from PhysicsScene, a PhysicsRecorder on an object logs its calls as text, and the tests step the
 * engine before reading log, poses and velocities. Loops that call Engine.Frame directly do so
 * because they must act or sample between frames. The cases cover the order of enter, stay and
 * exit, pushing by a kinematic body, fast bodies against thin walls, bounce and friction.
 */
using System.Numerics;
using Kiln.Core;
using Kiln.Physics;
using Kiln.Tests.TestSupport;

namespace Kiln.Tests.Physics;

public sealed class CollisionTests : EngineFixture
{
    [Fact]
    public void A_falling_ball_enters_once_with_its_impact_then_stays_and_exits_when_lifted()
    {
        var floor = PhysicsScene.Floor();
        var ball = PhysicsScene.Ball("Ball", new Vector3(1, 1.3f, 2));
        var onBall = PhysicsScene.Listen(ball);
        var onFloor = PhysicsScene.Listen(floor);
        Frames(60);

        Assert.Equal(new[] { "CollisionEnter:Floor" }, onBall.Edges());
        Assert.Equal(new[] { "CollisionEnter:Ball" }, onFloor.Edges());
        Assert.True(onBall.Count("CollisionStay:Floor") > 5);
        // The recorder keeps the first enter it receives, so this is the impact of the fall.
        var hit = onBall.LastEnter!;
        Assert.Same(floor, hit.collider);
        // The floor has a collider but no Rigidbody, so there is no other body to report.
        Assert.Null(hit.rigidbody);
        // Fell 0.8 m: about 4 m/s down at impact, measured before the step that met the floor.
        Assert.InRange(hit.relativeVelocity.Y, -4.4f, -3.4f);
        Assert.True(hit.contactCount >= 1);
        var contact = hit.GetContact(0);
        Near.Equal(new Vector3(1, 0, 2), contact.point, 0.05f);
        // The normal points from the other collider towards the listener's own, so the ball gets
        // up and the floor gets down.
        Near.Equal(Vector3.UnitY, contact.normal, 1e-3f);
        Assert.InRange(contact.separation, -0.05f, 0.01f);
        Assert.Same(ball.GetComponent<SphereCollider>(), contact.thisCollider);
        // The floor sees the same contact from its side.
        Near.Equal(-Vector3.UnitY, onFloor.LastEnter!.GetContact(0).normal, 1e-3f);
        // Relative velocity is the listener's own minus the other's: 0 - (-4) = 4 for the floor,
        // against -4 for the ball.
        Assert.InRange(onFloor.LastEnter.relativeVelocity.Y, 3.4f, 4.4f);

        ball.isKinematic = true;
        ball.MovePosition(new Vector3(1, 3, 2));
        Frames(3);
        Assert.Equal("CollisionExit:Floor", onBall.Edges()[^1]);
        // Equal to zero after subtracting one means exactly one enter, so lifting the ball did not
        // start a second touch.
        Assert.Equal(0, onBall.Edges().Count(e => e == "CollisionEnter:Floor") - 1);
    }

    /// <summary>
    /// The facing surfaces start 1 m apart, at x = -1.5 and -0.5. The pusher therefore has to
    /// travel before it touches, and the crate moves only if contact carries the push over.
    /// </summary>
    [Fact]
    public void A_kinematic_body_pushes_a_dynamic_one_and_both_hear_of_it()
    {
        PhysicsScene.Floor();
        var pusher = PhysicsScene.Ball("Pusher", new Vector3(-2, 0.5f, 0), kinematic: true);
        var box = new GameObject("Crate");
        box.transform.position = new Vector3(0, 0.5f, 0);
        box.AddComponent<BoxCollider>();
        var crate = box.AddComponent<Rigidbody>();
        var onPusher = PhysicsScene.Listen(pusher);
        for (int i = 0; i < 60; i++)
        {
            // The target is set anew each frame from the current pose, which keeps the pusher
            // moving by small steps and not by one jump through the crate.
            pusher.MovePosition(pusher.position + new Vector3(0.05f, 0, 0));
            Engine.Frame(1f / 60);
        }
        Assert.Contains("CollisionEnter:Crate", onPusher.Calls);
        Assert.True(crate.position.X > 0.3f, $"the crate was pushed ({crate.position})");
    }

    /// <summary>
    /// At 60 m/s the ball covers 1.2 m in a 0.02 s step, while wall and ball together are 0.15 m
    /// thick. Checking end poses alone goes from z = -0.6 to 0.6 and misses the wall. Continuous
    /// detection checks the path between them.
    /// </summary>
    [Theory]
    [InlineData(CollisionDetectionMode.Discrete, false)]
    [InlineData(CollisionDetectionMode.Continuous, true)]
    public void Only_continuous_detection_stops_a_small_fast_body_at_a_thin_wall(CollisionDetectionMode mode, bool stopped)
    {
        var wall = PhysicsScene.Box("Wall", new Vector3(0, 0, 0), new Vector3(4, 4, 0.05f));
        var onWall = PhysicsScene.Listen(wall);
        var bullet = PhysicsScene.Ball("Bullet", new Vector3(0, 0, -3), radius: 0.05f);
        bullet.useGravity = false;
        bullet.collisionDetectionMode = mode;
        bullet.velocity = new Vector3(0, 0, 60);
        Frames(12);
        Assert.Equal(stopped, bullet.position.Z < 0);
        Assert.Equal(stopped, onWall.Calls.Contains("CollisionEnter:Bullet"));
    }

    [Fact]
    public void Bounciness_makes_a_ball_bounce_and_none_lets_it_settle()
    {
        var springy = PhysicsScene.Box("Springy", new Vector3(-5, -0.5f, 0), new Vector3(4, 1, 4));
        // Only the floor is given bounciness, so one springy side is enough to make the pair
        // bounce.
        springy.material = new PhysicMaterial(0.6f, 0.9f);
        PhysicsScene.Box("Dull", new Vector3(5, -0.5f, 0), new Vector3(4, 1, 4));
        var bouncy = PhysicsScene.Ball("Bouncy", new Vector3(-5, 2, 0));
        var dull = PhysicsScene.Ball("Dropped", new Vector3(5, 2, 0));
        // The peak upward speed is kept over all frames, since the velocity at the end would
        // depend on where in a bounce the ball happens to be.
        float bouncyUp = 0, dullUp = 0;
        for (int i = 0; i < 90; i++)
        {
            Engine.Frame(1f / 60);
            bouncyUp = MathF.Max(bouncyUp, bouncy.velocity.Y);
            dullUp = MathF.Max(dullUp, dull.velocity.Y);
        }
        // Hitting at about 5.4 m/s: the springy floor sends it back up at most of that.
        Assert.InRange(bouncyUp, 3.5f, 5.5f);
        Assert.InRange(dullUp, 0f, 0.5f);
    }

    [Fact]
    public void Friction_stops_a_sliding_box_and_its_absence_does_not()
    {
        var floor = PhysicsScene.Floor();
        // With no friction on the floor, the boxes' own materials make the difference. Rubber
        // still stops, so a zero on one side does not cancel the other side's friction.
        floor.material = new PhysicMaterial(0f, 0f);
        Rigidbody Slider(string name, float x, float friction)
        {
            var go = new GameObject(name);
            go.transform.position = new Vector3(x, 0.5f, -5);
            go.AddComponent<BoxCollider>().material = new PhysicMaterial(friction, 0);
            var rb = go.AddComponent<Rigidbody>();
            // Without drag, nothing but friction can slow the box.
            rb.drag = 0;
            rb.velocity = new Vector3(0, 0, 3);
            return rb;
        }
        var ice = Slider("Ice", -3, 0f);
        var rubber = Slider("Rubber", 3, 1f);
        Frames(60);
        Assert.True(ice.velocity.Z > 2.5f, $"frictionless slide keeps its speed ({ice.velocity})");
        Assert.True(rubber.velocity.Length() < 0.2f, $"friction stops it ({rubber.velocity})");
    }
}
