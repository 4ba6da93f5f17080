using System.Numerics;
using Kiln.Core;
using Kiln.Rendering;

namespace Kiln.UI;

/// <summary>
/// A text in a registered font with its format. It is laid out (measured, wrapped, shrunk or
/// cut with an ellipsis) only when the text, format or width changes; with auto size it takes
/// the size of its text.
/// </summary>
public class GTextField : GObject, IColorGear
{
    private string _text = "";
    private TextFormat _format = new();
    private AutoSizeType _autoSize = AutoSizeType.Both;
    private bool _singleLine;
    private bool _layoutDirty = true;
    private float _laidWidth = -1f;
    private UiTextLayout? _layout;

    public GTextField()
    {
        touchable = false;
    }

    public override string text
    {
        get => _text;
        set
        {
            value ??= "";
            if (_text == value)
            {
                return;
            }
            _text = value;
            TextChanged();
        }
    }

    public TextFormat textFormat
    {
        get => _format;
        set
        {
            _format = value;
            TextChanged();
        }
    }

    public Color color
    {
        get => _format.color;
        set
        {
            _format = _format with { color = value };
            Changed();
        }
    }

    public AutoSizeType autoSize
    {
        get => _autoSize;
        set
        {
            _autoSize = value;
            TextChanged();
        }
    }

    /// <summary>One line only: no wrapping, line breaks shown as spaces.</summary>
    public bool singleLine
    {
        get => _singleLine;
        set
        {
            _singleLine = value;
            TextChanged();
        }
    }

    /// <summary>The id of the translated string this text came from, or empty.</summary>
    public string translationId { get; set; } = "";

    /// <summary>Width of the laid-out text in design units.</summary>
    public float textWidth => EnsureLayout().width;

    /// <summary>Height of the laid-out text in design units.</summary>
    public float textHeight => EnsureLayout().height;

    /// <summary>The current layout (lines, glyph positions, font size after shrinking).</summary>
    public UiTextLayout layout => EnsureLayout();

    /// <summary>What is drawn: the text itself (a text input shows its prompt or a mask instead).</summary>
    protected virtual string displayText => _text;

    protected virtual Color displayColor => _format.color;

    protected void TextChanged()
    {
        _layoutDirty = true;
        Changed();
        if (_autoSize is AutoSizeType.Both or AutoSizeType.Height)
        {
            EnsureLayout();
        }
    }

    protected override void OnSizeChanged()
    {
        if (width != _laidWidth && _autoSize != AutoSizeType.Both)
        {
            _layoutDirty = true;
        }
    }

    private bool _sizing;

    protected UiTextLayout EnsureLayout()
    {
        if (!_layoutDirty && _layout is not null)
        {
            return _layout;
        }
        _layoutDirty = false;
        var shown = displayText;
        if (_singleLine)
        {
            shown = shown.Replace("\r", "").Replace('\n', ' ');
        }
        bool wrap = !_singleLine && _autoSize != AutoSizeType.Both;
        float maxWidth = _autoSize == AutoSizeType.Both ? float.PositiveInfinity : width;
        _layout = UiTextLayout.Build(shown, _format, maxWidth, wrap, _autoSize == AutoSizeType.Shrink ? height : float.PositiveInfinity, _autoSize == AutoSizeType.Ellipsis ? height : float.PositiveInfinity);
        _laidWidth = width;
        if (!_sizing)
        {
            _sizing = true;
            if (_autoSize == AutoSizeType.Both)
            {
                SetSize(_layout.width, _layout.height);
            }
            else if (_autoSize == AutoSizeType.Height)
            {
                SetSize(width, _layout.height);
            }
            _sizing = false;
            _laidWidth = width;
        }
        return _layout;
    }

    protected internal override void Draw(UiBatch batch, in Matrix3x2 m, float alpha)
    {
        var layout = EnsureLayout();
        if (layout.isEmpty)
        {
            return;
        }
        float dx = _format.align switch
        {
            AlignType.Center => (width - layout.width) / 2f,
            AlignType.Right => width - layout.width,
            _ => 0f,
        };
        float dy = _format.verticalAlign switch
        {
            VertAlignType.Middle => (height - layout.height) / 2f,
            VertAlignType.Bottom => height - layout.height,
            _ => 0f,
        };
        var origin = new Vector2(dx, dy);
        if (_format.shadowOffset != Vector2.Zero)
        {
            batch.Text(m, origin + _format.shadowOffset, layout, ApplyGrey(_format.shadowColor) * alpha, 0f, default);
        }
        batch.Text(m, origin, layout, ApplyGrey(displayColor) * alpha, _format.outline, ApplyGrey(_format.outlineColor) * alpha);
    }
}
