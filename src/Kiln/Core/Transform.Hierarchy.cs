using System.Numerics;

namespace Kiln.Core;

public sealed partial class Transform
{
    // Made on the first child: most transforms are leaves, and a leaf then costs nothing to invalidate.
    private List<Transform>? _children;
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

    public int childCount => _children?.Count ?? 0;

    public Transform GetChild(int index) => _children is not null ? _children[index] : throw new ArgumentOutOfRangeException(nameof(index), $"'{name}' has no children");

    public IReadOnlyList<Transform> Children => (IReadOnlyList<Transform>?)_children ?? Array.Empty<Transform>();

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

        if (_parent?._children is not null)
        {
            ReferenceLists.Remove(_parent._children, this);
        }
        _parent = newParent;
        if (newParent is not null)
        {
            (newParent._children ??= new()).Add(this);
        }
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
            foreach (var c in t.Children)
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

    /// <summary>This transform's place among its siblings (0 for a root).</summary>
    // By reference: the overridden equality makes every destroyed sibling equal to this one once it is destroyed too.
    public int GetSiblingIndex() => _parent?._children is null ? 0 : ReferenceLists.IndexOf(_parent._children, this);

    /// <summary>Moves this transform to the given place among its siblings (clamped), which sets its draw order.</summary>
    public void SetSiblingIndex(int index)
    {
        if (_parent?._children is not { } list)
        {
            return;
        }
        ReferenceLists.Remove(list, this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    /// <summary>Moves this transform before its siblings (drawn first).</summary>
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Moves this transform after its siblings (drawn last, on top).</summary>
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    internal void DetachForDestroy()
    {
        if (_parent?._children is not null)
        {
            ReferenceLists.Remove(_parent._children, this);
        }
        _parent = null;
    }
}
