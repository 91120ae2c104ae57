using System.Collections.Generic;
using System.Linq;
using Brim.Lua.Generator.Model;
using Microsoft.CodeAnalysis;

namespace Brim.Lua.Generator;

/// <summary>Turns Roslyn symbols into the generator's value models, keeping only what can be bound.</summary>
/// <remarks>
/// Never bound, so that no script reaches reflection: <c>GetType</c>, any other member of <see cref="object"/> than
/// <c>ToString</c>, <c>Equals</c>, <c>GetHashCode</c> and <c>ReferenceEquals</c>, the members of
/// <c>System.ValueType</c>, <c>System.Enum</c>, <c>System.Delegate</c> and <c>System.MulticastDelegate</c>, members
/// of <c>System.Type</c> and <c>System.Reflection</c> types, and any member whose signature names such a type
/// (a <c>System.Type</c> parameter is allowed: scripts pass a bound class table there). Generic methods are bound
/// only with one type parameter whose one constraint is a class, in a type-argument form: the script passes a bound
/// class table first (<c>mgr:LoadAsset(TextAsset, "path")</c>). Other generic methods, obsolete
/// members and members with pointer, by-ref-like (but for params spans) or by-ref-returning signatures or
/// <c>ref readonly</c> parameters are left out as well.
/// </remarks>
internal static class SymbolReader
{
    /// <summary>
    /// Without the option for special types, int is spelled System.Int32, and a nested type is
    /// joined to its container with a dot. BlackListEntry.Matches and the name sets below compare
    /// against exactly this spelling, so changing the format changes what they match.
    /// </summary>
    private static readonly SymbolDisplayFormat MetadataFormat = new(
        typeQualificationStyle: SymbolDisplayTypeQualificationStyle.NameAndContainingTypesAndNamespaces,
        genericsOptions: SymbolDisplayGenericsOptions.IncludeTypeParameters);

    // The values of ScriptPathUse, in order; the first is the default.
    private static readonly string[] UseNames = ["Writable", "Readable", "Address"];

    private static readonly HashSet<string> ObjectMembers = new() { "ToString", "Equals", "GetHashCode", "ReferenceEquals" };

    /// <summary>
    /// These owners are passed over by name, but the walk goes on beyond them to System.Object.
    /// </summary>
    private static readonly HashSet<string> OpaqueBases = new()
    {
        "System.ValueType", "System.Enum", "System.Delegate", "System.MulticastDelegate",
    };

    /// <summary>
    /// The entries are spelled as open definitions, so look them up with the name of
    /// OriginalDefinition; a constructed List&lt;int&gt; would not be found.
    /// </summary>
    private static readonly HashSet<string> ParamsCollections = new()
    {
        "System.Collections.Generic.IEnumerable<T>", "System.Collections.Generic.IReadOnlyCollection<T>",
        "System.Collections.Generic.IReadOnlyList<T>", "System.Collections.Generic.ICollection<T>",
        "System.Collections.Generic.IList<T>", "System.ReadOnlySpan<T>", "System.Span<T>",
        ListDefinition,
    };

    private const string ListDefinition = "System.Collections.Generic.List<T>";

    public static string MetadataName(ITypeSymbol type) => type.ToDisplayString(MetadataFormat);

    /// <summary>
    /// Gives a spelling that can be pasted into any namespace: global:: in front of names, keywords
    /// for the built-in types.
    /// </summary>
    public static string Code(ITypeSymbol type) => type.ToDisplayString(SymbolDisplayFormat.FullyQualifiedFormat);

    /// <summary>
    /// Dictionary&lt;string, int&gt; becomes Dictionary_String_Int32. Namespaces and containing
    /// types are not part of the name, and a type argument that is not a named type, such as an
    /// array, adds nothing.
    /// </summary>
    public static string LuaName(INamedTypeSymbol type) =>
        type.Name + string.Concat(type.TypeArguments.OfType<INamedTypeSymbol>().Select(a => "_" + LuaName(a)));

