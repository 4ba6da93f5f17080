using System.Numerics;
using Kiln.Core;

namespace Kiln.Rig;

/// <summary>
/// A weighted group of transforms for a virtual camera to look at and frame. Its centre is the
/// members' positions averaged by weight; its bounding sphere holds every member of weight above
/// 0 with its radius. Each frame the group's own transform moves to the centre.
/// </summary>
public sealed class TargetGroup : Behaviour
{
    /// <summary>One member: a transform, how much it pulls the centre, and how much room it needs.</summary>
    public struct Target
    {
        public Transform target;
        public float weight;
        public float radius;
    }

    public List<Target> targets = new();

    /// <summary>Adds a member, or updates its weight and radius when it is in the group already.</summary>
    public void AddMember(Transform target, float weight, float radius)
    {
        ArgumentNullException.ThrowIfNull(target);
        int i = FindMember(target);
        var entry = new Target { target = target, weight = MathF.Max(0, weight), radius = MathF.Max(0, radius) };
        if (i >= 0)
        {
            targets[i] = entry;
        }
        else
        {
            targets.Add(entry);
        }
    }

    public void RemoveMember(Transform target)
    {
        int i = FindMember(target);
        if (i >= 0)
        {
            targets.RemoveAt(i);
        }
    }

    public void RemoveAllMembers() => targets.Clear();

    public int FindMember(Transform target)
    {
        for (int i = 0; i < targets.Count; i++)
        {
            if (ReferenceEquals(targets[i].target, target))
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>True when no live member has any weight.</summary>
    public bool IsEmpty
    {
        get
        {
            foreach (var t in targets)
            {
                if (Live(t))
                {
                    return false;
                }
            }
            return true;
        }
    }

    /// <summary>The weighted centre; the group's own position when it is empty.</summary>
    public Vector3 Center
    {
        get
        {
            var sum = Vector3.Zero;
            float weights = 0;
            foreach (var t in targets)
            {
                if (Live(t))
                {
                    sum += t.target.position * t.weight;
                    weights += t.weight;
                }
            }
            return weights > 0 ? sum / weights : transform.position;
        }
    }

    /// <summary>The sphere round the weighted centre that holds every weighted member's own sphere.</summary>
    public (Vector3 Center, float Radius) BoundingSphere
    {
        get
        {
            var c = Center;
            float r = 0;
            foreach (var t in targets)
            {
                if (Live(t))
                {
                    r = MathF.Max(r, Vector3.Distance(c, t.target.position) + t.radius);
                }
            }
            return (c, r);
        }
    }

    internal void Follow()
    {
        if (!IsEmpty)
        {
            transform.position = Center;
        }
    }

    // A destroyed member counts for nothing (destroyed objects compare equal to null).
    private static bool Live(in Target t) => t.weight > 0 && t.target != null && !t.target.IsDestroyRequested;

    protected internal override void OnEnable() => RigSystem.Current.Add(this);

    protected internal override void OnDisable() => RigSystem.Existing?.Remove(this);
}
