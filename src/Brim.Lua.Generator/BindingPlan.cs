using System.Collections.Generic;
using System.Linq;
using Brim.Lua.Generator.Model;

namespace Brim.Lua.Generator;

/// <summary>All overloads that share a script-facing name in one table (instance methods or class functions).</summary>
internal sealed record MemberGroup(string Name, IReadOnlyList<MemberModel> Overloads);

/// <summary>
/// What one type's binding registers. A member comes from the type's own binding when the type declares it, or when
/// an unbound base between it and its nearest bound base declares it; members of bound bases come through the base
/// binding's tables. An instance method group also holds every inherited overload of its name and the extension
/// methods on the type or its bases, so that C# overloads resolve together.
/// </summary>
internal sealed class TypePlan
{
    public TypePlan(TypeModel type) => Type = type;

    public TypeModel Type { get; }
    public List<MemberGroup> Methods { get; } = new();
    public List<MemberGroup> Functions { get; } = new();

    /// <summary>Operator overloads, grouped under the Lua metamethod they fill (<c>__add</c>, ...).</summary>
    public List<MemberGroup> Metamethods { get; } = new();
    public List<MemberModel> Getters { get; } = new();
    public List<MemberModel> Setters { get; } = new();
    public List<MemberModel> StaticGetters { get; } = new();
    public List<MemberModel> StaticSetters { get; } = new();
    public List<MemberModel> Constants { get; } = new();
    public List<MemberModel> Events { get; } = new();
    public List<MemberModel> Constructors { get; } = new();

    public static IReadOnlyList<TypePlan> Build(IReadOnlyList<TypeModel> types, IReadOnlyList<BlackListEntry> blackList, IReadOnlyList<DelegateModel> callables)
    {
        var bound = new HashSet<string>(types.Select(t => t.MetadataName));
        bool Allowed(MemberModel m) => !blackList.Any(b => b.Matches(m, m.Declaring));
        var extensions = types
            .Where(t => t.Kind == BoundKind.StaticClass)
            .SelectMany(t => t.Members)
            .Where(m => m.IsExtension && Allowed(m))
            .ToList();
        var listed = new HashSet<string>(callables.Select(c => c.MetadataName));
        return types.Select(t => Plan(t, bound, extensions, Allowed, m => WithKinds(m, types, listed))).ToList();
    }

    /// <summary>
    /// A generic method with the bound classes that may stand for its type parameter: those deriving from its
    /// constraint for which every callback it takes has a listed signature, so no script meets an unlisted one.
    /// Null when there is none.
    /// </summary>
    private static MemberModel? WithKinds(MemberModel member, IReadOnlyList<TypeModel> types, HashSet<string> listed)
    {
        if (member.Generic is not { } generic) return member;
        var callbacks = member.Parameters.Where(p => p.Type.Marshal == Marshal.Delegate).Select(p => p.Type.MetadataName).ToList();
        var kinds = types
            .Where(t => t.Kind == BoundKind.Class && (t.MetadataName == generic.Constraint || t.Bases.Contains(generic.Constraint)))
            .Where(t => callbacks.All(c => listed.Contains(generic.Substitute(c, t.MetadataName))))
            .ToList();
        if (kinds.Count == 0) return null;
        return member with
        {
            Generic = generic with
            {
                Kinds = new EquatableArray<string>(kinds.Select(k => k.Code)),
                KindNames = new EquatableArray<string>(kinds.Select(k => k.LuaName)),
            },
        };
    }

    private static TypePlan Plan(TypeModel type, HashSet<string> bound, List<MemberModel> extensions, System.Func<MemberModel, bool> allowed, System.Func<MemberModel, MemberModel?> withKinds)
    {
        var plan = new TypePlan(type);
        var own = new HashSet<string> { type.MetadataName };
        foreach (var b in type.Bases)
        {
            if (bound.Contains(b)) break;
            own.Add(b);
        }
        var chain = new HashSet<string>(type.Bases) { type.MetadataName };
        var members = type.Members.Where(m => !m.IsExtension && allowed(m)).Select(withKinds).Where(m => m is not null).Select(m => m!).ToList();
        // A generic method beside a plain one that already takes the class (AddComponent<T>() and AddComponent(Type))
        // would only be a second road to the same call.
        members.RemoveAll(g => g.Generic is not null && members.Any(m => m.Generic is null && m.Name == g.Name && m.IsStatic == g.IsStatic
            && m.Parameters.Select(p => p.Type.MetadataName).SequenceEqual(g.Parameters.Select(p => p.Type.MetadataName))));
        bool Own(MemberModel m) => own.Contains(m.Declaring);
        static bool IsCall(MemberModel m) => m.Kind is MemberKind.Method or MemberKind.IndexerGet or MemberKind.IndexerSet;

        var instanceCalls = members.Where(m => IsCall(m) && !m.IsStatic).ToList();
        var receiving = extensions.Where(e => chain.Contains(e.Receiver!.MetadataName)).ToList();
        var methodNames = instanceCalls.Where(Own).Select(m => m.Name)
            .Concat(receiving.Where(e => own.Contains(e.Receiver!.MetadataName)).Select(e => e.Name))
            .Distinct();
        foreach (var name in methodNames)
            plan.Methods.Add(new MemberGroup(name, instanceCalls.Where(m => m.Name == name).Concat(receiving.Where(e => e.Name == name)).ToList()));

        foreach (var group in members.Where(m => IsCall(m) && m.IsStatic && Own(m)).GroupBy(m => m.Name))
            plan.Functions.Add(new MemberGroup(group.Key, group.ToList()));

        foreach (var group in members.Where(m => m.Kind == MemberKind.Operator && Own(m)).GroupBy(m => Operators.Metamethod(m.Name)!))
            plan.Metamethods.Add(new MemberGroup(group.Key, group.ToList()));

        foreach (var m in members.Where(m => Own(m)))
        {
            switch (m.Kind)
            {
                case MemberKind.Property or MemberKind.Field:
                    if (m.CanRead) (m.IsStatic ? plan.StaticGetters : plan.Getters).Add(m);
                    if (m.CanWrite) (m.IsStatic ? plan.StaticSetters : plan.Setters).Add(m);
                    break;
                case MemberKind.Constant:
                    plan.Constants.Add(m);
                    break;
                case MemberKind.Event:
                    plan.Events.Add(m);
                    break;
                case MemberKind.Constructor:
                    plan.Constructors.Add(m);
                    break;
            }
        }
        return plan;
    }
}
