using Kiln.Core;
using Kiln.Physics;

namespace Kiln.Tests.Physics;

/// <summary>Writes every physics call it gets as "Kind:other" and keeps the last collision.</summary>
public sealed class PhysicsRecorder : Behaviour, IPhysicsListener
{
    public readonly List<string> Calls = new();
    public Collision? LastEnter;

    public void OnTriggerEnter(Collider other) => Calls.Add("TriggerEnter:" + other.name);
    public void OnTriggerStay(Collider other) => Calls.Add("TriggerStay:" + other.name);
    public void OnTriggerExit(Collider other) => Calls.Add("TriggerExit:" + other.name);

    public void OnCollisionEnter(Collision collision)
    {
        LastEnter ??= collision;
        Calls.Add("CollisionEnter:" + collision.collider.name);
    }

    public void OnCollisionStay(Collision collision) => Calls.Add("CollisionStay:" + collision.collider.name);
    public void OnCollisionExit(Collision collision) => Calls.Add("CollisionExit:" + collision.collider.name);

    /// <summary>The calls of one kind, and no Stays unless asked for.</summary>
    public List<string> Edges() => Calls.Where(c => !c.Contains("Stay", StringComparison.Ordinal)).ToList();

    public int Count(string call) => Calls.Count(c => c == call);
}
