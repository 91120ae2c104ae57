/*
 * Collects the fields of one JSON record and builds the ink object that they describe. The reader
 * calls Set once for each scalar field, in whatever order they arrive, and assigns List and
 * Origins directly; ToObject then picks the object from the fields that are present. Set reports a
 * bad field as text instead of throwing, so the caller must look at its result. As a mutable
 * struct it has to stay in one variable or go by reference, since a copy would miss the fields set
 * later.
 */
namespace Brim.Ink;

/// <summary>The fields of one JSON record of a container, gathered as they stream by and then turned into its object.</summary>
internal struct RecordFields
{
    /// <summary>
    /// Each holds the text under one key, and null means that the key was absent, which is how
    /// ToObject tells the record's type.
    /// </summary>
    private string? _divert, _function, _tunnel, _external, _divertTarget, _pointer, _read, _count, _global, _temp, _choice, _tag;
    /// <summary>
    /// _any records that some key other than "#f" and "#n" was seen, which IsTerminator relies on.
    /// </summary>
    private bool _variable, _conditional, _reassign, _any;
    /// <summary>
    /// These are nullable so that ToObject can tell a missing number from a zero and supply the
    /// default itself.
    /// </summary>
    private int? _context, _externalArgs, _choiceFlags;

    public int? CountFlags { get; private set; }
    public string? ContainerName { get; private set; }
    /// <summary>
    /// This does not pass through Set and so does not raise _any; IsTerminator tests it separately.
    /// </summary>
    public InkList? List { get; set; }
    public List<string>? Origins { get; set; }

    /// <summary>A container's trailing record: empty, or only its flags and name.</summary>
    public readonly bool IsTerminator => !_any && List is null;

    /// <summary>Takes one scalar field; gives what is wrong with it (a key that means nothing in the format, a value of the wrong kind), or null.</summary>
    public string? Set(string key, object? value)
    {
        // Flags and name return before _any is set, because a record that holds only these
        // describes the container and not an object in it.
        switch (key)
        {
            case "#f":
                var badFlags = Int(key, value, out var flags);
                CountFlags = flags;
                return badFlags;
            case "#n":
                var badName = Text(key, value, out var name);
                ContainerName = name;
                return badName;
        }
        // This is set before the key is checked, so an unknown or malformed field also stops the
        // record from passing as a terminator.
        _any = true;
        return key switch
        {
            "->" => Text(key, value, out _divert),
            "f()" => Text(key, value, out _function),
            "->t->" => Text(key, value, out _tunnel),
            "x()" => Text(key, value, out _external),
            "^->" => Text(key, value, out _divertTarget),
            "^var" => Text(key, value, out _pointer),
            "VAR?" => Text(key, value, out _read),
            "CNT?" => Text(key, value, out _count),
            "VAR=" => Text(key, value, out _global),
            "temp=" => Text(key, value, out _temp),
            "*" => Text(key, value, out _choice),
            "#" => Text(key, value, out _tag),
            "var" => Flag(key, value, out _variable),
            "c" => Flag(key, value, out _conditional),
            "re" => Flag(key, value, out _reassign),
            "ci" => Int(key, value, out _context),
            "exArgs" => Int(key, value, out _externalArgs) ?? (_externalArgs < 0 ? "field \"exArgs\" is negative" : null),
            "flg" => Int(key, value, out _choiceFlags),
            _ => $"unknown field \"{key}\"",
        };
    }

    /// <summary>
    /// Gives null when the value is text and the complaint otherwise; a JSON null counts as the
    /// wrong kind.
    /// </summary>
    private static string? Text(string key, object? value, out string? text)
    {
        text = value as string;
        return text is null ? $"field \"{key}\" must be text" : null;
    }

    /// <summary>
    /// An explicit false is valid and leaves the same flag as a missing field.
    /// </summary>
    private static string? Flag(string key, object? value, out bool flag)
    {
        flag = value is true;
        return value is bool ? null : $"field \"{key}\" must be true or false";
    }

    /// <summary>
    /// Only a long within the range of an int passes: 2147483647 is taken, while 2147483648 or a
    /// floating-point 3.0 is refused and leaves null.
    /// </summary>
    private static string? Int(string key, object? value, out int? number)
    {
        number = value is long n && n is >= int.MinValue and <= int.MaxValue ? (int)n : null;
        return number is null ? $"field \"{key}\" must be a whole number of 32 bits" : null;
    }

    /// <summary>
    /// The first key that matches decides, so the order of these tests ranks the keys should a
    /// record hold several. Modifiers such as "var" or "c" make no object alone, and the result is
    /// then null.
    /// </summary>
    public readonly InkObject? ToObject()
    {
        if (_divertTarget is not null) return new DivertTargetValue(new InkPath(_divertTarget));
        // A context of -1 marks the frame as not yet known; Story.Step finds it when the value is
        // pushed.
        if (_pointer is not null) return new VariablePointerValue(_pointer, _context ?? -1);
        if (_divert is not null) return Divert(_divert, null);
        if (_function is not null) return Divert(_function, PushPopType.Function);
        if (_tunnel is not null) return Divert(_tunnel, PushPopType.Tunnel);
        if (_external is not null)
        {
            return new Divert { TargetPathText = _external, IsExternal = true, ExternalArgs = _externalArgs ?? 0, IsConditional = _conditional };
        }
        if (_choice is not null) return new ChoicePoint { TargetPathText = _choice, Flags = _choiceFlags ?? 0 };
        if (_read is not null) return new VariableReference { Name = _read };
        // The path goes into CountPathText and not Name, and Story reads a visit count instead of
        // a variable when it finds it there.
        if (_count is not null) return new VariableReference { CountPathText = _count };
        // Without "re" the assignment declares a new variable; with it, an existing one is
        // changed.
        if (_global is not null) return new VariableAssignment { Name = _global, IsGlobal = true, IsNewDeclaration = !_reassign };
        if (_temp is not null) return new VariableAssignment { Name = _temp, IsGlobal = false, IsNewDeclaration = !_reassign };
        if (_tag is not null) return new Tag(_tag);
        if (List is not null)
        {
            // An empty list has no items to show which lists it belongs to. The origins keep that,
            // and LIST_ALL and LIST_INVERT draw from them.
            if (List.Count == 0 && Origins is not null) List.SetInitialOrigins(Origins);
            return new ListValue(List);
        }
        return null;
    }

    /// <summary>
    /// With "var" the text names a variable that holds the target: "-&gt;" with "x" sets
    /// VariableName to "x" and leaves TargetPathText null. Exactly one of the two is set.
    /// </summary>
    private readonly Divert Divert(string target, PushPopType? push) => new()
    {
        TargetPathText = _variable ? null : target,
        VariableName = _variable ? target : null,
        IsConditional = _conditional,
        PushType = push,
    };
}
