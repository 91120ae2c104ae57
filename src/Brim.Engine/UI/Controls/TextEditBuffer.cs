using System.Text;

namespace Brim.Engine;

/// <summary>
/// The text of an input field with its caret and selection, as string indices: the selection runs between the
/// anchor and the caret, in either order. Every edit replaces the selection.
/// </summary>
internal sealed class TextEditBuffer
{
    private readonly StringBuilder _text = new();

    public string Text { get; private set; } = "";

    /// <summary>Where the caret is: typing inserts here.</summary>
    public int Caret { get; private set; }

    /// <summary>The other end of the selection; equal to the caret when nothing is selected.</summary>
    public int Anchor { get; private set; }

    public bool HasSelection => Caret != Anchor;

    public int SelectionStart => Math.Min(Caret, Anchor);

    public int SelectionEnd => Math.Max(Caret, Anchor);

    public string SelectedText => Text[SelectionStart..SelectionEnd];

    public void Reset(string text)
    {
        _text.Clear().Append(text);
        Text = text;
        Caret = Anchor = Math.Min(Caret, text.Length);
    }

    /// <summary>Puts the caret at an index; with <paramref name="extend"/> the anchor stays, selecting what lies between.</summary>
    public void MoveTo(int index, bool extend)
    {
        Caret = Math.Clamp(index, 0, Text.Length);
        if (!extend) Anchor = Caret;
    }

    public void SelectAll()
    {
        Anchor = 0;
        Caret = Text.Length;
    }

    /// <summary>One character left or right; without extending, a selection collapses to its edge instead.</summary>
    public void Step(int direction, bool extend)
    {
        if (HasSelection && !extend)
        {
            MoveTo(direction < 0 ? SelectionStart : SelectionEnd, extend: false);
            return;
        }
        var at = Caret;
        if (direction < 0 && at > 0) at -= at > 1 && char.IsLowSurrogate(Text[at - 1]) && char.IsHighSurrogate(Text[at - 2]) ? 2 : 1;
        else if (direction > 0 && at < Text.Length) at += at + 1 < Text.Length && char.IsHighSurrogate(Text[at]) && char.IsLowSurrogate(Text[at + 1]) ? 2 : 1;
        MoveTo(at, extend);
    }

    /// <summary>Replaces the selection with <paramref name="insert"/>; false when nothing changed.</summary>
    public bool Replace(string insert)
    {
        if (!HasSelection && insert.Length == 0) return false;
        var start = SelectionStart;
        _text.Remove(start, SelectionEnd - start).Insert(start, insert);
        Text = _text.ToString();
        Caret = Anchor = start + insert.Length;
        return true;
    }

    /// <summary>Deletes the selection, or the character before (<paramref name="direction"/> -1) or after (1) the caret.</summary>
    public bool Erase(int direction)
    {
        if (!HasSelection)
        {
            Step(direction, extend: true);
            if (!HasSelection) return false;
        }
        return Replace("");
    }
}
