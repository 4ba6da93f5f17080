/*
 * Checks how colliders shape a body and how they keep up with later changes, by running a small
 * world and reading poses, ray hits and the log. A test builds objects through PhysicsScene or by
 * hand, advances the engine with Frames, then compares where things came to rest. Resting heights
 * work as measurements: the floor's top is y = 0, so a body's height at rest equals the distance
 * from its origin down to its lowest point. The later tests feed in NaN, infinity or too few
 * points and expect a logged error while the world keeps answering.
 */
using System.Numerics;
using Kiln.Core;
using Kiln.Physics;
using Kiln.Tests.TestSupport;

namespace Kiln.Tests.Physics;

public sealed class ColliderTests : EngineFixture
{
    /// <summary>
    /// Places the object before adding its Rigidbody, so the body begins at the drop point and not
    /// at the origin.
    /// </summary>
    private static Rigidbody Drop(GameObject go, Vector3 at)
    {
        go.transform.position = at;
        return go.AddComponent<Rigidbody>();
    }

    /// <summary>Each shape, dropped on the floor, comes to rest with its lowest point on the floor's top (y = 0).</summary>
    [Theory]
    [InlineData("box", 0.5f)]
    [InlineData("box scaled 2", 1f)]
    [InlineData("box centre raised 1", -0.5f)]
    [InlineData("sphere radius 0.3", 0.3f)]
    [InlineData("sphere scaled 3", 1.5f)]
    [InlineData("capsule upright", 1f)]
    [InlineData("capsule along x", 0.25f)]
    [InlineData("hull of a tetrahedron", 0f)]
    public void Shapes_rest_with_their_lowest_point_on_the_floor(string shape, float restY)
    {
        // restY is the height of the origin, not of the shape's middle. With the centre raised by
        // 1, the box spans 0.5 to 1.5 above its origin, so the origin ends up at -0.5, below the
        // floor's top.
        PhysicsScene.Floor();
        var go = new GameObject("Thing");
        switch (shape)
        {
            case "box":
                go.AddComponent<BoxCollider>();
                break;
            case "box scaled 2":
                go.AddComponent<BoxCollider>();
                go.transform.localScale = new Vector3(2, 2, 2);
                break;
            case "box centre raised 1":
                go.AddComponent<BoxCollider>().center = new Vector3(0, 1, 0);
                break;
            case "sphere radius 0.3":
                go.AddComponent<SphereCollider>().radius = 0.3f;
                break;
            case "sphere scaled 3":
                go.AddComponent<SphereCollider>();
                // A sphere cannot stretch along one axis, so the largest scale counts: 0.5 × 3
                // gives a radius of 1.5, although x and z stay at 1.
                go.transform.localScale = new Vector3(1, 3, 1);
                break;
            case "capsule upright":
                go.AddComponent<CapsuleCollider>();
                break;
            case "capsule along x":
                var c = go.AddComponent<CapsuleCollider>();
                // Direction 0 lays the capsule along x, so its radius of 0.25 alone decides how
                // high the origin rests.
                c.direction = 0;
                c.radius = 0.25f;
                break;
            default:
                // Flat face at y = 0, apex above.
                go.AddComponent<MeshCollider>().SetPoints(new[] { new Vector3(-1, 0, -1), new Vector3(1, 0, -1), new Vector3(0, 0, 1), new Vector3(0, 1, 0) });
                break;
        }
        var rb = Drop(go, new Vector3(0, 3, 0));
        if (shape.StartsWith("capsule upright", StringComparison.Ordinal))
        {
            // An upright capsule balances on a round end. Without frozen rotation it could tip
            // over and rest at its radius instead of at 1.
            rb.constraints = RigidbodyConstraints.FreezeRotation;
        }
        Frames(200);
        // The band is wider below than above because a resting body may sink slightly into the
        // floor.
        Assert.InRange(rb.position.Y, restY - 0.03f, restY + 0.02f);
    }

    /// <summary>
    /// The feet carry no Rigidbody of their own, so their boxes belong to the body on the parent.
    /// Their undersides lie 0.5 + 0.1 = 0.6 below its origin.
    /// </summary>
    [Fact]
    public void Child_colliders_make_one_compound_body()
    {
        PhysicsScene.Floor();
        var pan = new GameObject("Pan");
        // Two feet 2 apart below the body's origin: the body rests 0.6 above the floor, level.
        foreach (float x in new[] { -1f, 1f })
        {
            var foot = new GameObject("Foot");
            foot.transform.SetParent(pan.transform, false);
            foot.transform.localPosition = new Vector3(x, -0.5f, 0);
            foot.AddComponent<BoxCollider>().size = new Vector3(0.2f, 0.2f, 0.2f);
        }
        var rb = Drop(pan, new Vector3(0, 2, 0));
        Frames(200);
        Assert.InRange(rb.position.Y, 0.57f, 0.62f);
        // A level pose shows that both feet bear weight: with one missing, the pan would tip to
        // that side.
        Near.Equal(Quaternion.Identity, rb.rotation, 1e-3f);
        Assert.All(pan.GetComponentsInChildren<BoxCollider>(), b => Assert.Same(rb, b.attachedRigidbody));
    }

