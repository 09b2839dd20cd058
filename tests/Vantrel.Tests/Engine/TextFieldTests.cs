/*
 * Runs a TextField through keys, typing and pasting and compares text, caret and selection as one
 * string. Parse turns the written state into a field, Act performs one action on it, and Show
 * writes the field back in the same notation, so a failing case reads as a before and after. Parse
 * and Show must stay exact opposites, or every expectation shifts.
 */
using Vantrel.Engine;

namespace Vantrel.Tests.Engine;

/// <summary>
/// Editing one line of text, as the search and the file dialog's path field do. A state is written with "|" at
/// the caret and "^" at the selection's other end; an action is a key with its modifiers ("Shift+Ctrl+Left"),
/// or "type:TEXT" / "paste:TEXT".
/// </summary>
public class TextFieldTests
{
    /// <summary>
    /// Word steps skip separators first and then the word. Going left they stop at its start and
    /// going right at its end, so from "/home/user/docs|" two Ctrl+Backspace leave "/home/|": the
    /// first removes "docs", the second the slash and "user".
    /// </summary>
    [Theory]
    // moving the caret
    [InlineData("abc|", "Left", "ab|c")]
    [InlineData("|abc", "Left", "|abc")]
    [InlineData("ab|c", "Right", "abc|")]
    [InlineData("abc|", "Right", "abc|")]
    [InlineData("ab|c", "Home", "|abc")]
    [InlineData("a|bc", "End", "abc|")]
    [InlineData("one two|", "Ctrl+Left", "one |two")]
    [InlineData("one |two", "Ctrl+Left", "|one two")]
    [InlineData("|one two", "Ctrl+Right", "one| two")]
    [InlineData("/home/user|/docs", "Ctrl+Right", "/home/user/docs|")]
    // selecting
    [InlineData("abc|", "Shift+Left Shift+Left", "a|bc^")]
    [InlineData("ab|c", "Shift+Home", "|ab^c")]
    [InlineData("a|bc", "Shift+End", "a^bc|")]
    [InlineData("one two|", "Shift+Ctrl+Left", "one |two^")]
    [InlineData("ab|c", "Ctrl+A", "^abc|")]
    [InlineData("a^bc|", "Left", "a|bc")] // an arrow without Shift collapses the selection to its side
    [InlineData("|ab^c", "Right", "ab|c")]
    [InlineData("a^bc|", "Home", "|abc")]
    // deleting
    [InlineData("ab|c", "Backspace", "a|c")]
    [InlineData("|abc", "Backspace", "|abc")]
    [InlineData("ab|c", "Delete", "ab|")]
    [InlineData("abc|", "Delete", "abc|")]
    [InlineData("a^bc|", "Backspace", "a|")]
    [InlineData("|ab^c", "Delete", "|c")]
    [InlineData("/home/user/docs|", "Ctrl+Backspace", "/home/user/|")]
    [InlineData("/home/user/docs|", "Ctrl+Backspace Ctrl+Backspace", "/home/|")]
    [InlineData("piece 12  |", "Ctrl+Backspace", "piece |")]
    [InlineData("|one two", "Ctrl+Delete", "| two")]
    // typing and pasting
    [InlineData("ab|", "type:cd", "abcd|")]
    [InlineData("a|d", "paste:bc", "abc|d")]
    [InlineData("^abc|", "type:x", "x|")]
    [InlineData("^box|.pdf", "type:cone", "cone|.pdf")]
    [InlineData("a|", "type:\u0001b", "ab|")] // control characters are no text
    // characters written as two UTF-16 units move and go as one
    [InlineData("a\U0001F600|b", "Left", "a|\U0001F600b")]
    [InlineData("a|\U0001F600b", "Right", "a\U0001F600|b")]
    [InlineData("a\U0001F600|b", "Backspace", "a|b")]
    [InlineData("a|\U0001F600b", "Delete", "a|b")]
    public void Keys_move_select_and_edit(string start, string actions, string expected)
    {
        var field = Parse(start);
        // Actions are separated by spaces, so text to type or paste in a case cannot contain one.
        foreach (var action in actions.Split(' '))
        {
            Act(field, action);
        }
        Assert.Equal(expected, Show(field));
    }

    [Fact]
    public void A_frame_applies_its_keys_then_its_typed_then_its_pasted_text_and_reports_a_change()
    {
        var field = Parse("ab|");
        var moves = new InputSnapshot { Shift = true, KeysPressed = { Key.Left } };
        // Moving and selecting leave the text as it was, and so count as no change.
        Assert.False(field.Apply(moves));
        Assert.Equal("a|b^", Show(field));

        // The order shows in the result. Backspace removes the selected "b", then "x" and "yz"
        // follow, giving "axyz"; with typing first, "x" would replace "b" and Backspace would
        // delete it, leaving "ayz".
        var edit = new InputSnapshot { KeysPressed = { Key.Backspace }, TypedText = "x", PastedText = "yz" };
        Assert.True(field.Apply(edit));
        Assert.Equal("axyz|", Show(field));
    }

    [Fact]
    public void Setting_the_same_text_keeps_the_caret_and_other_text_puts_it_at_the_end()
    {
        var field = Parse("a|bc");
        field.SetText("abc");
        Assert.Equal("a|bc", Show(field));
        field.SetText("abcd");
        Assert.Equal("abcd|", Show(field));
    }

    /// <summary>
    /// The state needs exactly one "|", while "^" may be missing, which means no selection.
    /// </summary>
    private static TextField Parse(string state)
    {
        int caret = state.IndexOf('|');
        var withoutCaret = state.Remove(caret, 1);
        int anchor = withoutCaret.IndexOf('^');
        var text = anchor < 0 ? withoutCaret : withoutCaret.Remove(anchor, 1);
        // Both marks take up a place in the string. The anchor was found after the caret mark was
        // removed, but a caret behind "^" still counts that mark: "a^bc|" has the caret at 4,
        // which becomes 3 in "abc", with the anchor at 1.
        if (anchor >= 0 && anchor < caret)
        {
            caret--;
        }
        var field = new TextField();
        field.SetText(text);
        // Must follow SetText, which puts the caret at the end when the text changes. Without a
        // mark the anchor equals the caret, so nothing is selected.
        field.Select(anchor < 0 ? caret : anchor, caret);
        return field;
    }

    private static string Show(TextField field)
    {
        var marks = new List<(int At, char Mark)> { (field.Caret, '|') };
        if (field.HasSelection)
        {
            marks.Add((field.Anchor, '^'));
        }
        var text = field.Text;
        // Inserting from the back keeps the smaller position valid: for caret 3 and anchor 1 in
        // "abc", "|" goes in first and "^" second, giving "a^bc|".
        foreach (var (at, mark) in marks.OrderByDescending(m => m.At))
        {
            text = text.Insert(at, mark.ToString());
        }
        return text;
    }

    private static void Act(TextField field, string action)
    {
        if (action.StartsWith("type:", StringComparison.Ordinal))
        {
            field.Type(action[5..]);
            return;
        }
        if (action.StartsWith("paste:", StringComparison.Ordinal))
        {
            // Pasting goes through a whole frame's input, whereas typing and keys call the field
            // directly.
            field.Apply(new InputSnapshot { PastedText = action[6..] });
            return;
        }
        // The key is the last part and the modifiers before it may come in any order. A name that
        // is no Key makes Enum.Parse throw, so a misspelt case fails.
        var parts = action.Split('+');
        field.Press(Enum.Parse<Key>(parts[^1]), parts.Contains("Ctrl"), parts.Contains("Shift"));
    }
}
