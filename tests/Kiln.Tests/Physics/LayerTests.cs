/*
 * Checks the layer collision matrix, first as a parsed document and then at work in a running
 * world. The parsing tests read names, masks and pairs from CollisionMatrix.Parse or the message
 * of the error it throws. The world tests put objects on numbered layers, change the matrix
 * through the static physics class, and use a recorder to see whether contacts or triggers still
 * arrive.
 */
using System.Numerics;
using Kiln.Physics;
using Kiln.Tests.TestSupport;
using P = Kiln.Physics.Physics;

namespace Kiln.Tests.Physics;

public sealed class LayerTests : EngineFixture
{
    /// <summary>
    /// Pairs may be given by name or by number, and a layer may ignore itself, as 9 does here.
    /// </summary>
    private const string Doc = """
        { "layers": { "8": "Food", "9": "Pot", "10": "Floor" },
          "ignore": [["Food", "Floor"], [9, 9]] }
        """;

    [Fact]
    public void The_matrix_document_names_layers_and_lists_the_pairs_that_pass_through()
    {
        var m = CollisionMatrix.Parse(Doc);
        Assert.Equal(8, m.NameToLayer("Food"));
        Assert.Equal("Pot", m.LayerToName(9));
        Assert.Equal(-1, m.NameToLayer("Cat"));
        // A mask has one bit per layer: 256 for layer 8 plus 1024 for layer 10 makes 1280.
        Assert.Equal((1 << 8) | (1 << 10), m.GetMask("Food", "Floor"));
        Assert.False(m.Collides(8, 10));
        // The document lists the pair in one order, but it holds in both.
        Assert.False(m.Collides(10, 8));
        Assert.False(m.Collides(9, 9));
        Assert.True(m.Collides(8, 9));
        Assert.True(m.Collides(0, 0));
        // An unknown name gives -1 from NameToLayer but throws here, since a mask has no value
        // that could mean "not found".
        Assert.Throws<ArgumentException>(() => m.GetMask("Cat"));
    }

    [Theory]
    [InlineData("not json", "not JSON")]
    [InlineData("[]", "must be an object")]
    [InlineData("""{ "layers": { "40": "Far" } }""", "layer \"40\" must be a number 0..31")]
    [InlineData("""{ "ignore": [["Food"]] }""", "pair of layers")]
    [InlineData("""{ "ignore": [["Food", "Default"]] }""", "unknown layer \"Food\"")]
    public void A_bad_matrix_document_says_what_is_wrong(string json, string reason)
    {
        var e = Assert.Throws<FormatException>(() => CollisionMatrix.Parse(json, "Physics/Matrix.json"));
        Assert.Contains(reason, e.Message);
        // The name passed to Parse leads the message, so the log tells which document is bad.
        Assert.StartsWith("Physics/Matrix.json", e.Message);
    }

    [Fact]
    public void Ignored_layers_pass_through_and_the_change_applies_to_a_running_world()
    {
        var floor = PhysicsScene.Floor();
        floor.gameObject.layer = 10;
        var food = PhysicsScene.Ball("Food", new Vector3(0, 2, 0));
        food.gameObject.layer = 8;
        var onFloor = PhysicsScene.Listen(floor);
        // The matrix is set after the objects exist, so it has to apply to colliders already made.
        P.collisionMatrix = CollisionMatrix.Parse(Doc);
        Frames(60);
        Assert.True(food.position.Y < -1, "food falls through a floor it ignores");
        Assert.Empty(onFloor.Calls);

        P.IgnoreLayerCollision(8, 10, false);
        Assert.False(P.GetIgnoreLayerCollision(8, 10));
        // Puts the food back above the floor at rest. Its speed from the first fall is cleared, so
        // the second drop begins from a standstill.
        food.isKinematic = true;
        food.position = new Vector3(0, 2, 0);
        food.velocity = Vector3.Zero;
        food.isKinematic = false;
        Frames(60);
        Assert.InRange(food.position.Y, 0.45f, 0.52f);
        Assert.Contains("CollisionEnter:Food", onFloor.Calls);
    }

    [Fact]
    public void Layers_that_ignore_each_other_do_not_trigger_either()
    {
        var zone = PhysicsScene.Box("Zone", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        zone.gameObject.layer = 10;
        var onZone = PhysicsScene.Listen(zone);
        P.IgnoreLayerCollision(8, 10);
        // The ball starts inside the zone, so an overlap exists from the first step. Layers and
        // the ignored pair are set before any frame runs, otherwise an enter could already have
        // been recorded.
        var food = PhysicsScene.Ball("Food", Vector3.Zero);
        food.useGravity = false;
        food.gameObject.layer = 8;
        Frames(5);
        Assert.Empty(onZone.Calls);
    }
}
