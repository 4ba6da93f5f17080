using System.Numerics;
using Kiln.Core;
using Kiln.Rendering;

namespace Kiln.UI;

/// <summary>
/// Collects what the toolkit draws in one frame: fills, images and texts, each with the matrix
/// from its object's units to root units, under the clip rectangles of clipping ancestors.
/// The root turns them into render items.
/// </summary>
public sealed partial class UiBatch
{
    // A plain array: a list of a value type of ours would be compiled at run time on first use.
    private Rect[] _clips = new Rect[8];
    private int _clipCount;

    /// <summary>Window pixels per root unit.</summary>
    public float scale { get; internal set; } = 1f;

    /// <summary>The current clip in root units, or null for none.</summary>
    public Rect? clip => _clipCount == 0 ? null : _clips[_clipCount - 1];

    /// <summary>Cuts what follows to a rectangle of an object (and the clip already in force).</summary>
    public void PushClip(in Matrix3x2 m, Rect local)
    {
        var r = Bounds(m, local);
        if (_clipCount > 0)
        {
            var c = _clips[_clipCount - 1];
            float x0 = Math.Max(r.x, c.x), y0 = Math.Max(r.y, c.y);
            float x1 = Math.Min(r.xMax, c.xMax), y1 = Math.Min(r.yMax, c.yMax);
            r = new Rect(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        }
        if (_clipCount == _clips.Length)
        {
            Array.Resize(ref _clips, _clipCount * 2);
        }
        _clips[_clipCount++] = r;
    }

    public void PopClip()
    {
        if (_clipCount == 0)
        {
            throw new InvalidOperationException("no clip to pop");
        }
        _clipCount--;
    }

    /// <summary>True when a rectangle of an object lies wholly outside the clip (nothing to draw).</summary>
    public bool IsClippedAway(in Matrix3x2 m, Rect local)
    {
        if (_clipCount == 0)
        {
            return false;
        }
        var r = Bounds(m, local);
        var c = _clips[_clipCount - 1];
        return r.xMax <= c.x || r.x >= c.xMax || r.yMax <= c.y || r.y >= c.yMax;
    }

    internal void ResetClips() => _clipCount = 0;

    internal static Rect Bounds(in Matrix3x2 m, Rect local)
    {
        var a = Vector2.Transform(new Vector2(local.x, local.y), m);
        var b = Vector2.Transform(new Vector2(local.xMax, local.y), m);
        var c = Vector2.Transform(new Vector2(local.x, local.yMax), m);
        var d = Vector2.Transform(new Vector2(local.xMax, local.yMax), m);
        float x0 = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X));
        float y0 = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y));
        float x1 = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        float y1 = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }
}
