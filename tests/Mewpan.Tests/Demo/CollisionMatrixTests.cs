/*
 * Checks the collision matrix twice: as data, by asking it about pairs of named layers, and in
 * effect, by letting a body fall through the demo scene. Both use the DemoWorld that the
 * collection shares, so whatever a test adds to the scene it must also remove.
 */
using System.Numerics;
using Kiln.Core;
using Kiln.Physics;

namespace Mewpan.Tests.Demo;

/// <summary>The game's collision matrix: packed with the content, loaded at boot, and in force in the world.</summary>
[Collection(DemoCollection.Name)]
public sealed class CollisionMatrixTests
{
    private readonly DemoWorld _world;

    public CollisionMatrixTests(DemoWorld world) => _world = world;

    // Only the food reaches pots, plates and the floor; nothing reaches the UI layer.
    [Theory]
    [InlineData("Food", "Pot", true)]
    [InlineData("Food", "Plate", true)]
    [InlineData("Food", "Floor", true)]
    [InlineData("Food", "Default", true)]
    [InlineData("Food", "Food", false)]
    [InlineData("Pot", "Pot", false)]
    [InlineData("Pot", "Plate", false)]
    [InlineData("Pot", "Floor", false)]
    [InlineData("Pot", "Default", false)]
    [InlineData("Plate", "Floor", false)]
    [InlineData("Plate", "Default", false)]
    [InlineData("Floor", "Default", false)]
    [InlineData("UI", "Food", false)]
    [InlineData("UI", "Default", false)]
    [InlineData("UI", "UI", false)]
    public void MatrixFromThePackage_Should_LetOnlyWhatShouldMeetCollide(string a, string b, bool collide)
    {
        var m = Physics.collisionMatrix;
        int la = m.NameToLayer(a), lb = m.NameToLayer(b);
        // A name the matrix doesn't know gives a negative number; checking first reports the
        // missing name instead of a misleading collision result.
        Assert.True(la >= 0 && lb >= 0, $"layer '{a}' or '{b}' is not named");
        Assert.Equal(collide, m.Collides(la, lb));
    }

    [Fact]
    public void MatrixInForce_Should_LetASphereOfTheDefaultLayerFallThroughThePanAndTheFloor()
    {
        _world.Demo.ShowStage(0);
        var stray = new GameObject("Stray");
        // Starting half a unit above the pan puts the pan and the floor in the sphere's path.
        stray.transform.position = _world.Demo.pan_position + new Vector3(0, 0.5f, 0);
        stray.AddComponent<SphereCollider>().radius = 0.05f;
        var body = stray.AddComponent<Rigidbody>();
        // Sixty frames are one second of game time, by the end of which it must be below -1.
        _world.Frames(60);
        Assert.True(body.position.Y < -1f, $"a Default-layer sphere stopped at {body.position}");
        // The world lives on for the other tests, so the sphere must not stay in it.
        KilnObject.Destroy(stray);
    }
}
