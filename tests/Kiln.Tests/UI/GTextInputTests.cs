/*
 * Drives a text field with clicks, typed text and key taps and checks its text, caret, focus and
 * events. Type and Key feed InputState and then run one frame, in which the field takes the input.
 * The constructor's handlers log focus loss, submits and changes as strings in _events, in the
 * order they happen.
 */
using System.Numerics;
using Kiln.Input;
using Kiln.UI;

namespace Kiln.Tests.UI;

public sealed class GTextInputTests : ToolkitFixture
{
    private readonly GTextInput _input;
    private readonly List<string> _events = new();

    public GTextInputTests()
    {
        var page = NewPage();
        _input = (GTextInput)page.GetChild("input")!;
        _input.onFocusOut.Add(() => _events.Add("out:" + _input.text));
        _input.onSubmit.Add(ctx => _events.Add("submit:" + ctx.data));
        _input.onChanged.Add(() => _events.Add("changed"));
    }

    private void Type(string text)
    {
        InputState.TypeText(text);
        Frames(1);
    }

    private void Key(KeyCode key, bool control = false)
    {
        // Control has to stay down through the frame that reads the tap, so it is released only
        // after Frames.
        if (control)
        {
            InputState.SetKey(KeyCode.LeftControl, true);
        }
        InputState.TapKey(key);
        Frames(1);
        InputState.SetKey(KeyCode.LeftControl, false);
    }

    [Fact]
    public void A_click_focuses_it_and_typing_edits_at_the_caret_by_whole_characters()
    {
        Assert.Equal(("Name", ""), (_input.promptText, _input.text));
        Click(new Vector2(100, 1230));
        Assert.True(_input.focused);
        Type("猫🐱b");
        Assert.Equal("猫🐱b", _input.text);
        // Left steps back over the b, so Backspace removes the cat emoji. That is two UTF-16 units
        // but must go as one character, or half a surrogate pair would stay behind.
        Key(KeyCode.Left);
        Key(KeyCode.Backspace);
        Assert.Equal("猫b", _input.text);
        Key(KeyCode.Home);
        Key(KeyCode.Delete);
        Assert.Equal("b", _input.text);
        Key(KeyCode.End);
        // The tab and the line break each turn into a space.
        Type("\tc\n");
        Assert.Equal("b c ", _input.text);

        // At most five characters: the rest of a long paste is cut.
        InputState.ClipboardReader = () => "xyzw";
        // Four characters are in the field, so only the x of the paste fits.
        Key(KeyCode.V, control: true);
        Assert.Equal("b c x", _input.text);
        Type("more");
        Assert.Equal("b c x", _input.text);
        Key(KeyCode.Return);
        Assert.Contains("submit:b c x", _events);
    }

    [Fact]
    public void Focus_leaves_on_a_press_elsewhere_or_escape_and_says_so_once()
    {
        Click(new Vector2(100, 1230));
        Type("ab");
        Click(new Vector2(900, 100));
        Assert.False(_input.focused);
        Type("zz");
        Assert.Equal("ab", _input.text);

        Click(new Vector2(100, 1230));
        // A second press inside the field must not drop focus, so the log holds just two entries:
        // one from the press elsewhere, one from Escape.
        Click(new Vector2(120, 1230));
        Assert.True(_input.focused);
        Key(KeyCode.Escape);
        Assert.False(_input.focused);
        Assert.Equal(new[] { "out:ab", "out:ab" }, _events.Where(e => e.StartsWith("out")).ToArray());
        InputState.ClipboardReader = null;
    }

    [Fact]
    public void A_click_inside_the_text_puts_the_caret_at_the_nearest_character()
    {
        Click(new Vector2(100, 1230));
        Type("abcd");
        // Half the width of "ab" is the average advance of its two letters. Two advances plus 1
        // then lands just right of the gap after b, so the caret goes to 2.
        float advance = Kiln.Rendering.TextLayout.MeasureWidth(Engine.Rendering.Fonts.Default, "ab", new Kiln.Rendering.TextStyle(_input.textFormat.size)) / 2f;
        Click(new Vector2(_input.x + advance * 2 + 1, 1215));
        Assert.Equal(2, _input.caretPosition);
        Type("X");
        Assert.Equal("abXcd", _input.text);
    }
}
