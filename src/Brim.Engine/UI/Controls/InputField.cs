using System.Numerics;

namespace Brim.Engine;

/// <summary>What an input field accepts, and how it shows it.</summary>
public enum InputContentType
{
    Standard,
    /// <summary>Digits, with one minus sign in front.</summary>
    IntegerNumber,
    /// <summary>Digits and one decimal point, with one minus sign in front.</summary>
    DecimalNumber,
    /// <summary>Anything, shown as asterisks and never copied out.</summary>
    Password,
}

public enum InputLineType
{
    /// <summary>One line: Return ends the editing.</summary>
    SingleLine,
    /// <summary>Return starts a new line.</summary>
    MultiLineNewline,
}

/// <summary>
/// An editable text. A press on it starts the editing (it becomes the selected object); a press elsewhere, or Return
/// on a single line, ends it and reports <see cref="onEndEdit"/>. While editing it reads the typed characters and the
/// editing keys: Backspace, Delete, the arrows, Home and End (with Shift to select), and Ctrl+A, C, X and V for the
/// selection and the clipboard. It shows its text through <see cref="TextComponent"/>, its
/// <see cref="Placeholder"/> while empty, and draws the caret and selection as quads under the text.
/// </summary>
public sealed class InputField : Selectable, IUpdateSelectedHandler, IBeginDragHandler, IDragHandler
{
    public sealed class OnChangeEvent : UIEvent<string>;

    public sealed class SubmitEvent : UIEvent<string>;

    [SerializeField] private Text? textComponent;
    [SerializeField] private Graphic? placeholder;
    [SerializeField] private string text = "";
    [SerializeField] private int characterLimit;
    [SerializeField] private InputContentType contentType;
    [SerializeField] private InputLineType lineType;
    [SerializeField] private float caretBlinkRate = 0.85f;
    [SerializeField] private float caretWidth = 1f;
    [SerializeField] private Color caretColor = new(0.2f, 0.2f, 0.2f);
    [SerializeField] private Color selectionColor = new(0.66f, 0.8f, 1f, 0.75f);

    private readonly TextEditBuffer _buffer = new();
    private readonly InputFieldVisuals _visuals = new();
    private (Vector2 LeftTop, float Right)[] _lines = new (Vector2, float)[4];
    private OnChangeEvent _onValueChanged = new();
    private SubmitEvent _onEndEdit = new();
    private bool _focused;
    private float _blinkStart;
    private bool _visualsStale = true;