    /// <summary>Null for a type that cannot be bound (interfaces, type parameters, reflection types).</summary>
    public static TypeModel? ReadType(INamedTypeSymbol type)
    {
        // An unbound type is what typeof(List<>) names; it has no type arguments to generate code
        // for.
        if (IsReflection(type) || type.IsUnboundGenericType) return null;
        // The static case must stand before the plain class case, which would match static classes
        // too. Interfaces and unresolved types end in null.
        var kind = type.TypeKind switch
        {
            TypeKind.Enum => BoundKind.Enum,
            TypeKind.Delegate => BoundKind.Delegate,
            TypeKind.Struct => BoundKind.Struct,
            TypeKind.Class when type.IsStatic => BoundKind.StaticClass,
            TypeKind.Class => BoundKind.Class,
            _ => (BoundKind?)null,
        };
        if (kind is null) return null;

        var bases = new List<string>();
        // The list runs from the direct base to System.Object and includes the bases whose members
        // are skipped.
        for (var b = type.BaseType; b is not null; b = b.BaseType) bases.Add(MetadataName(b));

        // A delegate offers just its Invoke. When that signature cannot cross, the type is still
        // bound, with an empty member list.
        var members = kind switch
        {
            BoundKind.Enum => new List<MemberModel>(),
            BoundKind.Delegate => type.DelegateInvokeMethod is { } invoke && ReadMethod(invoke, type) is { } m ? new List<MemberModel> { m } : new(),
            _ => ReadMembers(type),
        };
        // The pattern takes in both kinds before && applies, so the abstract test counts for
        // classes as well. ReadMembers has no case for constructors, hence this separate step.
        if (kind is BoundKind.Class or BoundKind.Struct && !type.IsAbstract) members.AddRange(ReadConstructors(type));

        // Only names are kept, and two names for one value both stay.
        var enumValues = kind == BoundKind.Enum
            ? type.GetMembers().OfType<IFieldSymbol>().Where(f => f.IsConst).Select(f => f.Name)
            : Enumerable.Empty<string>();

        return new TypeModel(
            Code(type), MetadataName(type), LuaName(type), kind.Value, type.IsAbstract,
            new EquatableArray<string>(bases), new EquatableArray<MemberModel>(members), new EquatableArray<string>(enumValues));
    }

    /// <summary>The Invoke signature of a delegate type, or null when one of its types cannot cross.</summary>
    public static DelegateModel? ReadDelegate(INamedTypeSymbol type)
    {
        // Null for anything but a delegate type, which ConfigReader reports as BLUA003.
        if (type.DelegateInvokeMethod is not { } invoke) return null;
        var method = ReadMethod(invoke, type);
        // An adapter pushes each argument as one Lua value, which a params span or interface collection is not.
        if (method is null || method.Parameters.Any(p => p.Pass != PassKind.Value || p.Type.Marshal == Marshal.Collection)) return null;
        return new DelegateModel(Code(type), MetadataName(type), method.Type, method.Parameters);
    }

