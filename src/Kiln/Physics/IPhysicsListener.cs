namespace Kiln.Physics;

/// <summary>
/// Implemented by a behaviour that wants contact and trigger calls. A behaviour receives them for
/// colliders on its own object and, on a rigidbody's object, for every collider of that body.
/// Implement only the methods you need; the rest do nothing. Calls come right after each physics
/// step, only to enabled behaviours on active objects.
/// </summary>
public interface IPhysicsListener
{
    void OnTriggerEnter(Collider other) { }

    void OnTriggerStay(Collider other) { }

    void OnTriggerExit(Collider other) { }

    void OnCollisionEnter(Collision collision) { }

    void OnCollisionStay(Collision collision) { }

    void OnCollisionExit(Collision collision) { }
}
