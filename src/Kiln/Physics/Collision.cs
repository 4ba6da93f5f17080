using System.Numerics;
using Kiln.Core;

namespace Kiln.Physics;

/// <summary>A contact between two colliders, seen from one of them.</summary>
public sealed class Collision
{
    private readonly ContactPoint[] _contacts;

    internal Collision(Collider collider, Vector3 relativeVelocity, ContactPoint[] contacts)
    {
        this.collider = collider;
        this.relativeVelocity = relativeVelocity;
        _contacts = contacts;
    }

    /// <summary>The other collider.</summary>
    public Collider collider { get; }

    /// <summary>The other collider's rigidbody, if it has one.</summary>
    public Rigidbody? rigidbody => collider.attachedRigidbody;

    public GameObject gameObject => collider.gameObject;

    public Transform transform => collider.transform;

    /// <summary>This side's velocity minus the other's, as it was before the step that made the contact.</summary>
    public Vector3 relativeVelocity { get; }

    /// <summary>Touching points; normals point from the other collider towards this one. Empty on exit.</summary>
    public IReadOnlyList<ContactPoint> contacts => _contacts;

    public int contactCount => _contacts.Length;

    public ContactPoint GetContact(int index) => _contacts[index];
}