    public static TypeRef Type(ITypeSymbol type)
    {
        string code = Code(type), name = MetadataName(type);
        TypeRef Simple(Marshal marshal) => new(code, name, marshal, 0, null);
        TypeRef Small(string min, string max) => new(code, name, Marshal.SmallInteger, 0, null) { RangeMin = min, RangeMax = max };

        switch (type.SpecialType)
        {
            case SpecialType.System_Void: return Simple(Marshal.Void);
            case SpecialType.System_Boolean: return Simple(Marshal.Boolean);
            case SpecialType.System_Int32: return Simple(Marshal.Int32);
            case SpecialType.System_Int64: return Simple(Marshal.Int64);
            case SpecialType.System_UInt64: return Simple(Marshal.UInt64);
            case SpecialType.System_SByte: return Small("sbyte.MinValue", "sbyte.MaxValue");
            case SpecialType.System_Byte: return Small("byte.MinValue", "byte.MaxValue");
            case SpecialType.System_Int16: return Small("short.MinValue", "short.MaxValue");
            case SpecialType.System_UInt16: return Small("ushort.MinValue", "ushort.MaxValue");
            case SpecialType.System_UInt32: return Small("uint.MinValue", "uint.MaxValue");
            case SpecialType.System_Char: return Small("char.MinValue", "char.MaxValue");
            case SpecialType.System_Single: return Simple(Marshal.Single);
            case SpecialType.System_Double: return Simple(Marshal.Double);
            case SpecialType.System_Decimal: return Simple(Marshal.Decimal);
            case SpecialType.System_String: return Simple(Marshal.String);
            case SpecialType.System_Object: return Simple(Marshal.Object);
            case SpecialType.System_Collections_IEnumerator: return Simple(Marshal.Routine);
            case SpecialType.System_IntPtr or SpecialType.System_UIntPtr: return Simple(Marshal.Unsupported);
        }

        // Only a bindable generic method's own type parameter gets here: inside its generic call it is a class.
        if (type is ITypeParameterSymbol { TypeParameterKind: TypeParameterKind.Method } parameter && ClassConstraint(parameter) is not null)
            return new(parameter.Name, parameter.Name, Marshal.Class, 0, null);

        if (type is IArrayTypeSymbol array)
        {
            if (array.Rank != 1) return Simple(Marshal.Unsupported);
            if (array.ElementType.SpecialType == SpecialType.System_Byte) return Simple(Marshal.Bytes);
            var element = Type(array.ElementType);
            return element.Marshal is Marshal.Unsupported or Marshal.Void ? Simple(Marshal.Unsupported) : new(code, name, Marshal.Array, 0, element);
        }
        if (type is not INamedTypeSymbol named || type.IsRefLikeType || type.TypeKind == TypeKind.Error)
            return Simple(Marshal.Unsupported);
        if (name == "System.Type") return Simple(Marshal.Type);
        if (IsReflection(named)) return Simple(Marshal.Unsupported);
        if (named.OriginalDefinition.SpecialType == SpecialType.System_Nullable_T)
        {
            var inner = Type(named.TypeArguments[0]);
            return inner.Marshal is Marshal.Unsupported ? Simple(Marshal.Unsupported) : new(code, name, Marshal.Nullable, 0, inner);
        }
        if (named.IsGenericType && named.TypeArguments.Any(a => Type(a).Marshal == Marshal.Unsupported)) return Simple(Marshal.Unsupported);
        if (MetadataName(named.OriginalDefinition) == ListDefinition) return Simple(Marshal.List);
        return named.TypeKind switch
        {
            TypeKind.Enum => Simple(Marshal.Enum),
            TypeKind.Delegate => Simple(Marshal.Delegate),
            TypeKind.Struct => Simple(Marshal.Struct),
            TypeKind.Class or TypeKind.Interface => new(code, name, Marshal.Class, Depth(named), null),
            _ => Simple(Marshal.Unsupported),
        };
    }

    /// <summary>
    /// Starts at the type and goes up, so an override or a hiding member is met before the base
    /// version with the same key, and the base version is then dropped.
    /// </summary>
    private static List<MemberModel> ReadMembers(INamedTypeSymbol type)
    {
        var members = new List<MemberModel>();
        // Holds the strings from Key, such as i:Move(System.Int32) for an instance method. The
        // return type is not part of it, so a method redeclared with another result still replaces
        // the inherited one.
        var seen = new HashSet<string>();
        for (var owner = type; owner is not null; owner = owner.BaseType)
        {
            var ownerName = MetadataName(owner);
            // Skips and does not stop: for a struct the chain is the struct, System.ValueType,
            // then System.Object, whose permitted members are still wanted.
            if (OpaqueBases.Contains(ownerName)) continue;
            var isObject = owner.SpecialType == SpecialType.System_Object;
            foreach (var symbol in owner.GetMembers())
            {
                // Members the compiler adds by itself, such as those of records, are dropped here.
                if (symbol.DeclaredAccessibility != Accessibility.Public || symbol.IsImplicitlyDeclared || IsObsolete(symbol)) continue;
                if (isObject && !ObjectMembers.Contains(symbol.Name)) continue;
                foreach (var member in ReadMember(symbol, owner))
                    if (seen.Add(Key(member))) members.Add(member);
            }
        }
        return members;
    }

