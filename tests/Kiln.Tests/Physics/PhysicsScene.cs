/*
 * Builds the small objects that the physics tests share and attaches recorders to them. Floor and
 * Box make colliders without a Rigidbody, which are static, while Ball adds a body and so falls
 * unless it is made kinematic.
 */
using System.Numerics;
using Kiln.Core;
using Kiln.Physics;

namespace Kiln.Tests.Physics;

/// <summary>Small physics fixtures: a floor, balls, boxes and triggers.</summary>
public static class PhysicsScene
{
    /// <summary>A static box 20 × 1 × 20 whose top is at y = 0.</summary>
    public static BoxCollider Floor(string name = "Floor")
    {
        var go = new GameObject(name);
        // The box is 1 high, so a centre at -0.5 puts its top at 0.
        go.transform.position = new Vector3(0, -0.5f, 0);
        var box = go.AddComponent<BoxCollider>();
        box.size = new Vector3(20, 1, 20);
        return box;
    }

    public static Rigidbody Ball(string name, Vector3 position, float radius = 0.5f, bool kinematic = false)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        go.AddComponent<SphereCollider>().radius = radius;
        var rb = go.AddComponent<Rigidbody>();
        rb.isKinematic = kinematic;
        return rb;
    }

    public static BoxCollider Box(string name, Vector3 position, Vector3 size, bool trigger = false)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = trigger;
        return box;
    }

    /// <summary>
    /// Adds a new recorder on each call. Attach it before running frames, as it holds only what
    /// happens afterwards.
    /// </summary>
    public static PhysicsRecorder Listen(Component c) => c.gameObject.AddComponent<PhysicsRecorder>();
}