    public OnChangeEvent onValueChanged
    {
        get => _onValueChanged;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _onValueChanged = value;
        }
    }

    /// <summary>Raised with the text when the editing ends.</summary>
    public SubmitEvent onEndEdit
    {
        get => _onEndEdit;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _onEndEdit = value;
        }
    }

    public Text? TextComponent { get => textComponent; set { textComponent = value; ShowText(); } }

    public Graphic? Placeholder { get => placeholder; set { placeholder = value; ShowText(); } }

    /// <summary>The text; setting it keeps only what the content type and the character limit allow.</summary>
    public string Text
    {
        get => text;
        set => SetText(value, notify: true);
    }

    /// <summary>The most characters the text may hold; 0 for no limit.</summary>
    public int CharacterLimit
    {
        get => characterLimit;
        set
        {
            characterLimit = Math.Max(0, value);
            SetText(text, notify: true);
        }
    }

    public InputContentType ContentType { get => contentType; set { contentType = value; SetText(text, notify: true); } }

    public InputLineType LineType { get => lineType; set => lineType = value; }

    /// <summary>Caret blinks per second; 0 keeps it on.</summary>
    public float CaretBlinkRate { get => caretBlinkRate; set => caretBlinkRate = Math.Max(0f, value); }

    public float CaretWidth { get => caretWidth; set { caretWidth = value; _visualsStale = true; } }

    public Color CaretColor { get => caretColor; set { caretColor = value; _visualsStale = true; } }

    public Color SelectionColor { get => selectionColor; set { selectionColor = value; _visualsStale = true; } }

    public bool IsFocused => _focused;

    public bool MultiLine => lineType != InputLineType.SingleLine;

    public int CaretPosition { get => _buffer.Caret; set => Select(value, value); }

    public int SelectionAnchorPosition => _buffer.Anchor;

    /// <summary>Selects the text between two indices (the caret goes to <paramref name="caret"/>).</summary>
    public void Select(int anchor, int caret)
    {
        _buffer.MoveTo(anchor, extend: false);
        _buffer.MoveTo(caret, extend: true);
        Touched();
    }

    /// <summary>Starts editing, as a press on the field does.</summary>
    public void ActivateInputField()
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        EventSystem.Current.SetSelected(SceneObject);
        if (_focused) return;
        _focused = true;
        _buffer.Reset(text);
        _buffer.MoveTo(text.Length, extend: false);
        Touched();
    }

    /// <summary>Ends editing and reports <see cref="onEndEdit"/>.</summary>
    public void DeactivateInputField()
    {
        if (!_focused) return;
        _focused = false;
        _visuals.Hide();
        _onEndEdit.Invoke(text);
        if (ReferenceEquals(EventSystem.Current.CurrentSelected, SceneObject)) EventSystem.Current.SetSelected(null);
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        SetText(text, notify: false);
    }

    protected internal override void OnDisable()
    {
        DeactivateInputField();
        base.OnDisable();
    }

    public override void OnSelect(BaseEventData eventData)
    {
        base.OnSelect(eventData);
        ActivateInputField();
    }

    public override void OnDeselect(BaseEventData eventData)
    {
        DeactivateInputField();
        base.OnDeselect(eventData);
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (eventData.Button != PointerButton.Primary || !_focused) return;
        var shift = Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift);
        _buffer.MoveTo(IndexAt(eventData.Position), extend: shift);
        Touched();
    }

    public void OnBeginDrag(PointerEventData eventData) => OnDrag(eventData);

    public void OnDrag(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Primary || !_focused) return;
        _buffer.MoveTo(IndexAt(eventData.Position), extend: true);
        Touched();
    }

    public void OnUpdateSelected(BaseEventData eventData)
    {
        if (!_focused) return;
        if (!IsInteractable())
        {
            DeactivateInputField();
            return;
        }
        HandleKeys();
        var typed = Input.InputString;
        if (typed.Length > 0) Insert(typed);
        if (_visualsStale) ShowEditing();
        else ShowCaretBlink();
    }

    private void HandleKeys()
    {
        var shift = Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift);
        var command = Input.GetKey(KeyCode.LeftControl) || Input.GetKey(KeyCode.RightControl)
            || Input.GetKey(KeyCode.LeftCommand) || Input.GetKey(KeyCode.RightCommand);
        if (command)
        {
            if (Input.GetKeyDown(KeyCode.A))
            {
                _buffer.SelectAll();
                Touched();
            }
            if ((Input.GetKeyDown(KeyCode.C) || Input.GetKeyDown(KeyCode.X)) && _buffer.HasSelection && contentType != InputContentType.Password)
                Clipboard.SetText(_buffer.SelectedText);
            if (Input.GetKeyDown(KeyCode.X) && contentType != InputContentType.Password) Edited(_buffer.Replace(""));
            if (Input.GetKeyDown(KeyCode.V)) Insert(Clipboard.GetText());
        }
        if (Input.GetKeyDown(KeyCode.Backspace)) Edited(_buffer.Erase(-1));
        if (Input.GetKeyDown(KeyCode.Delete)) Edited(_buffer.Erase(1));
        if (Input.GetKeyDown(KeyCode.LeftArrow)) Moved(() => _buffer.Step(-1, shift));
        if (Input.GetKeyDown(KeyCode.RightArrow)) Moved(() => _buffer.Step(1, shift));
        if (Input.GetKeyDown(KeyCode.Home)) Moved(() => _buffer.MoveTo(LineStart(_buffer.Caret), shift));
        if (Input.GetKeyDown(KeyCode.End)) Moved(() => _buffer.MoveTo(LineEnd(_buffer.Caret), shift));
        if (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter))
        {
            if (MultiLine) Insert("\n");
            else DeactivateInputField();
        }
        if (Input.GetKeyDown(KeyCode.Escape)) DeactivateInputField();
    }

    private void Moved(Action move)
    {
        move();
        Touched();
    }

    /// <summary>Inserts what the content type allows of <paramref name="input"/>, up to the character limit.</summary>
    private void Insert(string input)
    {
        if (!_focused) return;
        var kept = new System.Text.StringBuilder();
        var before = _buffer.Text.Remove(_buffer.SelectionStart, _buffer.SelectionEnd - _buffer.SelectionStart);
        var at = _buffer.SelectionStart;
        foreach (var c in input)
        {
            var candidate = c == '\r' ? '\n' : c;
            if (candidate == '\n' && !MultiLine) continue;
            if (char.IsControl(candidate) && candidate != '\n') continue;
            if (characterLimit > 0 && before.Length + kept.Length >= characterLimit) break;
            if (!Accepts(before, at, kept.ToString(), candidate)) continue;
            kept.Append(candidate);
        }
        Edited(kept.Length > 0 && _buffer.Replace(kept.ToString()));
    }

    private bool Accepts(string rest, int at, string pending, char c)
    {
        var whole = rest.Insert(at, pending);
        var index = at + pending.Length;
        return contentType switch
        {
            InputContentType.IntegerNumber => char.IsAsciiDigit(c) || (c == '-' && index == 0 && !whole.Contains('-')),
            InputContentType.DecimalNumber => char.IsAsciiDigit(c) || (c == '-' && index == 0 && !whole.Contains('-'))
                || (c == '.' && !whole.Contains('.')),
            _ => true,
        };
    }

    private void Edited(bool changed)
    {
        if (!changed) return;
        text = _buffer.Text;
        ShowText();
        Touched();
        _onValueChanged.Invoke(text);
    }

    private void SetText(string? value, bool notify)
    {
        value ??= "";
        var filtered = Filter(value);
        var changed = filtered != text;
        text = filtered;
        if (_focused) _buffer.Reset(text);
        ShowText();
        Touched();
        if (changed && notify) _onValueChanged.Invoke(text);
    }

    private string Filter(string value)
    {
        if (!MultiLine) value = value.Replace("\r", "").Replace("\n", "");
        if (contentType is InputContentType.IntegerNumber or InputContentType.DecimalNumber)
        {
            var kept = new System.Text.StringBuilder();
            foreach (var c in value)
            {
                if (Accepts(kept.ToString(), kept.Length, "", c)) kept.Append(c);
            }
            value = kept.ToString();
        }
        return characterLimit > 0 && value.Length > characterLimit ? value[..characterLimit] : value;
    }

    private void Touched()
    {
        _visualsStale = true;
        _blinkStart = Time.UnscaledSinceStart;
    }

    /// <summary>The text as drawn: a password shows one asterisk per character, so glyphs and characters still pair up.</summary>
    private string Shown => contentType == InputContentType.Password ? new string('*', CharacterIndex(text.Length)) : text;

    private void ShowText()
    {
        if (IsAlive(textComponent))
        {
            textComponent.SupportRichText = false;
            textComponent.Value = Shown;
        }
        if (IsAlive(placeholder)) placeholder.Enabled = text.Length == 0;
    }

    private bool CaretOn => caretBlinkRate <= 0f || (Time.UnscaledSinceStart - _blinkStart) * caretBlinkRate % 1f < 0.5f;

    private void ShowCaretBlink()
    {
        if (!IsAlive(textComponent) || _buffer.HasSelection) return;
        var (top, height) = CaretPlace(_buffer.Caret);
        _visuals.ShowCaret(textComponent, top, height, caretWidth, caretColor, CaretOn);
    }

    private void ShowEditing()
    {
        _visualsStale = false;
        if (!IsAlive(textComponent)) return;
        if (!_buffer.HasSelection)
        {
            _visuals.ShowSelection(textComponent, [], 0f, selectionColor);
            ShowCaretBlink();
            return;
        }
        _visuals.ShowCaret(textComponent, Vector2.Zero, 0f, 0f, caretColor, visible: false);
        var count = 0;
        var (start, height) = CaretPlace(_buffer.SelectionStart);
        var (end, _) = CaretPlace(_buffer.SelectionEnd);
        var rect = textComponent.RectTransform.Rect;
        // Each line from the start's to the end's: the first from the start, the last up to the end, the rest whole.
        for (var top = start.Y; top >= end.Y - 0.5f && count < 256; top -= height)
        {
            var left = count == 0 ? start.X : rect.XMin;
            var right = MathF.Abs(top - end.Y) < 0.5f ? end.X : rect.XMax;
            if (count == _lines.Length) Array.Resize(ref _lines, count * 2);
            _lines[count++] = (new Vector2(left, top), right);
            if (height <= 0f) break;
        }
        _visuals.ShowSelection(textComponent, _lines.AsSpan(0, count), height, selectionColor);
    }

    /// <summary>The top of the caret before the character at a string index, in the text's local space, and the line's height.</summary>
    private (Vector2 Top, float Height) CaretPlace(int index)
    {
        var label = textComponent!;
        var f = label.EffectiveFont;
        var height = f is null ? label.FontSize : f.Metrics.LineHeight(label.FontSize) * label.LineSpacing;
        var glyphs = label.LaidGlyphs;
        var rect = label.RectTransform.Rect;
        var character = CharacterIndex(index);
        foreach (var g in glyphs)
        {
            if (g.CharacterIndex == character) return (new Vector2(g.X, g.Top), height);
        }
        for (var i = glyphs.Length - 1; i >= 0; i--)
        {
            var g = glyphs[i];
            if (g.CharacterIndex >= character) continue;
            // After a line break the caret starts the next line.
            return index > 0 && index <= text.Length && text[index - 1] == '\n'
                ? (new Vector2(rect.XMin, g.Top - height), height)
                : (new Vector2(g.X + g.Advance, g.Top), height);
        }
        return (new Vector2(rect.XMin, rect.YMax), height);
    }

    /// <summary>The text's count of characters (line breaks and the low halves of pairs not counted) before a string index.</summary>
    private int CharacterIndex(int index)
    {
        var n = 0;
        for (var i = 0; i < index && i < text.Length; i++)
        {
            if (text[i] != '\n' && !char.IsLowSurrogate(text[i])) n++;
        }
        return n;
    }

    /// <summary>The string index the caret takes for a screen point: before the glyph whose middle lies right of it.</summary>
    private int IndexAt(Vector2 screenPoint)
    {
        if (!IsAlive(textComponent) || text.Length == 0) return 0;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(textComponent.RectTransform, screenPoint, out var local)) return _buffer.Caret;
        var glyphs = textComponent.LaidGlyphs;
        var (_, height) = CaretPlace(0);
        var best = -1;
        var bestDistance = float.MaxValue;
        var after = false;
        foreach (var g in glyphs)
        {
            var dy = local.Y > g.Top ? local.Y - g.Top : local.Y < g.Top - height ? g.Top - height - local.Y : 0f;
            var mid = g.X + g.Advance * 0.5f;
            var distance = dy * 10000f + MathF.Abs(local.X - mid);
            if (distance >= bestDistance) continue;
            bestDistance = distance;
            best = g.CharacterIndex;
            after = local.X > mid;
        }
        return best < 0 ? text.Length : StringIndex(best + (after ? 1 : 0));
    }

    private int StringIndex(int character)
    {
        var n = 0;
        for (var i = 0; i < text.Length; i++)
        {
            if (text[i] == '\n' || char.IsLowSurrogate(text[i])) continue;
            if (n++ == character) return i;
        }
        return text.Length;
    }

    private int LineStart(int index)
    {
        var i = text.LastIndexOf('\n', Math.Max(0, index - 1));
        return index == 0 || i < 0 ? 0 : i + 1;
    }

    private int LineEnd(int index)
    {
        var i = text.IndexOf('\n', index);
        return i < 0 ? text.Length : i;
    }
}
