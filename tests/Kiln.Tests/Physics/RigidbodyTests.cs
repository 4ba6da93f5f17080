/*
 * Checks how a Rigidbody moves under gravity, forces, drag, constraints and kinematic targets, and
 * what happens to it when it sleeps, is disabled or is inactive. Tests build bodies through
 * PhysicsScene, set their properties, then let Frames advance the engine. Frames are 1/60 s while
 * physics steps are 0.02 s, so the number of steps is not the number of frames, and several bounds
 * below are chosen with that in mind.
 */
using System.Numerics;
using Kiln.App;
using Kiln.Core;
using Kiln.Physics;
using Kiln.Tests.TestSupport;

namespace Kiln.Tests.Physics;

public sealed class RigidbodyTests : EngineFixture
{
    private const float Step = 0.02f;

    /// <summary>Pushes once from FixedUpdate, then records the velocity the step left.</summary>
    private sealed class Pusher : Behaviour
    {
        public Vector3 Force;
        public ForceMode Mode;
        public bool Done;

        /// <summary>
        /// Runs ahead of the step it belongs to, so the force acts in that same step. Done keeps
        /// later steps from pushing again, which would add to the expected velocity.
        /// </summary>
        protected override void FixedUpdate()
        {
            if (!Done)
            {
                GetComponent<Rigidbody>()!.AddForce(Force, Mode);
                Done = true;
            }
        }
    }

    [Fact]
    public void Falls_under_gravity_and_rests_on_the_floor_at_its_radius()
    {
        PhysicsScene.Floor();
        var ball = PhysicsScene.Ball("Ball", new Vector3(0, 3, 0), radius: 0.5f);
        Frames(6);
        // Six frames last 0.1 s, but rounding decides whether the fifth step falls inside them, so
        // the fall time comes from the steps really taken.
        float fallen = PhysicsWorld.Current.StepCount * Step;
        Assert.InRange(ball.velocity.Y, -9.81f * fallen - 0.01f, -9.81f * fallen + 0.01f);
        Assert.True(ball.transform.position.Y < 3);
        Frames(240);
        // The lower bound lets the ball sink slightly into the floor, the upper one lets it hover
        // slightly, around its radius of 0.5.
        Assert.InRange(ball.transform.position.Y, 0.45f, 0.52f);
        Assert.True(ball.IsSleeping(), "a ball at rest falls asleep");
    }

    [Theory]
    [InlineData("disabled")]
    [InlineData("moved away")]
    [InlineData("shrunk")]
    [InlineData("kinematic moved away")]
    [InlineData("kinematic swept away")]
    public void A_sleeping_body_wakes_and_falls_when_its_support_goes(string how)
    {
        var floor = PhysicsScene.Floor();
        Rigidbody? platform = null;
        if (how.StartsWith("kinematic", StringComparison.Ordinal))
        {
            // Giving the floor a kinematic body makes the same collider a moving support instead
            // of a static one, so waking is tested for both kinds.
            platform = floor.gameObject.AddComponent<Rigidbody>();
            platform.isKinematic = true;
        }
        var ball = PhysicsScene.Ball("Ball", new Vector3(0, 0.6f, 0));
        Frames(150);
        // The ball has to be asleep before its support goes, or the test would only show that an
        // awake body falls.
        Assert.True(ball.IsSleeping());
        switch (how)
        {
            case "disabled": floor.enabled = false; break;
            case "moved away":
            case "kinematic moved away":
                floor.transform.position = new Vector3(0, -0.5f, 50);
                break;
            // MovePosition carries the platform off during a step, whereas the cases above write
            // the transform between steps. The platform is not null here, because this case's name
            // starts with "kinematic".
            case "kinematic swept away": platform!.MovePosition(new Vector3(0, -0.5f, 50)); break;
            // Thins the floor to a hundredth of its height, so its top drops away from under the
            // ball.
            default: floor.transform.localScale = new Vector3(1, 0.01f, 1); break;
        }
        Frames(30);
        Assert.False(ball.IsSleeping());
        Assert.True(ball.position.Y < 0.2f, $"it fell ({ball.position})");
    }

