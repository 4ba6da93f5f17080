/*
 * Runs one box into another for different pairings of static, kinematic and dynamic, and checks
 * whether both sides hear of a contact. Make builds a box of the wanted kind, recorders log the
 * calls, and Frames lets them meet. A second test changes a resting ball's kind and follows the
 * contact as it ends and begins again.
 */
using System.Numerics;
using Kiln.Core;
using Kiln.Physics;
using Kiln.Tests.TestSupport;

namespace Kiln.Tests.Physics;

/// <summary>Which pairs of body kinds make contacts: at least one side must be dynamic.</summary>
public sealed class ContactPairTests : EngineFixture
{
    public enum Kind
    {
        Static,
        Kinematic,
        Dynamic,
    }

    /// <summary>
    /// A static box is one without a Rigidbody, so its velocity argument has no effect. Gravity is
    /// off to keep the boxes at the same height, as there is no floor.
    /// </summary>
    private static Collider Make(string name, Kind kind, Vector3 at, Vector3 velocity)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        var box = go.AddComponent<BoxCollider>();
        if (kind != Kind.Static)
        {
            var rb = go.AddComponent<Rigidbody>();
            rb.isKinematic = kind == Kind.Kinematic;
            rb.useGravity = false;
            rb.velocity = velocity;
        }
        return box;
    }

    [Theory]
    [InlineData(Kind.Dynamic, Kind.Static, true)]
    [InlineData(Kind.Dynamic, Kind.Dynamic, true)]
    [InlineData(Kind.Dynamic, Kind.Kinematic, true)]
    [InlineData(Kind.Kinematic, Kind.Dynamic, true)]
    [InlineData(Kind.Kinematic, Kind.Static, false)]
    [InlineData(Kind.Kinematic, Kind.Kinematic, false)]
    public void A_body_running_into_another_makes_contact_only_when_one_is_dynamic(Kind mover, Kind standing, bool contact)
    {
        // The faces start at x = -2.5 and -0.5, so at 3 m/s they meet after about 0.67 s, well
        // within the run.
        var a = Make("Mover", mover, new Vector3(-3, 0, 0), new Vector3(3, 0, 0));
        var b = Make("Standing", standing, Vector3.Zero, Vector3.Zero);
        var onA = PhysicsScene.Listen(a);
        var onB = PhysicsScene.Listen(b);
        Frames(60);
        Assert.Equal(contact, onA.Calls.Contains("CollisionEnter:Standing"));
        Assert.Equal(contact, onB.Calls.Contains("CollisionEnter:Mover"));
        if (!contact)
        {
            // Stricter than the missing enter above: no stay or exit may arrive either.
            Assert.Empty(onA.Calls);
        }
    }

    [Fact]
    public void A_body_switched_between_kinematic_and_dynamic_on_the_floor_exits_and_enters_again()
    {
        PhysicsScene.Floor();
        // The ball's underside starts 0.1 above the floor, so the first enter comes from a real
        // fall.
        var ball = PhysicsScene.Ball("Ball", new Vector3(0, 0.6f, 0));
        var onBall = PhysicsScene.Listen(ball);
        Frames(30);
        Assert.Equal(new[] { "CollisionEnter:Floor" }, onBall.Edges());

        // Kinematic bodies make no contact with static ones, so the touch ends...
        ball.isKinematic = true;
        Frames(3);
        Assert.Equal(new[] { "CollisionEnter:Floor", "CollisionExit:Floor" }, onBall.Edges());
        // ... and begins again once the ball is dynamic, falling back onto the floor.
        ball.isKinematic = false;
        Frames(10);
        Assert.Equal(new[] { "CollisionEnter:Floor", "CollisionExit:Floor", "CollisionEnter:Floor" }, onBall.Edges());
    }
}
