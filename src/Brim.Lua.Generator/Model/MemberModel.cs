using System.Text.RegularExpressions;

namespace Brim.Lua.Generator.Model;

internal enum MemberKind
{
    Method,
    Property,
    Field,
    Constant,
    Event,
    Constructor,
    IndexerGet,
    IndexerSet,
    Operator,
}

internal enum PassKind
{
    Value,
    Ref,
    Out,
}

/// <summary>
/// One parameter. <see cref="Path"/> is set for a file path that a script's value must be resolved for;
/// <see cref="IsTypeArgument"/> marks the leading class argument that stands for a generic method's type argument.
/// </summary>
internal sealed record ParameterModel(string Name, TypeRef Type, PassKind Pass, bool IsOptional, bool IsParams, PathRule? Path = null, bool IsTypeArgument = false);

/// <summary>How a script's path is resolved (the values of <c>ScriptPathAttribute</c>).</summary>
internal sealed record PathRule(string Use, bool RefusedGivesNil);

/// <summary>
/// A generic method's one type parameter, its class constraint (metadata name), and the bound classes a script may
/// name for it, by their C# spelling and their script names; the plan fills these, once every bound type is known.
/// </summary>
internal sealed record GenericModel(string Parameter, string Constraint, EquatableArray<string> Kinds, EquatableArray<string> KindNames)
{
    /// <summary>A type's name (metadata or C#) with <paramref name="replacement"/> wherever the type parameter stands in it.</summary>
    public string Substitute(string typeName, string replacement) =>
        Regex.Replace(typeName, $@"(?<![\w.:]){Regex.Escape(Parameter)}(?![\w.:])", replacement);
}

/// <summary>
/// One public member as the generator sees it. <see cref="Declaring"/> is the metadata name of the type that
/// declares it (for an extension method: of its static class), <see cref="Receiver"/> the extended type.
/// </summary>
internal sealed record MemberModel(
    string Name,
    MemberKind Kind,
    bool IsStatic,
    string Declaring,
    string DeclaringCode,
    TypeRef Type,
    EquatableArray<ParameterModel> Parameters,
    bool CanRead,
    bool CanWrite,
    TypeRef? Receiver,
    GenericModel? Generic = null)
{
    public bool IsExtension => Receiver is not null;
}