    /// <summary>
    /// Yields nothing, one or several models for a symbol. Property and event accessors also appear
    /// among a type's members as methods of their own, but their MethodKind matches no case, so
    /// they are not bound twice.
    /// </summary>
    private static IEnumerable<MemberModel> ReadMember(ISymbol symbol, INamedTypeSymbol owner)
    {
        switch (symbol)
        {
            // Refuses the name on any owner, not only on System.Object, where ObjectMembers
            // already keeps it out.
            case IMethodSymbol { MethodKind: MethodKind.Ordinary } method when method.Name != "GetType":
                if (ReadMethod(method, owner) is { } m) yield return m;
                // An extension method can come out twice: as a static method of its class and as
                // an instance method of the extended type.
                if (method.IsExtensionMethod && ReadExtension(method, owner) is { } e) yield return e;
                break;
            // Operators without a metamethod, op_Equality among them, are dropped here. ReadMethod
            // labels its result Method, so the kind is corrected afterwards.
            case IMethodSymbol { MethodKind: MethodKind.UserDefinedOperator } op when Operators.Metamethod(op.Name) is not null:
                if (ReadMethod(op, owner) is { } o) yield return o with { Kind = MemberKind.Operator };
                break;
            // Must precede the property case, which an indexer would also match. Each accessor is
            // read as a method: for this[int] the getter has the index as its parameter, while the
            // setter has the index followed by the value and returns void.
            case IPropertySymbol { IsIndexer: true } indexer when !indexer.ReturnsByRef:
                if (indexer.GetMethod is { DeclaredAccessibility: Accessibility.Public } getter && ReadMethod(getter, owner) is { } get)
                    yield return get with { Kind = MemberKind.IndexerGet };
                if (indexer.SetMethod is { DeclaredAccessibility: Accessibility.Public } setter && ReadMethod(setter, owner) is { } set)
                    yield return set with { Kind = MemberKind.IndexerSet };
                break;
            case IPropertySymbol property when !property.ReturnsByRef && Supported(property.Type):
                // The accessors are judged one by one, so a public property with a private setter
                // can be read but not written. An init-only setter does not count, since it cannot
                // be called after construction.
                var canRead = property.GetMethod is { DeclaredAccessibility: Accessibility.Public };
                var canWrite = property.SetMethod is { DeclaredAccessibility: Accessibility.Public, IsInitOnly: false };
                if (canRead || canWrite)
                    yield return Member(property.Name, MemberKind.Property, property.IsStatic, owner, Type(property.Type), canRead, canWrite);
                break;
            // Must precede the field case, because a constant is a field symbol too.
            case IFieldSymbol { IsConst: true } constant when Supported(constant.Type):
                yield return Member(constant.Name, MemberKind.Constant, true, owner, Type(constant.Type), true, false);
                break;
            case IFieldSymbol field when Supported(field.Type) && !field.IsFixedSizeBuffer:
                yield return Member(field.Name, MemberKind.Field, field.IsStatic, owner, Type(field.Type), true, !field.IsReadOnly);
                break;
            // An event is marked as not readable and writable; C# lets outside code add or remove
            // handlers, not fetch the delegate.
            case IEventSymbol @event when Type(@event.Type).Marshal == Marshal.Delegate:
                yield return Member(@event.Name, MemberKind.Event, @event.IsStatic, owner, Type(@event.Type), false, true);
                break;
        }
    }

    /// <summary>
    /// A constructor whose parameters cannot cross falls out alone and its overloads stay. Unlike
    /// in ReadMembers, implicit constructors are kept, so a class that declares none still gets its
    /// default one. IsStatic is true because no instance is needed for the call.
    /// </summary>
    private static IEnumerable<MemberModel> ReadConstructors(INamedTypeSymbol type) =>
        type.InstanceConstructors
            .Where(c => c.DeclaredAccessibility == Accessibility.Public && !IsObsolete(c))
            .Select(c => Parameters(c.Parameters) is { } p
                ? new MemberModel(".ctor", MemberKind.Constructor, true, MetadataName(type), Code(type), Type(type), p, false, false, null)
                : null)
            .Where(m => m is not null)!;

