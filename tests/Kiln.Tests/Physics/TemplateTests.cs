/*
 * Checks that physics settings written in a JSON document reach the live components and survive
 * copying the object. One test parses two templates, makes a pan, a food and a copy of the food,
 * compares the settings, then frees both bodies and lets them fall, so the settings are also shown
 * to work in the simulation.
 */
using System.Numerics;
using Kiln.Core;
using Kiln.Physics;
using Kiln.Templates;
using Kiln.Tests.TestSupport;

namespace Kiln.Tests.Physics;

/// <summary>Physics components as the game makes them: from documents, then copied.</summary>
public sealed class TemplateTests : EngineFixture
{
    /// <summary>
    /// Starts kinematic with a velocity, so the test can read both back before gravity matters.
    /// </summary>
    private const string Food = """
        { "name": "Food", "layer": 8, "components": [
            { "type": "SphereCollider", "radius": 0.25, "material": { "friction": 0.4, "bounciness": 0.2 } },
            { "type": "Rigidbody", "mass": 2, "isKinematic": true, "constraints": "FreezeRotation", "interpolation": "Interpolate",
              "velocity": [0, 0, 0.5] } ] }
        """;

    /// <summary>
    /// The trigger spans local y 0.1 to 0.5 and the solid bottom's top lies at local y 0. With the
    /// pan at height 1 that is 1.1 to 1.5 and 1.
    /// </summary>
    private const string Pan = """
        { "name": "Pan", "components": [ { "type": "BoxCollider", "isTrigger": true, "center": [0, 0.3, 0], "size": [1, 0.4, 1] } ],
          "children": [
            { "name": "Bottom", "position": [0, -0.05, 0], "components": [ { "type": "BoxCollider", "size": [1.2, 0.1, 1.2] } ] } ] }
        """;

    [Fact]
    public void Templates_and_their_copies_carry_their_physics_settings()
    {
        var foodDoc = ObjectDocument.Parse(Food, "Food.prefab");
        var panDoc = ObjectDocument.Parse(Pan, "Pan.prefab");
        var pan = DocumentBuilder.Instantiate(panDoc, null);
        pan.transform.position = new Vector3(0, 1, 0);
        var food = DocumentBuilder.Instantiate(foodDoc, null);
        var copy = KilnObject.Instantiate(food);
        var onPan = PhysicsScene.Listen(pan.GetComponent<BoxCollider>()!);
        foreach (var (go, x) in new[] { (food, 0f), (copy, 5f) })
        {
            go.transform.position = new Vector3(x, 2, 0);
        }
        // One frame of 1/60 s is shorter than a step, so the height and velocity read below are
        // still the ones set.
        Frames(1);
        foreach (var go in new[] { food, copy })
        {
            var rb = go.GetComponent<Rigidbody>()!;
            Assert.True(rb.isKinematic);
            Assert.Equal(2f, rb.mass);
            Assert.Equal(RigidbodyConstraints.FreezeRotation, rb.constraints);
            Assert.Equal(RigidbodyInterpolation.Interpolate, rb.interpolation);
            Assert.Equal(0.2f, go.GetComponent<SphereCollider>()!.material!.bounciness);
            Assert.Equal(2f, rb.position.Y);
            Assert.Equal(new Vector3(0, 0, 0.5f), rb.velocity);
            // Cleared before the body is freed, or 0.5 a second along z would carry the food off
            // the pan during the 1.5 s that follow.
            rb.velocity = Vector3.Zero;
            rb.isKinematic = false;
        }
        Frames(90);
        // The first food fell into the pan's trigger and onto its bottom; the copy fell to nothing.
        Assert.InRange(food.GetComponent<Rigidbody>()!.position.Y, 1.2f, 1.27f);
        Assert.True(copy.GetComponent<Rigidbody>()!.position.Y < 0);
        // At rest the food still reaches up through the trigger, so there is no exit.
        Assert.Equal(new[] { "TriggerEnter:Food" }, onPan.Edges());
    }
}
