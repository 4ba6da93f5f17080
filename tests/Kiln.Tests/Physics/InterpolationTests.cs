using System.Numerics;
using Kiln.Physics;
using Kiln.Tests.TestSupport;

namespace Kiln.Tests.Physics;

public sealed class InterpolationTests : EngineFixture
{
    [Fact]
    public void An_interpolated_body_is_drawn_between_its_last_two_steps_by_the_time_left_over()
    {
        var smooth = Scene.Ball("Smooth", Vector3.Zero);
        var plain = Scene.Ball("Plain", new Vector3(0, 0, 5));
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
            Assert.Equal(plain.position.X, plain.transform.position.X);
        }
        Assert.True(smooth.transform.position.X > 0.4f);
    }

    [Fact]
    public void Moving_an_interpolated_body_by_its_transform_teleports_it()
    {
        var rb = Scene.Ball("Smooth", Vector3.Zero);
        rb.useGravity = false;
        rb.interpolation = RigidbodyInterpolation.Interpolate;
        Frames(5);
        rb.transform.position = new Vector3(3, 0, 0);
        Frames(1);
        Assert.Equal(new Vector3(3, 0, 0), rb.position);
        Assert.Equal(new Vector3(3, 0, 0), rb.transform.position);
    }
}
