/*
 * Adds keyboard focus, a caret and editing to a text field. A press or RequestFocus makes the
 * input the InputRouter's target and starts its ticker; typed text then goes through Insert, and
 * keys through KeyboardKey. Both change the text by way of SetText, which moves the caret and
 * raises onChanged, while assigning the text property from code raises nothing. The caret is a
 * UTF-16 index kept on text element boundaries by the helpers at the end. FocusLost stops the
 * ticker and lays the text out again.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Kiln.Core;
using Kiln.Input;
using Kiln.Rendering;

namespace Kiln.UI;

/// <summary>
/// An editable text. A press gives it the keyboard; it then takes typed text in any script the
/// window delivers, Backspace, Delete, the arrows, Home and End, Ctrl+V, and Return (a submit on
/// a single-line input). The caret moves by whole characters (a surrogate pair or a combined
/// character counts as one), and <see cref="maxLength"/> counts the same way. Losing the
/// keyboard (a press elsewhere, Escape) raises <see cref="onFocusOut"/>.
/// </summary>
public class GTextInput : GTextField, IKeyboardTarget, ITicker
{
    /// <summary>
    /// May not exceed the text's length when used, so read it through caretPosition, which limits
    /// it.
    /// </summary>
    private int _caret;
    /// <summary>
    /// Seconds into a one-second cycle; the caret shows during the first half, and setting 0 makes
    /// it visible at once.
    /// </summary>
    private float _blink;
    private EventListener? _onChanged, _onSubmit, _onFocusIn, _onFocusOut;

    public GTextInput()
    {
        touchable = true;
        // Leaves Both first, so the box keeps its own size and the singleLine setter below does
        // not trigger a layout.
        autoSize = AutoSizeType.None;
        singleLine = true;
    }

    /// <summary>Shown greyed while the input is empty and has no focus.</summary>
    public string promptText
    {
        get => _prompt;
        set
        {
            _prompt = value ?? "";
            TextChanged();
        }
    }

    private string _prompt = "";

    public Color promptColor = new(0.6f, 0.6f, 0.65f);

    /// <summary>Most characters the input holds (0: no limit).</summary>
    public int maxLength;

    public bool editable = true;

    public bool displayAsPassword;

    /// <summary>Caret position, as a character index into <see cref="GObject.text"/> (always between whole characters).</summary>
    public int caretPosition
    {
        get => Math.Min(_caret, text.Length);
        set => _caret = Snap(text, Math.Clamp(value, 0, text.Length));
    }

    public bool focused => ReferenceEquals(InputRouter.Focus, this);

    public EventListener onChanged => _onChanged ??= new EventListener(this, "onChanged");

    /// <summary>Return on a single-line input; the data is the text.</summary>
    public EventListener onSubmit => _onSubmit ??= new EventListener(this, "onSubmit");

    public EventListener onFocusIn => _onFocusIn ??= new EventListener(this, "onFocusIn");

    public EventListener onFocusOut => _onFocusOut ??= new EventListener(this, "onFocusOut");

    protected override string displayText
    {
        get
        {
            // The result depends on focus as well as text, so gaining or losing focus must call
            // TextChanged.
            if (text.Length == 0 && !focused)
            {
                return _prompt;
            }
            // One star for each text element: a letter plus a combining accent is two chars but
            // one star.
            return displayAsPassword ? new string('*', new StringInfo(text).LengthInTextElements) : text;
        }
    }

    protected override Color displayColor => text.Length == 0 && !focused ? promptColor : textFormat.color;

    /// <summary>Takes the keyboard (the caret goes to the end).</summary>
    public void RequestFocus()
    {
        if (focused || !editable)
        {
            return;
        }
        // Focus is taken before TextChanged, so the next layout already sees focused as true and
        // drops the prompt.
        InputRouter.SetFocus(this);
        _caret = text.Length;
        _blink = 0f;
        GRoot.inst.AddTicker(this);
        TextChanged();
        _onFocusIn?.Call();
    }

    /// <summary>Gives the keyboard up (raises <see cref="onFocusOut"/>).</summary>
    public void ClearFocus()
    {
        if (focused)
        {
            // The ticker and the event are left to FocusLost.
            InputRouter.SetFocus(null);
        }
    }

    /// <summary>Inserts text at the caret as if typed (respecting the maximum length).</summary>
    public void ReplaceSelection(string value) => Insert(value);

    protected internal override void HandleTouchBegin(EventContext context)
    {
        if (!ReferenceEquals(context.initiator, this))
        {
            return;
        }
        RequestFocus();
        // A password keeps the caret at the end, as its layout holds stars whose indexes need not
        // match those of the text.
        if (!displayAsPassword && text.Length > 0)
        {
            _caret = NearestCaret(RootToLocal(context.position));
            Changed();
        }
    }

    // The character boundary nearest to a point of the input (on the line under it).
    private int NearestCaret(Vector2 local)
    {
        var layout = this.layout;
        var t = text;
        int best = 0;
        float bestDistance = float.MaxValue;
        var e = StringInfo.GetTextElementEnumerator(t);
        bool more = true;
        // Runs once more after the last element to test the end of the text too; an empty text
        // gives 0.
        while (more)
        {
            int index = e.MoveNext() ? e.ElementIndex : t.Length;
            more = index < t.Length;
            var at = layout.CaretAt(index);
            float d = Math.Abs(at.X - local.X) + Math.Abs(at.Y + layout.lineHeight / 2f - local.Y) * 4f;
            if (d < bestDistance)
            {
                bestDistance = d;
                best = index;
            }
        }
        return best;
    }

    void IKeyboardTarget.KeyboardText(string typed) => Insert(typed);

    void IKeyboardTarget.KeyboardKey(KeyCode key, bool control)
    {
        var t = text;
        int caret = caretPosition;
        switch (key)
        {
            case KeyCode.Backspace when caret > 0:
            {
                // Removes a whole element: with a surrogate pair at 1 and 2 and the caret at 3,
                // start is 1 and two chars go.
                int start = PreviousBoundary(t, caret);
                SetText(t.Remove(start, caret - start), start);
                break;
            }
            case KeyCode.Delete when caret < t.Length:
            {
                int end = NextBoundary(t, caret);
                SetText(t.Remove(caret, end - caret), caret);
                break;
            }
            case KeyCode.Left:
                _caret = PreviousBoundary(t, caret);
                break;
            case KeyCode.Right:
                _caret = NextBoundary(t, caret);
                break;
            case KeyCode.Home:
                _caret = 0;
                break;
            case KeyCode.End:
                _caret = t.Length;
                break;
            case KeyCode.V when control:
                // Without a clipboard reader this inserts an empty string, which Insert ignores.
                Insert(InputState.ClipboardReader?.Invoke() ?? "");
                break;
            case KeyCode.Return when singleLine:
                _onSubmit?.Call(text);
                break;
            case KeyCode.Return:
                Insert("\n");
                break;
            case KeyCode.Escape:
                ClearFocus();
                break;
        }
        // Restarts the blink so the caret stays visible while keys are being pressed.
        _blink = 0f;
        Changed();
    }

    void IKeyboardTarget.FocusLost()
    {
        // Nothing blinks without focus; the layout is then marked stale because an empty input
        // goes back to its prompt.
        GRoot.RemoveTickerIfAny(this);
        TextChanged();
        _onFocusOut?.Call();
    }

    void ITicker.Tick(float dt)
    {
        float before = _blink;
        _blink = (_blink + dt) % 1f;
        // Asks for a redraw only when the caret turns on or off: 0.45 to 0.55 does, 0.55 to 0.65
        // does not.
        if (before < 0.5f != _blink < 0.5f)
        {
            Changed();
        }
    }

    protected internal override void Draw(UiBatch batch, in Matrix3x2 m, float alpha)
    {
        base.Draw(batch, m, alpha);
        if (!focused || _blink >= 0.5f)
        {
            return;
        }
        var layout = this.layout;
        // The layout of a password counts stars, so the caret index is turned into the number of
        // elements before it.
        var at = layout.CaretAt(displayAsPassword ? new StringInfo(text[..caretPosition]).LengthInTextElements : caretPosition);
        float lineH = Math.Max(layout.lineHeight, textFormat.size);
        if (layout.isEmpty)
        {
            // An empty input: the caret stands where the first line would.
            at = at with { Y = textFormat.verticalAlign switch
            {
                VertAlignType.Middle => (height - lineH) / 2f,
                VertAlignType.Bottom => height - lineH,
                _ => 0f,
            } };
        }
        batch.Fill(m, new Rect(at.X, at.Y, Math.Max(3f, textFormat.size / 12f), lineH), ApplyGrey(textFormat.color) * alpha, 1.5f);
    }

    /// <summary>
    /// The common path for typing, pasting, Return and ReplaceSelection: clean the text, cut it to
    /// the room left, then insert it at the caret.
    /// </summary>
    private void Insert(string typed)
    {
        if (!editable || string.IsNullOrEmpty(typed))
        {
            return;
        }
        var clean = new StringBuilder(typed.Length);
        foreach (var rune in typed.EnumerateRunes())
        {
            // Keeps printable runes, and line breaks on a multi-line input. Otherwise a break or
            // tab becomes a space and other control characters are dropped, so "a\tb\r\n" on a
            // single line becomes "a b ".
            if (rune.Value == '\n' && !singleLine || !Rune.IsControl(rune))
            {
                clean.Append(rune.ToString());
            }
            else if (rune.Value is '\n' or '\t')
            {
                clean.Append(' ');
            }
        }
        var add = clean.ToString();
        if (maxLength > 0)
        {
            // With maxLength 5 and "abc" present, room is 2, so "xyz" is cut to "xy".
            int room = maxLength - new StringInfo(text).LengthInTextElements;
            if (room <= 0)
            {
                return;
            }
            var info = new StringInfo(add);
            if (info.LengthInTextElements > room)
            {
                add = info.SubstringByTextElements(0, room);
            }
        }
        if (add.Length == 0)
        {
            return;
        }
        int caret = caretPosition;
        SetText(text.Insert(caret, add), caret + add.Length);
    }

    private void SetText(string value, int caret)
    {
        // Goes past the override below, since Insert has already applied maxLength. The caret is
        // set before the event, so listeners see text and caret agree.
        base.text = value;
        _caret = caret;
        _blink = 0f;
        _onChanged?.Call();
    }

    public override string text
    {
        get => base.text;
        set
        {
            if (maxLength > 0 && value is not null && new StringInfo(value).LengthInTextElements > maxLength)
            {
                value = new StringInfo(value).SubstringByTextElements(0, maxLength);
            }
            base.text = value ?? "";
            // A shorter text pulls the caret back to its end.
            _caret = Math.Min(_caret, base.text.Length);
        }
    }

    /// <summary>
    /// Start of the last element that begins before the caret, or 0 when there is none.
    /// </summary>
    private static int PreviousBoundary(string t, int caret)
    {
        int last = 0;
        var e = StringInfo.GetTextElementEnumerator(t);
        while (e.MoveNext() && e.ElementIndex < caret)
        {
            last = e.ElementIndex;
        }
        return last;
    }

    /// <summary>
    /// Start of the first element that begins after the caret, or the text's length when there is
    /// none.
    /// </summary>
    private static int NextBoundary(string t, int caret)
    {
        var e = StringInfo.GetTextElementEnumerator(t);
        while (e.MoveNext())
        {
            if (e.ElementIndex > caret)
            {
                return e.ElementIndex;
            }
        }
        return t.Length;
    }

    /// <summary>
    /// Moves an index inside an element back to its start: with a surrogate pair at 0 and 1, index
    /// 1 gives 0.
    /// </summary>
    private static int Snap(string t, int index)
    {
        if (index >= t.Length)
        {
            return t.Length;
        }
        var e = StringInfo.GetTextElementEnumerator(t);
        int last = 0;
        while (e.MoveNext() && e.ElementIndex <= index)
        {
            last = e.ElementIndex;
        }
        return last;
    }
}