    private static MemberModel? ReadMethod(IMethodSymbol method, INamedTypeSymbol owner)
    {
        if (method.ReturnsByRef || method.ReturnsByRefReadonly) return null;
        GenericModel? generic = null;
        if (method.IsGenericMethod)
        {
            // A struct's methods run on a reference to the boxed copy, which a generic call cannot take along.
            if (owner.TypeKind == TypeKind.Struct || method.TypeParameters.Length != 1 || ClassConstraint(method.TypeParameters[0]) is not { } constraint) return null;
            generic = new GenericModel(method.TypeParameters[0].Name, MetadataName(constraint), EquatableArray<string>.Empty, EquatableArray<string>.Empty);
        }
        var result = Type(method.ReturnType);
        if (result.Marshal is Marshal.Unsupported or Marshal.Type) return null;
        if (Parameters(method.Parameters) is not { } parameters) return null;
        if (generic is not null)
        {
            var typeArgument = new ParameterModel("type", new TypeRef("global::System.Type", "System.Type", Marshal.Type, 0, null), PassKind.Value, false, false, IsTypeArgument: true);
            parameters = new EquatableArray<ParameterModel>(new[] { typeArgument }.Concat(parameters));
        }
        return new MemberModel(method.Name, MemberKind.Method, method.IsStatic, MetadataName(owner), Code(owner), result, parameters, false, false, null, generic);
    }

    /// <summary>
    /// The class a type parameter is bound to, when that is its only constraint: then every bound class deriving
    /// from it can stand in for it. Nothing for any other kind of constraint (interfaces, <c>new()</c>, structs).
    /// </summary>
    private static INamedTypeSymbol? ClassConstraint(ITypeParameterSymbol parameter)
    {
        if (parameter.HasConstructorConstraint || parameter.HasValueTypeConstraint || parameter.HasUnmanagedTypeConstraint
            || parameter.HasReferenceTypeConstraint || parameter.ConstraintTypes.Length != 1)
            return null;
        return parameter.ConstraintTypes[0] is INamedTypeSymbol { TypeKind: TypeKind.Class, IsGenericType: false } constraint && !IsReflection(constraint)
            ? constraint
            : null;
    }

    private static MemberModel? ReadExtension(IMethodSymbol method, INamedTypeSymbol owner)
    {
        // The receiver comes first, where a generic method's type argument would stand.
        if (method.IsGenericMethod) return null;
        var receiver = Type(method.Parameters[0].Type);
        if (receiver.Marshal is not (Marshal.Class or Marshal.Struct)) return null;
        if (ReadMethod(method, owner) is not { } m) return null;
        return m with { IsStatic = false, Parameters = new EquatableArray<ParameterModel>(m.Parameters.Skip(1)), Receiver = receiver };
    }

    private static EquatableArray<ParameterModel>? Parameters(IEnumerable<IParameterSymbol> parameters)
    {
        var list = new List<ParameterModel>();
        foreach (var p in parameters)
        {
            // A script has no variable to lend as a reference; an `in` parameter takes a copy instead.
            if (p.RefKind == RefKind.RefReadOnlyParameter) return null;
            var type = p.IsParams ? ParamsType(p.Type) : Type(p.Type);
            if (type.Marshal is Marshal.Unsupported or Marshal.Void) return null;
            var pass = p.RefKind switch
            {
                RefKind.Ref => PassKind.Ref,
                RefKind.Out => PassKind.Out,
                _ => PassKind.Value,
            };
            list.Add(new ParameterModel(p.Name, type, pass, p.IsOptional, p.IsParams, type.Marshal == Marshal.String ? ScriptPath(p) : null));
        }
        return new EquatableArray<ParameterModel>(list);
    }

