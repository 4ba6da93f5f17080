using System.Numerics;

namespace Kiln.Core;

public sealed partial class Transform
{
    private readonly List<Transform> _children = new();
    private Transform? _parent;

    public Transform? parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get
        {
            var t = this;
            while (t._parent is not null)
            {
                t = t._parent;
            }
            return t;
        }
    }

    public int childCount => _children.Count;

    public Transform GetChild(int index) => _children[index];

    public IReadOnlyList<Transform> Children => _children;

    /// <summary>
    /// Moves this transform under a new parent. With worldPositionStays the world pose is kept
    /// (local values are recomputed); without it the local values are kept.
    /// </summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(newParent, _parent))
        {
            return;
        }
        for (var p = newParent; p is not null; p = p._parent)
        {
            if (ReferenceEquals(p, this))
            {
                throw new InvalidOperationException($"Cannot parent '{name}' under its own child");
            }
        }
        var worldPos = position;
        var worldRot = rotation;
        var worldScale = lossyScale;
        bool wasActive = gameObject.activeInHierarchy;

        if (_parent is not null)
        {
            ReferenceLists.Remove(_parent._children, this);
        }
        _parent = newParent;
        newParent?._children.Add(this);
        MarkWorldStale();

        if (worldPositionStays)
        {
            position = worldPos;
            rotation = worldRot;
            var ps = newParent?.lossyScale ?? Vector3.One;
            localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
        }
        if (newParent is not null)
        {
            gameObject.BecomeChild(newParent.gameObject.scene);
        }
        else
        {
            gameObject.BecomeRoot();
        }
        gameObject.HierarchyActiveChanged(wasActive);
    }

    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    /// <summary>Finds a descendant by a slash-separated path of names ("Body/Head").</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Transform? next = null;
            foreach (var c in t._children)
            {
                if (c.name == part)
                {
                    next = c;
                    break;
                }
            }
            if (next is null)
            {
                return null;
            }
            t = next;
        }
        return t;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t._parent)
        {
            if (ReferenceEquals(t, other))
            {
                return true;
            }
        }
        return false;
    }

    // By reference: the overridden equality makes every destroyed sibling equal to this one once it is destroyed too.
    public int GetSiblingIndex() => _parent is null ? 0 : ReferenceLists.IndexOf(_parent._children, this);

    /// <summary>Moves this transform to the given place among its siblings (clamped), which sets its draw order.</summary>
    public void SetSiblingIndex(int index)
    {
        if (_parent is null)
        {
            return;
        }
        var list = _parent._children;
        ReferenceLists.Remove(list, this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    internal void DetachForDestroy()
    {
        if (_parent is not null)
        {
            ReferenceLists.Remove(_parent._children, this);
        }
        _parent = null;
    }
}