    [Theory]
    [InlineData(ForceMode.Force, 2f, 100f, 1f)]          // F·dt/m = 100·0.02/2
    [InlineData(ForceMode.Acceleration, 2f, 100f, 2f)]   // a·dt
    [InlineData(ForceMode.Impulse, 2f, 10f, 5f)]         // J/m
    [InlineData(ForceMode.VelocityChange, 2f, 3f, 3f)]
    public void Each_force_mode_acts_within_the_step_it_is_given(ForceMode mode, float mass, float push, float expected)
    {
        var rb = PhysicsScene.Ball("Ball", Vector3.Zero);
        rb.useGravity = false;
        rb.mass = mass;
        rb.drag = 0;
        // Force and Mode are both set before the first frame, so the single push sees its final
        // values.
        rb.gameObject.AddComponent<Pusher>().Force = new Vector3(push, 0, 0);
        rb.GetComponent<Pusher>()!.Mode = mode;
        // The first frame of 1/60 s holds no step; the second holds the first one.
        Frames(2);
        Assert.Equal(1, PhysicsWorld.Current.StepCount);
        Assert.Equal(expected, rb.velocity.X, 3);
        // The body moves by the new velocity within the same step. An impulse of 10 on mass 2
        // gives 5, hence 5 * 0.02 = 0.1 along x.
        Assert.Equal(expected * Step, rb.position.X, 3);
        Assert.Equal(0f, rb.velocity.Y);
    }

    [Fact]
    public void Kinematic_bodies_ignore_gravity_and_forces_and_keep_their_velocity_when_made_dynamic()
    {
        var rb = PhysicsScene.Ball("Ball", new Vector3(0, 5, 0), kinematic: true);
        // A velocity change of 100 would show at once on a dynamic body, but here the height must
        // still be 5 after the frames.
        rb.AddForce(new Vector3(0, 100, 0), ForceMode.VelocityChange);
        Frames(10);
        Near.Equal(new Vector3(0, 5, 0), rb.position);

        rb.velocity = new Vector3(2, 0, 0);
        Frames(4); // kinematic bodies move at the velocity they are given
        // Four frames hold about three steps, so the body travels about 3 * 0.02 * 2 = 0.12.
        Assert.True(rb.position.X > 0.05f);
        rb.isKinematic = false;
        Assert.Equal(2f, rb.velocity.X, 4);
        Frames(3);
        Assert.InRange(rb.velocity.X, 1.99f, 2.0001f);
        // Three steps of gravity give about -0.59 and two give -0.39, so the bound holds whichever
        // number of steps fits into the frames.
        Assert.True(rb.velocity.Y < -0.3f, "gravity acts once it is dynamic");
    }

    [Fact]
    public void MovePosition_and_MoveRotation_land_a_kinematic_body_exactly_on_their_targets()
    {
        var rb = PhysicsScene.Ball("Ball", Vector3.Zero, kinematic: true);
        var target = new Vector3(0.1234567f, 2.7654321f, -1.1f);
        var turn = Quaternion.CreateFromYawPitchRoll(1.2f, 0.3f, -0.4f);
        rb.MovePosition(target);
        rb.MoveRotation(turn);
        Frames(2);
        // Compared without tolerance: the body must end on the target itself, not on a sum of
        // velocity and time that rounds near it. The two frames hold a single step.
        Assert.Equal(target, rb.position);
        Assert.Equal(target, rb.transform.position);
        Near.Equal(turn, rb.rotation, 1e-6f);
        Near.Equal(turn, rb.transform.rotation, 1e-6f);
        // The sweep must leave no velocity behind, or the body would drift on in the next step.
        Assert.Equal(Vector3.Zero, rb.velocity);
        Assert.Equal(Vector3.Zero, rb.angularVelocity);
    }

