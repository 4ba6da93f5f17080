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

    /// <summary>Runs drawn in window pixels: the text, then its shadow and outline copies.</summary>
    internal readonly TextRun[] drawRuns = { new(), new(), new(), new(), new(), new() };

    /// <summary>The font the text draws with: its registered name, else the default.</summary>
    internal FontAsset Font()
        => Engine.HasCurrent ? Engine.Current.Rendering.Fonts.Get(UIFonts.Resolve(_format.font)) : s_standIn;

    private static readonly FontAsset s_standIn = FontAsset.StandIn("");

    internal string shownText
    {
        get
        {
            var shown = displayText;
            return _singleLine && shown.Contains('\n') ? shown.Replace("\r", "").Replace('\n', ' ') : shown;
        }
    }

    internal bool wraps => !_singleLine && _autoSize != AutoSizeType.Both;

    protected UiTextLayout EnsureLayout()
    {
        var font = Font();
        // A font registered after the text was laid out (the window's, at its first frame) lays it out again.
        if (!_layoutDirty && _layout is not null && ReferenceEquals(_layout.font, font))
        {
            return _layout;
        }
        _layoutDirty = false;
        _layout ??= new UiTextLayout();
        float boxW = _autoSize == AutoSizeType.Both ? float.PositiveInfinity : width;
        float boxH = _autoSize is AutoSizeType.Both or AutoSizeType.Height ? float.PositiveInfinity : height;
        _layout.Build(font, shownText, _format, boxW, boxH, wraps, _autoSize == AutoSizeType.Shrink, _autoSize == AutoSizeType.Ellipsis);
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
        var box = new Rect(0, 0, width, height);
        int run = 1;
        if (_format.shadowOffset != Vector2.Zero)
        {
            batch.Text(m, box, _format.shadowOffset, this, layout, drawRuns[run++], ApplyGrey(_format.shadowColor) * alpha);
        }
        if (_format.outline > 0f)
        {
            float o = _format.outline;
            var outline = ApplyGrey(_format.outlineColor) * alpha;
            batch.Text(m, box, new Vector2(-o, 0), this, layout, drawRuns[run++], outline);
            batch.Text(m, box, new Vector2(o, 0), this, layout, drawRuns[run++], outline);
            batch.Text(m, box, new Vector2(0, -o), this, layout, drawRuns[run++], outline);
            batch.Text(m, box, new Vector2(0, o), this, layout, drawRuns[run], outline);
        }
        batch.Text(m, box, Vector2.Zero, this, layout, drawRuns[0], ApplyGrey(displayColor) * alpha);
    }
}
