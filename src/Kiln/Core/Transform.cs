using System.Numerics;

namespace Kiln.Core;

/// <summary>
/// Position, rotation and scale of a game object relative to its parent. Forward is +Z, right
/// is +X and up is +Y; Euler angles are in degrees, applied roll (Z), then pitch (X), then yaw (Y).
/// </summary>
public sealed class Transform : Component
{
    private readonly List<Transform> _children = new();
    private Transform? _parent;

    public Vector3 localPosition = Vector3.Zero;
    public Quaternion localRotation = Quaternion.Identity;
    public Vector3 localScale = Vector3.One;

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

    /// <summary>Local-to-world matrix (row-vector convention: v * M).</summary>
    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
            return _parent is null ? local : local * _parent.localToWorldMatrix;
        }
    }

    public Vector3 position
    {
        get => _parent is null ? localPosition : _parent.TransformPoint(localPosition);
        set => localPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
    }

    public Quaternion rotation
    {
        get => _parent is null ? localRotation : Quaternion.Normalize(_parent.rotation * localRotation);
        set => localRotation = _parent is null ? value : Quaternion.Normalize(Quaternion.Inverse(_parent.rotation) * value);
    }

    /// <summary>World scale, ignoring skew from rotated non-uniform parents.</summary>
    public Vector3 lossyScale => _parent is null ? localScale : _parent.lossyScale * localScale;

    public Vector3 eulerAngles
    {
        get => Quat.ToEuler(rotation);
        set => rotation = Quat.Euler(value);
    }

    public Vector3 localEulerAngles
    {
        get => Quat.ToEuler(localRotation);
        set => localRotation = Quat.Euler(value);
    }

    public Vector3 forward
    {
        get => Vector3.Transform(Vector3.UnitZ, rotation);
        set => rotation = Quat.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);

    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, localToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(localToWorldMatrix, out var inv);
        return Vector3.Transform(world, inv);
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(rotation));

    /// <summary>Turns the object so forward points at the target.</summary>
    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    public void LookAt(Vector3 target, Vector3 worldUp)
    {
        var dir = target - position;
        if (dir.LengthSquared() < 1e-12f)
        {
            return;
        }
        rotation = Quat.LookRotation(dir, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.position, Vector3.UnitY);

    /// <summary>Rotates by Euler degrees, in local space by default.</summary>
    public void Rotate(Vector3 eulerDegrees, bool worldSpace = false)
    {
        var q = Quat.Euler(eulerDegrees);
        if (worldSpace)
        {
            rotation = Quaternion.Normalize(q * rotation);
        }
        else
        {
            localRotation = Quaternion.Normalize(localRotation * q);
        }
    }

    public void Rotate(Vector3 axis, float degrees, bool worldSpace = false)
    {
        var q = Quat.AngleAxis(degrees, axis);
        if (worldSpace)
        {
            rotation = Quaternion.Normalize(q * rotation);
        }
        else
        {
            localRotation = Quaternion.Normalize(localRotation * q);
        }
    }

    public void Translate(Vector3 delta, bool worldSpace = false)
        => position += worldSpace ? delta : TransformDirection(delta);

    public void SetPositionAndRotation(Vector3 pos, Quaternion rot)
    {
        position = pos;
        rotation = rot;
    }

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

    public int GetSiblingIndex() => _parent?._children.IndexOf(this) ?? 0;

    public void SetAsLastSibling()
    {
        if (_parent is not null)
        {
            _parent._children.Remove(this);
            _parent._children.Add(this);
        }
    }

    internal void DetachForDestroy()
    {
        if (_parent is not null)
        {
            ReferenceLists.Remove(_parent._children, this);
        }
        _parent = null;
    }
}
