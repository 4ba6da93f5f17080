using System.Numerics;
using Kiln.Animation;
using Kiln.Core;

namespace Kiln.Effects;

/// <summary>
/// A strip through a list of points, in world space or in its object's space, with a width curve
/// and a colour gradient along its length (0 at the first point, 1 at the last).
/// </summary>
public sealed partial class LineRenderer : Behaviour, Rendering.IRenderSource
{
    private Vector3[] _positions = Array.Empty<Vector3>();
    private int _count;

    public bool useWorldSpace = true;

    /// <summary>Width along the line (0..1), times <see cref="widthMultiplier"/>.</summary>
    public AnimationCurve widthCurve = AnimationCurve.Constant(1f);

    public float widthMultiplier = 0.1f;

    public Gradient colorGradient = new();

    /// <summary>Stretched along the line (u from start to end); a soft dot when none.</summary>
    public Rendering.Texture2D? texture;

    public EffectBlend blend = EffectBlend.Alpha;

    /// <summary>Draws the line instead of the made one.</summary>
    public Rendering.Material? material;

    /// <summary>The number of points; growing keeps the existing ones and adds points at the origin.</summary>
    [Templates.NonSerializedField]
    public int positionCount
    {
        get => _count;
        set
        {
            int n = Math.Max(0, value);
            if (n > _positions.Length)
            {
                Array.Resize(ref _positions, n);
            }
            for (int i = _count; i < n; i++)
            {
                _positions[i] = Vector3.Zero;
            }
            _count = n;
        }
    }

    // A shortcut onto the curve or gradient: the curve itself is the state.
    [Templates.NonSerializedField]
    public float startWidth
    {
        get => widthCurve.Evaluate(0) * widthMultiplier;
        set => SetWidths(value, endWidth);
    }

    // A shortcut onto the curve or gradient: the curve itself is the state.
    [Templates.NonSerializedField]
    public float endWidth
    {
        get => widthCurve.Evaluate(1) * widthMultiplier;
        set => SetWidths(startWidth, value);
    }

    // A shortcut onto the curve or gradient: the curve itself is the state.
    [Templates.NonSerializedField]
    public Color startColor
    {
        get => colorGradient.Evaluate(0);
        set => colorGradient = Gradient.Between(value, endColor);
    }

    // A shortcut onto the curve or gradient: the curve itself is the state.
    [Templates.NonSerializedField]
    public Color endColor
    {
        get => colorGradient.Evaluate(1);
        set => colorGradient = Gradient.Between(startColor, value);
    }

    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index >= (uint)_count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), $"line '{name}' has {_count} points, not a point {index}");
        }
        _positions[index] = position;
    }

    public Vector3 GetPosition(int index)
    {
        if ((uint)index >= (uint)_count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), $"line '{name}' has {_count} points, not a point {index}");
        }
        return _positions[index];
    }

    /// <summary>Replaces the points (and their number) with <paramref name="positions"/>.</summary>
    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        positionCount = positions.Length;
        positions.CopyTo(_positions);
    }

    /// <summary>The points as a list (what documents and copies carry).</summary>
    public Vector3[] points
    {
        get => positions.ToArray();
        set => SetPositions(value ?? Array.Empty<Vector3>());
    }

    /// <summary>The points as given (world or local).</summary>
    public ReadOnlySpan<Vector3> positions => _positions.AsSpan(0, _count);

    /// <summary>Point <paramref name="index"/> in the world.</summary>
    public Vector3 WorldPosition(int index) => useWorldSpace ? GetPosition(index) : transform.TransformPoint(GetPosition(index));

    /// <summary>Width at fraction <paramref name="t"/> (0..1) of the line.</summary>
    public float WidthAt(float t) => widthCurve.Evaluate(t) * widthMultiplier;

    public Color ColorAt(float t) => colorGradient.Evaluate(t);

    private void SetWidths(float start, float end)
    {
        widthMultiplier = 1f;
        widthCurve = start == end ? AnimationCurve.Constant(start) : AnimationCurve.Linear(0, start, 1, end);
    }
}
