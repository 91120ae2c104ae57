/*
 * Checks text editing in an input field: focus, typing, caret and selection, clipboard, content
 * filters, masking and the end of editing. The tests build a field with a label and a placeholder,
 * tap it to give it focus, and feed text and keys through small helpers that run one frame per
 * call. Results are read from the field's text, from the label that displays it and from the
 * listeners. The tap has to come before any typing, because text that arrives without focus is
 * dropped.
 */
using System.Numerics;

namespace Brim.Engine.Tests.Events;

/// <summary>A 300 x 40 field in the middle of the screen, with its text stretched over it.</summary>
public sealed class InputFieldTests : PointerTest
{
    private static readonly Vector2 Centre = new(400, 300);

    private InputField MakeField(InputContentType type = InputContentType.Standard, int limit = 0)
    {
        var field = Box(Canvas, "Field", new Vector2(300, 40)).SceneObject.AddComponent<InputField>();
        var label = Stretched(field, "Text").SceneObject.AddComponent<Text>();
        // The label and the placeholder lie over the field; leaving them out of hit testing lets a
        // press land on the field's own image.
        label.RaycastTarget = false;
        field.TextComponent = label;
        field.Placeholder = Stretched(field, "Placeholder").SceneObject.AddComponent<Text>();
        field.Placeholder.RaycastTarget = false;
        field.ContentType = type;
        // A limit of 0 means no limit, as the seven characters kept in the typing test show.
        field.CharacterLimit = limit;
        return field;
    }

    private void Type(string typed)
    {
        InputFeed.Text(typed);
        RunFrames(1);
    }

    private void Key(KeyCode key)
    {
        InputFeed.KeyDown(key);
        InputFeed.KeyUp(key);
        RunFrames(1);
    }

    /// <summary>
    /// The modifier is let go only after Key has run its frame, so it still counts as held when the
    /// key is handled.
    /// </summary>
    private void Chord(KeyCode modifier, KeyCode key)
    {
        InputFeed.KeyDown(modifier);
        Key(key);
        InputFeed.KeyUp(modifier);
    }

    [Fact]
    public void A_click_starts_editing_typing_and_backspace_edit_the_text()
    {
        var field = MakeField();
        var changes = new List<string>();
        field.onValueChanged.AddListener(changes.Add);

        // Typed before the field has focus, so it must appear neither in the text nor among the
        // reported changes.
        Type("ignored");
        Tap(Centre);
        Assert.True(field.IsFocused);
        Type("hallo");
        Key(KeyCode.Backspace);
        // The caret goes from 4 to 2 in "hall", so Backspace removes the "a" and leaves "hll" with
        // the caret at 1, where the "e" then makes "hell".
        Key(KeyCode.LeftArrow);
        Key(KeyCode.LeftArrow);
        Key(KeyCode.Backspace);
        Type("e");
        Key(KeyCode.End);
        Type("!");

        Assert.Equal("hell!", field.Text);
        Assert.Equal("hell!", field.TextComponent!.Value);
        Assert.False(field.Placeholder!.Enabled);
        // Text typed in one frame gives one report, however many characters it has; caret moves
        // give none.
        Assert.Equal(["hallo", "hall", "hll", "hell", "hell!"], changes);
    }

    [Fact]
    public void A_selection_is_copied_cut_and_pasted_through_the_clipboard()
    {
        var field = MakeField();
        Tap(Centre);
        Type("hello world");

        // Shift stays down over five frames while the caret goes from 11 to 6, which selects
        // "world". Copying leaves that selection in place for the cut.
        InputFeed.KeyDown(KeyCode.LeftShift);
        for (var i = 0; i < 5; i++) Key(KeyCode.LeftArrow);
        InputFeed.KeyUp(KeyCode.LeftShift);
        Chord(KeyCode.LeftControl, KeyCode.C);
        Assert.Equal("world", Clipboard.GetText());
        Chord(KeyCode.LeftControl, KeyCode.X);
        Assert.Equal("hello ", field.Text);
        // Moves the caret to the start, so the paste lands in front of "hello " and not where the
        // cut was made.
        Key(KeyCode.Home);
        Chord(KeyCode.LeftControl, KeyCode.V);
        Assert.Equal("worldhello ", field.Text);

        Chord(KeyCode.LeftControl, KeyCode.A);
        Key(KeyCode.Delete);
        Assert.Equal("", field.Text);
        Assert.True(field.Placeholder!.Enabled);
    }