    [Fact]
    public void Frozen_rotation_axes_do_not_turn()
    {
        var rb = PhysicsScene.Ball("Ball", Vector3.Zero);
        rb.useGravity = false;
        rb.constraints = RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;
        rb.angularVelocity = new Vector3(3, 2, 1);
        Frames(30);
        Assert.Equal(0f, rb.angularVelocity.X, 5);
        Assert.Equal(0f, rb.angularVelocity.Z, 5);
        Assert.True(rb.angularVelocity.Y > 1.5f);
        // A turn about Y alone leaves the up axis where it was; any turn about X or Z would tilt
        // it.
        var up = Vector3.Transform(Vector3.UnitY, rb.rotation);
        Near.Equal(Vector3.UnitY, up, 1e-3f);
    }

    [Fact]
    public void Frozen_position_axes_do_not_move()
    {
        var rb = PhysicsScene.Ball("Ball", new Vector3(0, 5, 0));
        rb.constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezePositionZ;
        rb.velocity = new Vector3(1, 3, 2);
        rb.AddForce(new Vector3(1, 50, 50), ForceMode.VelocityChange);
        Frames(30);
        Assert.Equal(5f, rb.position.Y, 4);
        Assert.Equal(0f, rb.position.Z, 4);
        // The start velocity and the push add up to 2 along x, about 1 unit in half a second. The
        // velocity of 1 alone would give only about 0.5.
        Assert.True(rb.position.X > 0.5f);
    }

    [Fact]
    public void Drag_slows_a_body_down()
    {
        var free = PhysicsScene.Ball("Free", new Vector3(-5, 0, 0));
        var dragged = PhysicsScene.Ball("Dragged", new Vector3(5, 0, 0));
        foreach (var rb in new[] { free, dragged })
        {
            rb.useGravity = false;
            rb.velocity = new Vector3(0, 0, 4);
        }
        free.drag = 0;
        dragged.drag = 2;
        Frames(60);
        Assert.Equal(4f, free.velocity.Z, 3);
        // Over one second a drag of 2 leaves about 4 * e^-2 = 0.54; the wide range allows for
        // different ways of applying it per step.
        Assert.InRange(dragged.velocity.Z, 0.5f, 2.0f);
    }

    [Fact]
    public void Velocity_on_a_body_that_is_not_simulated_is_refused_with_a_warning()
    {
        var rb = PhysicsScene.Ball("Parked", Vector3.Zero);
        rb.gameObject.SetActive(false);
        rb.velocity = new Vector3(1, 2, 3);
        // The NaN must be reported as an error of its own, even though the body is inactive.
        rb.angularVelocity = new Vector3(float.NaN, 0, 0);
        Assert.Contains(Logged, l => l.Type == LogType.Warning && l.Text.Contains("'Parked' is not simulated", StringComparison.Ordinal));
        Assert.Contains(Logged, l => l.Type == LogType.Error && l.Text.Contains("angularVelocity must be finite", StringComparison.Ordinal));
        Frames(5);
        rb.gameObject.SetActive(true);
        Frames(2);
        // Refused means dropped, not kept for later: after reactivation the x velocity is 0. Only
        // x is checked, since gravity is on and changes y.
        Assert.Equal(0f, rb.velocity.X);
    }

    [Fact]
    public void A_disabled_rigidbody_leaves_its_colliders_static_and_a_re_enabled_one_takes_them_back()
    {
        PhysicsScene.Floor();
        var rb = PhysicsScene.Ball("Ball", new Vector3(0, 2, 0));
        var sphere = rb.GetComponent<SphereCollider>()!;
        rb.enabled = false;
        Frames(30);
        Assert.Null(sphere.attachedRigidbody);
        // Exactly 2, as without its rigidbody the ball is a static collider that gravity does not
        // touch.
        Assert.Equal(2f, rb.transform.position.Y);
        rb.enabled = true;
        Frames(30);
        Assert.Same(rb, sphere.attachedRigidbody);
        Assert.True(rb.transform.position.Y < 1.5f);
    }
}
