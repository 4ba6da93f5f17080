using System.Numerics;
using Kiln.Core;
using Kiln.Rendering;

namespace Kiln.UI;

public enum GraphShape
{
    Empty, Rect, Ellipse,
}

/// <summary>
/// A drawn shape: a rectangle (rounded by <see cref="cornerRadius"/>), an ellipse, or nothing
/// (a touch area). A graph can host a <see cref="UiView3D"/>: its rectangle then shows what that
/// view's camera sees, and its own fill shows while the camera is off.
/// </summary>
public class GGraph : GObject, IColorGear
{
    private Color _fill = Color.white;

    public GraphShape shape = GraphShape.Empty;
    public Color lineColor = Color.black;
    public float lineSize;
    public float cornerRadius;

    public Color color
    {
        get => _fill;
        set
        {
            _fill = value;
            Changed();
        }
    }

    /// <summary>The 3D view shown in this graph, or null.</summary>
    public UiView3D? view3D { get; private set; }

    /// <summary>What is drawn inside this graph over its shape (a skeletal animation), or null.</summary>
    public IGraphContent? content { get; private set; }

    public void SetContent(IGraphContent? value)
    {
        content = value;
        Changed();
    }

    public void DrawRect(float w, float h, float lineSize, Color lineColor, Color fillColor, float radius = 0f)
    {
        SetSize(w, h);
        shape = GraphShape.Rect;
        this.lineSize = lineSize;
        this.lineColor = lineColor;
        cornerRadius = radius;
        color = fillColor;
    }

    public void DrawEllipse(float w, float h, Color fillColor)
    {
        SetSize(w, h);
        shape = GraphShape.Ellipse;
        color = fillColor;
    }

    /// <summary>Shows a 3D view in this graph's rectangle (null: back to the shape).</summary>
    public void SetView3D(UiView3D? view)
    {
        view3D = view;
        Changed();
    }

    protected internal override void Draw(UiBatch batch, in Matrix3x2 m, float alpha)
    {
        DrawShape(batch, m, alpha);
        content?.DrawInGraph(batch, m, alpha);
    }

    private void DrawShape(UiBatch batch, in Matrix3x2 m, float alpha)
    {
        var r = new Rect(0, 0, width, height);
        if (view3D is { hasPicture: true } view)
        {
            var t = view.texture;
            batch.Texture(m, r, t, new Rect(0, 0, t.width, t.height), ApplyGrey(Color.white) * alpha);
            return;
        }
        if (shape == GraphShape.Empty)
        {
            return;
        }
        float radius = shape == GraphShape.Ellipse ? Math.Min(width, height) / 2f : cornerRadius;
        if (lineSize > 0f)
        {
            batch.Fill(m, r, ApplyGrey(lineColor) * alpha, radius);
            var inner = new Rect(lineSize, lineSize, Math.Max(0, width - 2 * lineSize), Math.Max(0, height - 2 * lineSize));
            batch.Fill(m, inner, ApplyGrey(_fill) * alpha, Math.Max(0, radius - lineSize));
        }
        else
        {
            batch.Fill(m, r, ApplyGrey(_fill) * alpha, radius);
        }
    }
}
