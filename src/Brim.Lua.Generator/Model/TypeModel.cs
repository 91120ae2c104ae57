using System.Linq;

namespace Brim.Lua.Generator.Model;

internal enum BoundKind
{
    Class,
    StaticClass,
    Struct,
    Enum,
    Delegate,
}

/// <summary>
/// A type to bind, with every public member it has, its own and inherited (<see cref="Bases"/> lists the metadata
/// names of its base types, nearest first, so the plan can tell which come through a bound base's binding).
/// </summary>
internal sealed record TypeModel(
    string Code,
    string MetadataName,
    string LuaName,
    BoundKind Kind,
    bool IsAbstract,
    EquatableArray<string> Bases,
    EquatableArray<MemberModel> Members,
    EquatableArray<string> EnumValues);

/// <summary>A callable signature that script functions are wrapped into.</summary>
internal sealed record DelegateModel(string Code, string MetadataName, TypeRef Return, EquatableArray<ParameterModel> Parameters);

/// <summary>A problem found while reading; reported without a location, naming the type or member.</summary>
internal sealed record Problem(string Id, string Message, bool IsError);

/// <summary>The binding configuration class and what its lists name.</summary>
internal sealed record ConfigModel(
    string Namespace,
    string ClassName,
    EquatableArray<TypeModel> Types,
    EquatableArray<DelegateModel> Callables,
    EquatableArray<BlackListEntry> BlackList,
    EquatableArray<Problem> Problems);

/// <summary>A black list entry: owner type, member, and for one overload only its parameters' type names.</summary>
internal sealed record BlackListEntry(string Owner, string Member, EquatableArray<string> Parameters)
{
    public bool Matches(MemberModel member, string owner)
    {
        if (Owner != owner || Member != member.Name) return false;
        if (Parameters.Count == 0) return true;
        var parameters = member.Parameters.Where(p => !p.IsTypeArgument).ToList();
        if (Parameters.Count != parameters.Count) return false;
        for (var i = 0; i < Parameters.Count; i++)
            if (Parameters[i] != parameters[i].Type.MetadataName) return false;
        return true;
    }
}