    /// <summary>
    /// The wall has no Rigidbody, so these changes reach the physics world through its transform
    /// and size. The ray starts at the origin along z and measures the distance to the near face: 5
    /// - 0.5 = 4.5, then 8 - 0.5 = 7.5.
    /// </summary>
    [Fact]
    public void Static_colliders_follow_their_transforms_and_size_changes()
    {
        var wall = PhysicsScene.Box("Wall", new Vector3(0, 0, 5), Vector3.One);
        Frames(1);
        Assert.True(Kiln.Physics.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal(4.5f, hit.distance, 3);

        wall.transform.position = new Vector3(0, 0, 8);
        Frames(2);
        Assert.True(Kiln.Physics.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit));
        Assert.Equal(7.5f, hit.distance, 3);

        wall.size = new Vector3(1, 1, 3);
        wall.transform.localScale = new Vector3(1, 1, 2);
        // No frame runs between the change and this ray, so the query itself has to see the new
        // size. The depth is 3 × 2 = 6, which puts the near face at 8 - 3 = 5.
        Assert.True(Kiln.Physics.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit));
        Assert.Equal(5f, hit.distance, 3);
    }

    [Fact]
    public void A_hull_follows_its_mesh_and_thins_a_large_one()
    {
        PhysicsScene.Floor();
        // A sphere of 2,000 vertices, radius 0.5: too many points for a hull, so it is thinned.
        var vertices = new Vector3[2000];
        float golden = MathF.PI * (3 - MathF.Sqrt(5));
        for (int i = 0; i < vertices.Length; i++)
        {
            // Spreads the points evenly over a unit sphere: y goes down in equal steps from 0.9995
            // to -0.9995, r is the circle's radius at that height, and the golden angle turns each
            // point away from the one before. The final 0.5 sets the radius.
            float y = 1 - 2 * (i + 0.5f) / vertices.Length;
            float r = MathF.Sqrt(1 - y * y);
            vertices[i] = new Vector3(MathF.Cos(golden * i) * r, y, MathF.Sin(golden * i) * r) * 0.5f;
        }
        var mesh = new Kiln.Rendering.Mesh { vertices = vertices };
        var go = new GameObject("Ball");
        go.AddComponent<MeshCollider>().sharedMesh = mesh;
        var rb = Drop(go, new Vector3(0, 2, 0));
        Frames(200);
        // A thinned hull lies inside the sphere, so the ball may rest a little lower than 0.5.
        Assert.InRange(rb.position.Y, 0.46f, 0.52f);

        // A mesh made twice as big is picked up.
        mesh.vertices = vertices.Select(v => v * 2).ToArray();
        // Lifts the ball clear first, since the hull of radius 1 would otherwise start half sunk
        // in the floor.
        rb.position = new Vector3(0, 3, 0);
        Frames(200);
        Assert.InRange(rb.position.Y, 0.95f, 1.02f);
    }

    /// <summary>
    /// Each case puts one non-finite number in by a different route: collider size, transform
    /// scale, body pose or kinematic target. The ball stands at x = 0 and the crate at x = 3, so a
    /// bad crate must not disturb the ball either.
    /// </summary>
    [Theory]
    [InlineData("size")]
    [InlineData("scale")]
    [InlineData("body position")]
    [InlineData("move target")]
    public void Numbers_that_are_not_finite_are_refused_with_an_error_and_the_world_goes_on(string what)
    {
        PhysicsScene.Floor();
        var ball = PhysicsScene.Ball("Ball", new Vector3(0, 1, 0));
        var box = PhysicsScene.Box("Crate", new Vector3(3, 1, 0), Vector3.One);
        Frames(2);
        switch (what)
        {
            case "size": box.size = new Vector3(float.NaN, 1, 1); break;
            case "scale": box.transform.localScale = new Vector3(1, float.PositiveInfinity, 1); break;
            case "body position": ball.transform.position = new Vector3(float.NaN, 0, 0); break;
            default: ball.isKinematic = true; ball.MovePosition(new Vector3(0, float.NaN, 0)); break;
        }
        Frames(60);
        Assert.Contains(Logged, l => l.Type == Kiln.App.LogType.Error);
        Assert.True(float.IsFinite(ball.position.X) && float.IsFinite(ball.position.Y), $"the ball is still somewhere ({ball.position})");
        // The ray comes straight down over the ball's starting place. Hitting "Ball" and not
        // "Floor" proves that the ball is still in the world and can be found by queries.
        Assert.True(Kiln.Physics.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out var hit));
        Assert.Equal("Ball", hit.collider.name);
    }

    [Fact]
    public void A_hull_with_too_few_points_is_an_error_not_a_crash()
    {
        var go = new GameObject("Flat");
        go.AddComponent<MeshCollider>().points = new[] { Vector3.Zero, Vector3.UnitX };
        Frames(3);
        Assert.Contains(Logged, l => l.Text.Contains("needs at least four points", StringComparison.Ordinal));
        // There is no floor in this test, so a miss means that the refused hull left no shape
        // behind.
        Assert.False(Kiln.Physics.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY));
    }
}