    /// <summary>
    /// A params parameter's type: an array as any array, otherwise one of the generic collections that an array of
    /// the rest arguments converts to (the collection interfaces, spans) or is copied into (lists). Any other params
    /// collection is unsupported, which leaves its member out.
    /// </summary>
    private static TypeRef ParamsType(ITypeSymbol type)
    {
        if (type is IArrayTypeSymbol) return Type(type);
        var unsupported = new TypeRef(Code(type), MetadataName(type), Marshal.Unsupported, 0, null);
        // Only the listed definitions pass, so params ImmutableArray<int> is refused.
        if (type is not INamedTypeSymbol { TypeArguments.Length: 1 } named || !ParamsCollections.Contains(MetadataName(named.OriginalDefinition)))
            return unsupported;
        var element = Type(named.TypeArguments[0]);
        if (element.Marshal is Marshal.Unsupported or Marshal.Void) return unsupported;
        // Inner is set for both kinds: params List<int> is a List and params Span<int> a
        // Collection, each with an Int32 element.
        var marshal = MetadataName(named.OriginalDefinition) == ListDefinition ? Marshal.List : Marshal.Collection;
        return new TypeRef(Code(type), MetadataName(type), marshal, 0, element);
    }

    /// <summary>The path rule of a parameter marked <c>[ScriptPath]</c>, with the attribute's values as C# code.</summary>
    private static PathRule? ScriptPath(IParameterSymbol parameter)
    {
        var attribute = parameter.GetAttributes().FirstOrDefault(a => a.AttributeClass?.ToDisplayString() == "Brim.Lua.ScriptPathAttribute");
        if (attribute is null) return null;
        var use = attribute.ConstructorArguments.Length == 1 ? attribute.ConstructorArguments[0].Value : null;
        var givesNil = attribute.NamedArguments.Any(a => a.Key == "RefusedGivesNil" && a.Value.Value is true);
        return new PathRule($"global::Brim.Lua.ScriptPathUse.{UseNames[use is int value && value < UseNames.Length ? value : 0]}", givesNil);
    }

    /// <summary>
    /// For the kinds without a parameter list; methods, indexers, operators and constructors build
    /// their models elsewhere.
    /// </summary>
    private static MemberModel Member(string name, MemberKind kind, bool isStatic, INamedTypeSymbol owner, TypeRef type, bool canRead, bool canWrite) =>
        new(name, kind, isStatic, MetadataName(owner), Code(owner), type, EquatableArray<ParameterModel>.Empty, canRead, canWrite, null);

    /// <summary>Tells overloads apart; extensions of one name and parameter list on different receivers differ too.</summary>
    private static string Key(MemberModel m) => m.Kind switch
    {
        MemberKind.Method or MemberKind.IndexerGet or MemberKind.IndexerSet or MemberKind.Operator => $"{(m.IsStatic ? "s" : "i")}{(m.IsExtension ? "x" + m.Receiver!.MetadataName : "")}:{m.Name}{(m.Generic is null ? "" : "<>")}({string.Join(",", m.Parameters.Select(p => p.Type.MetadataName))})",
        _ => $"{(m.IsStatic ? "s" : "i")}:{m.Name}",
    };

    /// <summary>A value scripts may read: a <see cref="System.Type"/> may go in as an argument but never comes out.</summary>
    private static bool Supported(ITypeSymbol type) => Type(type).Marshal is not (Marshal.Unsupported or Marshal.Void or Marshal.Type);

    /// <summary>
    /// The dot in the prefix lets System.Reflection.Emit match but not a namespace that merely
    /// begins with the same letters.
    /// </summary>
    private static bool IsReflection(INamedTypeSymbol type)
    {
        var ns = type.ContainingNamespace?.ToDisplayString() ?? "";
        return ns == "System.Reflection" || ns.StartsWith("System.Reflection.") || MetadataName(type) == "System.Type";
    }

    /// <summary>
    /// Looks at the attributes on the symbol itself, not at those of its containing type.
    /// </summary>
    private static bool IsObsolete(ISymbol symbol) =>
        symbol.GetAttributes().Any(a => a.AttributeClass?.ToDisplayString() == "System.ObsoleteAttribute");

    /// <summary>
    /// Counts base types up to and including System.Object. With Unit deriving from Entity, Entity
    /// has depth 1 and Unit 2, so Conversions.Rank gives 29 and 28 and Unit is tried first. An
    /// interface has no base type, hence depth 0 and rank 30, behind both.
    /// </summary>
    private static int Depth(INamedTypeSymbol type)
    {
        var depth = 0;
        for (var b = type.BaseType; b is not null; b = b.BaseType) depth++;
        return depth;
    }
}