    /// <summary>
    /// Characters are filtered one by one rather than the whole input being refused. In "-1a2-3.4"
    /// the leading minus stays while the letter, the second minus and the dot go; a decimal number
    /// keeps its first dot alone.
    /// </summary>
    [Theory]
    [InlineData(InputContentType.Standard, 0, "a-1.2-b", "a-1.2-b")]
    [InlineData(InputContentType.Standard, 4, "abcdef", "abcd")]
    [InlineData(InputContentType.IntegerNumber, 0, "-1a2-3.4", "-1234")]
    [InlineData(InputContentType.DecimalNumber, 0, "1.2.3x", "1.23")]
    [InlineData(InputContentType.IntegerNumber, 3, "98765", "987")]
    public void Typing_keeps_what_the_content_type_and_the_limit_allow(InputContentType type, int limit, string typed, string expected)
    {
        var field = MakeField(type, limit);
        Tap(Centre);

        Type(typed);

        Assert.Equal(expected, field.Text);
    }

    [Fact]
    public void A_password_is_masked_and_never_copied()
    {
        var field = MakeField(InputContentType.Password);
        // Puts a known text on the clipboard, so a copy from the password field would show up as a
        // change.
        Clipboard.SetText("before");
        Tap(Centre);
        Type("secret");
        Chord(KeyCode.LeftControl, KeyCode.A);
        Chord(KeyCode.LeftControl, KeyCode.C);

        Assert.Equal("secret", field.Text);
        Assert.Equal("******", field.TextComponent!.Value);
        Assert.Equal("before", Clipboard.GetText());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Editing_ends_with_return_or_a_press_elsewhere_and_reports_the_text(bool byReturn)
    {
        var field = MakeField();
        var ended = new List<string>();
        field.onEndEdit.AddListener(ended.Add);
        Tap(Centre);
        Type("done");

        if (byReturn) Key(KeyCode.Return);
        else Tap(new Vector2(10, 10));
        // Typed after editing has ended; it must not reach the text or cause a second report.
        Type("more");

        Assert.Equal(["done"], ended);
        Assert.False(field.IsFocused);
        Assert.Equal("done", field.Text);
        Assert.Null(Events.CurrentSelected);
    }

    [Fact]
    public void Return_in_a_multi_line_field_starts_a_new_line()
    {
        var field = MakeField();
        // Without this, Return ends editing, as the test above shows.
        field.LineType = InputLineType.MultiLineNewline;
        Tap(Centre);

        Type("a");
        Key(KeyCode.Return);
        Type("b");

        Assert.Equal("a\nb", field.Text);
        Assert.True(field.IsFocused);
    }

    [Fact]
    public void The_caret_follows_the_text_and_blinks()
    {
        var field = MakeField();
        // At this rate the caret changes between shown and hidden every two frames. The frame
        // counts below depend on the frame length of the fixture.
        field.CaretBlinkRate = 1f;
        Tap(Centre);
        // Finds the caret as the label's first child, so this lookup depends on the order in which
        // the field creates its children.
        var caret = field.TextComponent!.Transform.GetChild(0).SceneObject.GetComponent<Image>()!;
        var empty = caret.RectTransform.AnchoredPosition.X;
        Type("abc");
        Assert.True(caret.RectTransform.AnchoredPosition.X > empty);
        Assert.True(caret.Enabled);

        RunFrames(2);
        Assert.False(caret.Enabled);
        RunFrames(2);
        Assert.True(caret.Enabled);

        // Shift with Home selects back to the start; while a selection exists the caret is hidden
        // and the selection image is shown instead.
        InputFeed.KeyDown(KeyCode.LeftShift);
        Key(KeyCode.Home);
        Assert.False(caret.Enabled);
        Assert.Contains(field.TextComponent.GetComponentsInChildren<Image>(), i => i.Enabled && i.SceneObject.Name == "Selection");
    }

    [Fact]
    public void A_press_and_drag_over_the_text_place_the_caret_and_select()
    {
        var field = MakeField();
        Tap(Centre);
        Type("abcdef");

        var left = field.TextComponent!.RectTransform.GetWorldCorners()[0].X;
        // One pixel inside the label's left edge falls on the first half of the "a", so the caret
        // goes before it.
        Press(new Vector2(left + 1, 300));
        Assert.Equal(0, field.CaretPosition);
        // Far beyond the field's right edge: the drag goes on outside the field, and the caret
        // stops at the end of the text, 6.
        MoveTo(new Vector2(left + 400, 300));
        Release(new Vector2(left + 400, 300));

        Assert.Equal(0, field.SelectionAnchorPosition);
        Assert.Equal(6, field.CaretPosition);
    }
}
