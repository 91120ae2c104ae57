namespace Brim.Engine;

/// <summary>How a <see cref="Typewriter"/> reveals text. Scripts make one and hand it to the typewriter.</summary>
[Serializable]
public sealed class TypewriterOptions
{
    /// <summary>Characters revealed per second; 0 or less reveals the whole text at once.</summary>
    public float charactersPerSecond = 30f;

    /// <summary>Extra seconds of waiting after each punctuation mark.</summary>
    public float punctuationPause = 0.25f;

    /// <summary>The characters that pause.</summary>
    public string punctuation = "，。！？；：、…—,.!?;:";

    /// <summary>Whether <see cref="Typewriter.Skip"/> may end the typing early.</summary>
    public bool skippable = true;

    /// <summary>Whether the typing runs on real time, unaffected by the time scale.</summary>
    public bool unscaledTime;

    public TypewriterOptions() { }

    public TypewriterOptions(float charactersPerSecond, float punctuationPause = 0.25f, bool skippable = true)
    {
        this.charactersPerSecond = charactersPerSecond;
        this.punctuationPause = punctuationPause;
        this.skippable = skippable;
    }
}

/// <summary>
/// Reveals the text on the same object character by character. The text is laid out whole from the start, so lines
/// do not jump while it types; markup is never cut, since only its characters are counted.
/// </summary>
public sealed class Typewriter : UIBehaviour
{
    [SerializeField] private TypewriterOptions options = new();

    private bool _typing;
    private int _shown;
    private int _total;
    private double _clock;
    private double _nextAt;

    /// <summary>How the text is revealed.</summary>
    public TypewriterOptions Options
    {
        get => options;
        set => options = value ?? new TypewriterOptions();
    }

    /// <summary>Called once each time a typing ends, whether it ran out or was skipped.</summary>
    public Action? OnComplete { get; set; }

    public bool IsTyping => _typing;

    /// <summary>True while typing and the options allow skipping.</summary>
    public bool IsSkippable => _typing && options.skippable;

    /// <summary>Characters revealed so far.</summary>
    public int RevealedCount => _typing ? _shown : Target?.CharacterCount ?? 0;

    /// <summary>The text this typewriter reveals: the one on its object.</summary>
    public Text? Target => GetComponent<Text>();

    /// <summary>Sets the text and hides all of it, without typing.</summary>
    public void SetText(string text)
    {
        var target = RequireTarget();
        _typing = false;
        target.Value = text;
        target.MaxVisibleCharacters = 0;
    }

    /// <summary>Types the text that is on the object now, from its first character.</summary>
    public void Type()
    {
        var target = RequireTarget();
        _total = target.CharacterCount;
        _shown = 0;
        _clock = 0;
        _nextAt = 0;
        _typing = true;
        target.MaxVisibleCharacters = 0;
        Advance(0);
    }

    /// <summary>Sets the text and types it; <paramref name="onComplete"/>, when given, becomes the completion callback.</summary>
    public void Type(string text, Action? onComplete = null)
    {
        if (onComplete is not null) OnComplete = onComplete;
        RequireTarget().Value = text;
        Type();
    }

    /// <summary>Ends the typing at once, showing the whole text, when skipping is allowed. True when it skipped.</summary>
    public bool Skip()
    {
        if (!IsSkippable) return false;
        Complete();
        return true;
    }

    protected internal override void Update()
    {
        if (!_typing) return;
        Advance(options.unscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime);
    }

    private void Advance(float seconds)
    {
        var target = Target;
        if (target is null)
        {
            _typing = false;
            return;
        }
        if (options.charactersPerSecond <= 0f)
        {
            Complete();
            return;
        }
        _clock += seconds;
        var step = 1.0 / options.charactersPerSecond;
        while (_shown < _total && _clock >= _nextAt)
        {
            var revealed = target.CharacterAt(_shown);
            _shown++;
            _nextAt += step;
            if (options.punctuation is { Length: > 0 } marks && revealed <= char.MaxValue && marks.Contains((char)revealed))
                _nextAt += options.punctuationPause;
        }
        if (_shown >= _total) Complete();
        else target.MaxVisibleCharacters = _shown;
    }

    private void Complete()
    {
        _typing = false;
        if (Target is { } target) target.MaxVisibleCharacters = -1;
        var callback = OnComplete;
        if (callback is null) return;
        try
        {
            callback();
        }
        catch (Exception e)
        {
            EngineLog.Exception(e);
        }
    }

    private Text RequireTarget() =>
        Target ?? throw new InvalidOperationException($"The typewriter on '{Name}' needs a Text on the same object.");
}
