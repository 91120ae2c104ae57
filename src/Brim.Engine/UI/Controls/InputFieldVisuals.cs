using System.Numerics;

namespace Brim.Engine;

/// <summary>
/// The caret and the selection of an input field, drawn as image quads under its text: they are children of the
/// text's object, anchored at its pivot, so their positions are in the text's own local space. Being children, they
/// draw over the glyphs: the selection colour is meant to be translucent.
/// </summary>
internal sealed class InputFieldVisuals
{
    private readonly List<Image> _selection = new();
    private Image? _caret;

    /// <summary>Hides everything (the field is not being edited).</summary>
    public void Hide()
    {
        if (EngineObject.IsAlive(_caret)) _caret.Enabled = false;
        foreach (var quad in _selection)
        {
            if (EngineObject.IsAlive(quad)) quad.Enabled = false;
        }
    }

    public void ShowCaret(Text text, Vector2 top, float height, float width, Color color, bool visible)
    {
        _caret = Ensure(_caret, text, "Caret");
        _caret.Color = color;
        Place(_caret, text, new Rect(top.X, top.Y - height, width, height));
        _caret.Enabled = visible;
    }

    /// <summary>One quad per line of the selection: <paramref name="lines"/> holds each line's left top and right x.</summary>
    public void ShowSelection(Text text, ReadOnlySpan<(Vector2 LeftTop, float Right)> lines, float height, Color color)
    {
        for (var i = 0; i < lines.Length; i++)
        {
            if (i == _selection.Count) _selection.Add(Ensure(null, text, "Selection"));
            var quad = _selection[i] = Ensure(_selection[i], text, "Selection");
            quad.Color = color;
            var (leftTop, right) = lines[i];
            Place(quad, text, new Rect(leftTop.X, leftTop.Y - height, MathF.Max(0f, right - leftTop.X), height));
            quad.Enabled = true;
        }
        for (var i = lines.Length; i < _selection.Count; i++)
        {
            if (EngineObject.IsAlive(_selection[i])) _selection[i].Enabled = false;
        }
    }

    private static Image Ensure(Image? image, Text text, string name)
    {
        if (EngineObject.IsAlive(image)) return image;
        var o = new SceneObject(name, typeof(RectTransform));
        o.Transform.SetParent(text.Transform, worldPositionStays: false);
        var made = o.AddComponent<Image>();
        made.RaycastTarget = false;
        return made;
    }

    private static void Place(Image image, Text text, Rect local)
    {
        var rect = image.RectTransform;
        rect.AnchorMin = rect.AnchorMax = text.RectTransform.Pivot;
        rect.Pivot = Vector2.Zero;
        rect.SizeDelta = local.Size;
        rect.AnchoredPosition = local.Min;
    }
}
