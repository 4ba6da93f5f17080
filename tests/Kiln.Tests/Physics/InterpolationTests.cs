/*
 * Checks where an interpolated body is drawn compared with where physics holds it. The body's own
 * position moves in fixed steps of 0.02 s, while the transform is blended between the last two
 * steps by the time left over in the frame. The tests run frames of 1/60 s, shorter than a step,
 * so some frames contain no step and uneven motion would show. They cover a body moved by
 * velocity, one flown by its transform in FixedUpdate, and a teleport.
 */
using System.Numerics;
using Kiln.Physics;
using Kiln.Tests.TestSupport;

namespace Kiln.Tests.Physics;

public sealed class InterpolationTests : EngineFixture
{
    [Fact]
    public void An_interpolated_body_is_drawn_between_its_last_two_steps_by_the_time_left_over()
    {
        var smooth = PhysicsScene.Ball("Smooth", Vector3.Zero);
        var plain = PhysicsScene.Ball("Plain", new Vector3(0, 0, 5));
        foreach (var rb in new[] { smooth, plain })
        {
            rb.useGravity = false;
            rb.drag = 0;
            rb.velocity = new Vector3(1, 0, 0);
        }
        smooth.interpolation = RigidbodyInterpolation.Interpolate;
        float previousDrawn = 0;
        for (int frame = 0; frame < 30; frame++)
        {
            Engine.Frame(1f / 60);
            float stepped = smooth.position.X;
            float alpha = Engine.FixedStepInterpolation;
            // One step behind the physics pose, blended by the leftover time.
            float expected = MathF.Max(0, stepped - 0.02f) + (stepped > 0 ? 0.02f * alpha : 0);
            Assert.Equal(expected, smooth.transform.position.X, 4);
            Assert.True(smooth.transform.position.X >= previousDrawn, "drawn poses never go back");
            previousDrawn = smooth.transform.position.X;
            // Without interpolation the transform matches the physics pose exactly, even in frames
            // where no step ran.
            Assert.Equal(plain.position.X, plain.transform.position.X);
        }
        Assert.True(smooth.transform.position.X > 0.4f);
    }

    /// <summary>Flies its object along x at 1 m/s by setting the transform every physics step.</summary>
    private sealed class Flyer : Kiln.Core.Behaviour
    {
        protected override void FixedUpdate() => transform.position = new Vector3(Kiln.Timing.Time.fixedTime, 0, 0);
    }

    [Fact]
    public void A_kinematic_body_flown_by_its_transform_in_FixedUpdate_is_drawn_smoothly()
    {
        var rb = PhysicsScene.Ball("Food", Vector3.Zero, kinematic: true);
        rb.interpolation = RigidbodyInterpolation.Interpolate;
        rb.gameObject.AddComponent<Flyer>();
        // A few frames go by first, so that two flown poses exist to blend between before the
        // measuring starts.
        Frames(3);
        float previous = rb.transform.position.X;
        var steps = new List<float>();
        for (int frame = 0; frame < 30; frame++)
        {
            Engine.Frame(1f / 60);
            float x = rb.transform.position.X;
            steps.Add(x - previous);
            previous = x;
            // Drawn between the last two steps' poses, which the body holds exactly.
            Assert.InRange(x, rb.position.X - 0.02f - 1e-4f, rb.position.X + 1e-4f);
        }
        // Every frame moves on by about a frame's worth (1/60 m), none stands still.
        Assert.All(steps, d => Assert.InRange(d, 1f / 60 - 0.002f, 1f / 60 + 0.002f));
    }

    [Fact]
    public void Moving_an_interpolated_body_by_its_transform_teleports_it()
    {
        var rb = PhysicsScene.Ball("Smooth", Vector3.Zero);
        rb.useGravity = false;
        rb.interpolation = RigidbodyInterpolation.Interpolate;
        Frames(5);
        rb.transform.position = new Vector3(3, 0, 0);
        Frames(1);
        // One frame is enough for both poses to be exactly at the target. Had the jump been
        // blended, the drawn x would lie somewhere between 0 and 3.
        Assert.Equal(new Vector3(3, 0, 0), rb.position);
        Assert.Equal(new Vector3(3, 0, 0), rb.transform.position);
    }
}
