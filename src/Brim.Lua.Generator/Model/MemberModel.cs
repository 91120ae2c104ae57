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

internal sealed record ParameterModel(string Name, TypeRef Type, PassKind Pass, bool IsOptional, bool IsParams);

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
    TypeRef? Receiver)
{
    public bool IsExtension => Receiver is not null;
}
