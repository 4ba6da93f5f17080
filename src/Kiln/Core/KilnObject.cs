using System.Numerics;

namespace Kiln.Core;

/// <summary>
/// Base of everything that lives in the engine's world. A destroyed object compares equal to
/// null, so game code can test "is it still there" with a plain null check.
/// </summary>
public abstract class KilnObject
{
    private static int s_nextId;

    /// <summary>The object's name; for components, the name of their game object.</summary>
    public virtual string name { get; set; } = "";

    /// <summary>Unique for the process, in creation order.</summary>
    public int InstanceId { get; } = Interlocked.Increment(ref s_nextId);

    /// <summary>True once Destroy has been asked for (the object goes at the end of the frame).</summary>
    public bool IsDestroyRequested { get; internal set; }

    /// <summary>True once the object has really gone.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Asks the engine to remove the object at the end of this frame.</summary>
    public static void Destroy(KilnObject? obj)
    {
        if (obj is null || obj.IsDestroyRequested)
        {
            return;
        }
        obj.IsDestroyRequested = true;
        Engine.Current.QueueDestroy(obj);
    }

    /// <summary>Keeps a game object (or a component's object) alive across single-mode scene loads.</summary>
    public static void DontDestroyOnLoad(KilnObject obj)
    {
        var go = obj as GameObject ?? (obj as Component)?.gameObject;
        if (go is null)
        {
            return;
        }
        Engine.Current.Scenes.KeepAcrossLoads(go.transform.root.gameObject);
    }

    /// <summary>
    /// Copies a game object and its children, components and fields; references inside the copied
    /// tree point at the copies. Without a parent the copy takes the original's world pose; under
    /// a parent it takes the original's local pose, relative to that parent.
    /// </summary>
    public static GameObject Instantiate(GameObject original, Transform? parent = null)
        => Templates.ObjectCloner.Clone(original, parent);

    /// <summary>Copies under a parent; with <paramref name="worldPositionStays"/> the copy keeps the original's world pose.</summary>
    public static GameObject Instantiate(GameObject original, Transform? parent, bool worldPositionStays)
    {
        var copy = Templates.ObjectCloner.Clone(original, parent);
        if (worldPositionStays && parent is not null)
        {
            copy.transform.SetPositionAndRotation(original.transform.position, original.transform.rotation);
        }
        return copy;
    }

    /// <summary>Copies and places the copy at a world position and rotation (under a parent when given).</summary>
    public static GameObject Instantiate(GameObject original, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var copy = Templates.ObjectCloner.Clone(original, parent);
        copy.transform.SetPositionAndRotation(position, rotation);
        return copy;
    }

    /// <summary>Copies the game object of a component and returns the copy's matching component.</summary>
    public static T Instantiate<T>(T original, Transform? parent = null) where T : Component
    {
        Templates.ObjectCloner.Clone(original.gameObject, parent, out var copies);
        return (T)Templates.ObjectCloner.Counterpart(original, copies);
    }

    /// <summary>Copies the game object of a component, places it, and returns the copy's matching component.</summary>
    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent = null) where T : Component
    {
        var copy = Instantiate(original, parent);
        copy.transform.SetPositionAndRotation(position, rotation);
        return copy;
    }

    /// <summary>The first live component of type T in the loaded scenes, or null.</summary>
    public static T? FindFirstObjectByType<T>() where T : class => Engine.Current.FindFirstComponent<T>();

    /// <summary>Every live component of type T in the loaded scenes, in creation order.</summary>
    public static List<T> FindObjectsByType<T>() where T : class => Engine.Current.FindComponents<T>();

    public static bool operator ==(KilnObject? a, KilnObject? b)
    {
        bool aNull = a is null || a.IsDestroyed;
        bool bNull = b is null || b.IsDestroyed;
        if (aNull || bNull)
        {
            return aNull && bNull;
        }
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(KilnObject? a, KilnObject? b) => !(a == b);

    /// <summary>True while the object exists and has not been destroyed.</summary>
    public static implicit operator bool(KilnObject? obj) => obj is not null && !obj.IsDestroyed;

    public override bool Equals(object? obj) => obj is KilnObject o ? this == o : obj is null && IsDestroyed;

    public override int GetHashCode() => InstanceId;

    public override string ToString() => $"{name} ({GetType().Name})";
}
