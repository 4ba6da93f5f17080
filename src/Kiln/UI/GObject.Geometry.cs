using System.Numerics;

namespace Kiln.UI;

public partial class GObject
{
    /// <summary>This object's own units to its parent's: scale and turn about the pivot, then move to x, y.</summary>
    public Matrix3x2 localMatrix
    {
        get
        {
            if (_scaleX == 1f && _scaleY == 1f && _rotation == 0f)
            {
                return Matrix3x2.CreateTranslation(_x, _y);
            }
            var pivot = new Vector2(_pivotX * _width, _pivotY * _height);
            return Matrix3x2.CreateTranslation(-pivot)
                * Matrix3x2.CreateScale(_scaleX, _scaleY)
                * Matrix3x2.CreateRotation(_rotation * MathF.PI / 180f)
                * Matrix3x2.CreateTranslation(pivot + new Vector2(_x, _y));
        }
    }

    /// <summary>This object's units to the root's design units (through every parent's scroll offset).</summary>
    public Matrix3x2 rootMatrix
    {
        get
        {
            var m = localMatrix;
            for (var p = parent; p is not null && p is not GRoot; p = p.parent)
            {
                m = m * p.childrenOffsetMatrix * p.localMatrix;
            }
            return m;
        }
    }

    /// <summary>A point of this object to the root's design units.</summary>
    public Vector2 LocalToRoot(Vector2 point) => Vector2.Transform(point, rootMatrix);

    /// <summary>A point of the root's design units to this object's units.</summary>
    public Vector2 RootToLocal(Vector2 point)
    {
        Matrix3x2.Invert(rootMatrix, out var inv);
        return Vector2.Transform(point, inv);
    }

    /// <summary>Same as <see cref="LocalToRoot"/>: the root is the global space of the toolkit.</summary>
    public Vector2 LocalToGlobal(Vector2 point) => LocalToRoot(point);

    public Vector2 GlobalToLocal(Vector2 point) => RootToLocal(point);

    /// <summary>The object's rectangle in root units (the bounds of its corners).</summary>
    public Rendering.Rect rootRect
    {
        get
        {
            var m = rootMatrix;
            var a = Vector2.Transform(Vector2.Zero, m);
            var b = Vector2.Transform(new Vector2(_width, 0), m);
            var c = Vector2.Transform(new Vector2(0, _height), m);
            var d = Vector2.Transform(new Vector2(_width, _height), m);
            float minX = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X));
            float minY = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y));
            float maxX = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
            float maxY = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
            return new Rendering.Rect(minX, minY, maxX - minX, maxY - minY);
        }
    }

    /// <summary>
    /// The object under a point of this object's units, or null. The base takes a point inside
    /// its rectangle; components look at their children first.
    /// </summary>
    protected internal virtual GObject? HitTest(Vector2 local)
        => local.X >= 0 && local.Y >= 0 && local.X < _width && local.Y < _height ? this : null;
}
