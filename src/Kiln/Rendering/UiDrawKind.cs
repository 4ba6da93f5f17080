namespace Kiln.Rendering;

public enum UiDrawKind
{
    /// <summary>A filled rectangle, rounded by <see cref="UiDrawCommand.CornerRadius"/>.</summary>
    Rect,

    /// <summary>A text laid out inside <see cref="UiDrawCommand.Bounds"/>.</summary>
    Text,
}
