using System.Numerics;

namespace Kiln.Core;

/// <summary>
/// Position, rotation and scale of a game object relative to its parent. Forward is +Z, right
/// is +X and up is +Y; Euler angles are in degrees, applied roll (Z), then pitch (X), then yaw (Y).
/// The world pose is cached: a change marks this transform and its descendants stale, and the
/// next read recomputes only what is stale. <see cref="version"/> tells readers that it moved.
/// </summary>
public sealed partial class Transform : Component
{
    private Vector3 _localPosition = Vector3.Zero;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    // A clean value implies the same value of every ancestor is clean, so invalidation can stop
    // at a node whose world values are all stale already. The local matrix is kept apart so an
    // ancestor's move costs a child one multiplication.
    private bool _localStale = true;
    private bool _worldStale = true;
    private bool _rotationStale = true;
    private Matrix4x4 _local = Matrix4x4.Identity;
    private Matrix4x4 _world = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    private Vector3 _lossyScale = Vector3.One;
    private int _version;

    /// <summary>Position relative to the parent (the world position for a root).</summary>
    public Vector3 localPosition
    {
        get => _localPosition;
        set
        {
            if (value != _localPosition)
            {
                _localPosition = value;
                _localStale = true;
                MarkWorldStale();
            }
        }
    }

    /// <summary>Rotation relative to the parent.</summary>
    public Quaternion localRotation
    {
        get => _localRotation;
        set
        {
            if (value != _localRotation)
            {
                _localRotation = value;
                _localStale = true;
                MarkWorldStale();
            }
        }
    }

    /// <summary>Scale relative to the parent.</summary>
    public Vector3 localScale
    {
        get => _localScale;
        set
        {
            if (value != _localScale)
            {
                _localScale = value;
                _localStale = true;
                MarkWorldStale();
            }
        }
    }

    /// <summary>
    /// Grows each time this transform's world pose is recomputed after a change to it or to an
    /// ancestor (moves, turns, scaling, re-parenting). Compare it with the value seen last time:
    /// unchanged means the world matrix is the same, and reading it is cheap.
    /// </summary>
    public int version
    {
        get
        {
            if (_worldStale)
            {
                RefreshWorld();
            }
            return _version;
        }
    }

    /// <summary>Local-to-world matrix (row-vector convention: v * M).</summary>
    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            if (_worldStale)
            {
                RefreshWorld();
            }
            return _world;
        }
    }

    /// <summary>World-to-local matrix, the inverse of <see cref="localToWorldMatrix"/> (computed on each read).</summary>
    public Matrix4x4 worldToLocalMatrix
    {
        get
        {
            Matrix4x4.Invert(localToWorldMatrix, out var inverse);
            return inverse;
        }
    }

    public Vector3 position
    {
        get => localToWorldMatrix.Translation;
        set => localPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
    }

    public Quaternion rotation
    {
        get
        {
            if (_rotationStale)
            {
                RefreshRotation();
            }
            return _worldRotation;
        }
        set => localRotation = _parent is null ? value : Quaternion.Normalize(Quaternion.Inverse(_parent.rotation) * value);
    }

    /// <summary>World scale, ignoring skew from rotated non-uniform parents.</summary>
    public Vector3 lossyScale
    {
        get
        {
            if (_rotationStale)
            {
                RefreshRotation();
            }
            return _lossyScale;
        }
    }

    public Vector3 eulerAngles
    {
        get => Quat.ToEuler(rotation);
        set => rotation = Quat.Euler(value);
    }

    public Vector3 localEulerAngles
    {
        get => Quat.ToEuler(_localRotation);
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

    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, worldToLocalMatrix);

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
    public void Rotate(Vector3 eulerDegrees, bool worldSpace = false) => Rotate(Quat.Euler(eulerDegrees), worldSpace);

    public void Rotate(Vector3 axis, float degrees, bool worldSpace = false) => Rotate(Quat.AngleAxis(degrees, axis), worldSpace);

    private void Rotate(Quaternion q, bool worldSpace)
    {
        if (worldSpace)
        {
            rotation = Quaternion.Normalize(q * rotation);
        }
        else
        {
            localRotation = Quaternion.Normalize(_localRotation * q);
        }
    }

    public void Translate(Vector3 delta, bool worldSpace = false)
        => position += worldSpace ? delta : TransformDirection(delta);

    public void SetPositionAndRotation(Vector3 pos, Quaternion rot)
    {
        position = pos;
        rotation = rot;
    }

    /// <summary>Sets the local pose in one go (one invalidation instead of three).</summary>
    public void SetLocalPose(Vector3 localPos, Quaternion localRot, Vector3 localScl)
    {
        if (localPos == _localPosition && localRot == _localRotation && localScl == _localScale)
        {
            return;
        }
        _localPosition = localPos;
        _localRotation = localRot;
        _localScale = localScl;
        _localStale = true;
        MarkWorldStale();
    }

    private void MarkWorldStale()
    {
        if (_worldStale && _rotationStale)
        {
            return;
        }
        _worldStale = true;
        _rotationStale = true;
        var children = _children;
        if (children is null)
        {
            return;
        }
        for (int i = 0; i < children.Count; i++)
        {
            children[i].MarkWorldStale();
        }
    }

    private void RefreshWorld()
    {
        var p = _parent;
        if (p is null)
        {
            // A root's world matrix is its local one: nothing to keep apart.
            _world = LocalMatrix();
        }
        else
        {
            if (_localStale)
            {
                _local = LocalMatrix();
                _localStale = false;
            }
            if (p._worldStale)
            {
                p.RefreshWorld();
            }
            _world = _local * p._world;
        }
        _worldStale = false;
        _version++;
    }

    // S * R, then the translation row (the vector forms beat element-by-element writes).
    private Matrix4x4 LocalMatrix()
    {
        var m = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation);
        m.Translation = _localPosition;
        return m;
    }

    private void RefreshRotation()
    {
        var p = _parent;
        if (p is null)
        {
            _worldRotation = _localRotation;
            _lossyScale = _localScale;
        }
        else
        {
            if (p._rotationStale)
            {
                p.RefreshRotation();
            }
            _worldRotation = Quaternion.Normalize(p._worldRotation * _localRotation);
            _lossyScale = p._lossyScale * _localScale;
        }
        _rotationStale = false;
    }
}
