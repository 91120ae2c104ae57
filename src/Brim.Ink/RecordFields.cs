/*
 * Gathers the fields of a JSON record and turns them into one runtime object. The caller passes
 * scalar fields to Set in the order the record has them, stores a list and its origins through the
 * properties, and calls ToObject at the end. Nothing is built while fields arrive, because a
 * modifier such as "var", "c" or "re" may come after the key it changes. This is a mutable struct,
 * so it has to be filled in place: a copy taken midway does not see later calls to Set.
 */
using System.Globalization;

namespace Brim.Ink;

/// <summary>The fields of one JSON record of a container, gathered as they stream by and then turned into its object.</summary>
internal struct RecordFields
{
    private string? _divert, _function, _tunnel, _external, _divertTarget, _pointer, _read, _count, _global, _temp, _choice, _tag;
    private bool _variable, _conditional, _reassign, _any;
    private int? _context, _externalArgs, _choiceFlags;

    public int? CountFlags { get; private set; }
    public string? ContainerName { get; private set; }
    public InkList? List { get; set; }
    public List<string>? Origins { get; set; }

    /// <summary>A container's trailing record: empty, or only its flags and name.</summary>
    public readonly bool IsTerminator => !_any && List is null;

    /// <summary>Takes one scalar field; false when the key means nothing in the format.</summary>
    public bool Set(string key, object? value)
    {
        // These two keys return before _any is set, so a record holding nothing else still counts
        // as a terminator.
        switch (key)
        {
            case "#f": CountFlags = Int(value); return true;
            case "#n": ContainerName = (string?)value; return true;
        }
        // Set even when the key turns out to be unknown, so such a record is not mistaken for a
        // terminator.
        _any = true;
        switch (key)
        {
            case "->": _divert = (string?)value; break;
            case "f()": _function = (string?)value; break;
            case "->t->": _tunnel = (string?)value; break;
            case "x()": _external = (string?)value; break;
            case "^->": _divertTarget = (string?)value; break;
            case "^var": _pointer = (string?)value; break;
            case "VAR?": _read = (string?)value; break;
            case "CNT?": _count = (string?)value; break;
            case "VAR=": _global = (string?)value; break;
            case "temp=": _temp = (string?)value; break;
            case "*": _choice = (string?)value; break;
            case "#": _tag = (string?)value; break;
            case "var": _variable = value is true; break;
            case "c": _conditional = value is true; break;
            case "re": _reassign = value is true; break;
            case "ci": _context = Int(value); break;
            case "exArgs": _externalArgs = Int(value); break;
            case "flg": _choiceFlags = Int(value); break;
            default: return false;
        }
        return true;
    }

    public readonly InkObject? ToObject()
    {
        // The first non-null field decides the type, so this order matters when a record carries
        // several keys; a key whose value was null counts as absent.
        if (_divertTarget is not null) return new DivertTargetValue(new InkPath(_divertTarget));
        // A context of -1 means not yet resolved; Story.Step looks up the real one when it pushes
        // the pointer.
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
        if (_count is not null) return new VariableReference { CountPathText = _count };
        if (_global is not null) return new VariableAssignment { Name = _global, IsGlobal = true, IsNewDeclaration = !_reassign };
        if (_temp is not null) return new VariableAssignment { Name = _temp, IsGlobal = false, IsNewDeclaration = !_reassign };
        if (_tag is not null) return new Tag(_tag);
        if (List is not null)
        {
            // An empty list has no items that could name its origins, so they are taken from the
            // record.
            if (List.Count == 0 && Origins is not null) List.SetInitialOrigins(Origins);
            return new ListValue(List);
        }
        return null;
    }

    /// <summary>
    /// With "var" set, the text names a variable instead of a path: "-&gt;" with "x" and "var" true
    /// gives VariableName "x" and no TargetPathText.
    /// </summary>
    private readonly Divert Divert(string target, PushPopType? push) => new()
    {
        TargetPathText = _variable ? null : target,
        VariableName = _variable ? target : null,
        IsConditional = _conditional,
        PushType = push,
    };

    /// <summary>
    /// Null converts to 0, and a number outside the range of int raises an OverflowException.
    /// </summary>
    private static int Int(object? value) => Convert.ToInt32(value, CultureInfo.InvariantCulture);
}
