using System.Numerics;

namespace Kiln.UI;

/// <summary>A text laid out for drawing: its lines, size and the caret places.</summary>
public sealed class UiTextLayout
{
    public static readonly UiTextLayout Empty = new();

    public float width { get; private set; }

    public float height { get; private set; }

    public float lineHeight { get; private set; }

    public bool isEmpty => width <= 0 || height <= 0;

    /// <summary>Where the caret before character <paramref name="index"/> sits (top of its line).</summary>
    public Vector2 CaretAt(int index) => Vector2.Zero;

    internal static UiTextLayout Build(string text, TextFormat format, float maxWidth, bool wrap, float shrinkHeight, float ellipsisHeight)
        => Empty;
}
