using System.Collections.Generic;
using System.Linq;
using Brim.Lua.Generator.Model;

namespace Brim.Lua.Generator;

/// <summary>
/// Writes one type's binding: a nested class of the configuration class with its <c>Install</c> and one C function
/// per member group, getter and setter. Every C function catches every exception and returns
/// <c>LuaBinding.Fail</c>: nothing may raise a Lua error from C#.
/// </summary>
internal static class BindingEmitter
{
    /// <summary>
    /// Lets Install take the address of a generated method as a native cdecl function pointer. Such
    /// a method has to be static, and managed code can't call it directly.
    /// </summary>
    private const string Attribute =
        "[global::System.Runtime.InteropServices.UnmanagedCallersOnly(CallConvs = new[] { typeof(global::System.Runtime.CompilerServices.CallConvCdecl) })]";

    public static string ClassName(TypePlan plan) => "Binding_" + Identifier(plan.Type.MetadataName);

    public static void Emit(CodeBuilder code, TypePlan plan)
    {
        var type = plan.Type;
        code.Open($"private static unsafe class {ClassName(plan)}");
        code.Open("internal static void Install(global::Brim.Lua.LuaEnvironment environment)");
        code.Line($"var binding = environment.BindType(typeof({type.Code}), \"{type.LuaName}\");");
        foreach (var value in type.EnumValues) code.Line($"binding.Value(\"{value}\", {type.Code}.{value});");
        foreach (var c in plan.Constants) code.Line($"binding.Value(\"{c.Name}\", {c.DeclaringCode}.{c.Name});");
        foreach (var g in plan.Methods) code.Line($"binding.Method(\"{g.Name}\", &M_{Identifier(g.Name)}, {Results(g)}, {Arity(g.Overloads, selfOffset: 1)});");
        foreach (var g in plan.Functions) code.Line($"binding.StaticMethod(\"{g.Name}\", &F_{Identifier(g.Name)}, {Results(g)}, {Arity(g.Overloads, selfOffset: 0)});");
        foreach (var g in plan.Metamethods) code.Line($"binding.Operator(\"{g.Name}\", &O{g.Name});");
        foreach (var m in plan.Getters) code.Line($"binding.Getter(\"{m.Name}\", &G_{m.Name});");
        foreach (var m in plan.Setters) code.Line($"binding.Setter(\"{m.Name}\", &S_{m.Name});");
        foreach (var m in plan.StaticGetters) code.Line($"binding.StaticGetter(\"{m.Name}\", &SG_{m.Name});");
        foreach (var m in plan.StaticSetters) code.Line($"binding.StaticSetter(\"{m.Name}\", &SS_{m.Name});");
        foreach (var e in plan.Events)
        {
            var (register, arity) = e.IsStatic ? ("StaticMethod", 1) : ("Method", 2);
            code.Line($"binding.{register}(\"add_{e.Name}\", &Add_{e.Name}, 0, {arity});");
            code.Line($"binding.{register}(\"remove_{e.Name}\", &Remove_{e.Name}, 0, {arity});");
        }
        if (plan.Constructors.Count > 0) code.Line($"binding.Constructor(&New, {Arity(plan.Constructors, selfOffset: 0)});");
        if (type.Kind == BoundKind.Delegate) code.Line("binding.Callable();");
        code.Close();

        foreach (var g in plan.Methods) Group(code, type, $"M_{Identifier(g.Name)}", g.Name, g.Overloads, selfOffset: 1);
        foreach (var g in plan.Functions) Group(code, type, $"F_{Identifier(g.Name)}", g.Name, g.Overloads, selfOffset: 0);
        foreach (var g in plan.Metamethods) Group(code, type, $"O{g.Name}", g.Name, g.Overloads, selfOffset: 0);
        if (plan.Constructors.Count > 0) Group(code, type, "New", type.LuaName, plan.Constructors, selfOffset: 0);
        foreach (var m in plan.Getters) Property(code, type, $"G_{m.Name}", m.Name, Conversions.Write(m.Type, $"self.{m.Name}") + ";\nreturn 1;", calledByLua: false);
        foreach (var m in plan.Setters) Property(code, type, $"S_{m.Name}", m.Name, $"self.{m.Name} = {Conversions.Read(m.Type, "2")};\nreturn 0;", calledByLua: true);
        foreach (var m in plan.StaticGetters) Accessor(code, type, $"SG_{m.Name}", m.Name, Conversions.Write(m.Type, $"{m.DeclaringCode}.{m.Name}") + ";\nreturn 1;");
        foreach (var m in plan.StaticSetters) Accessor(code, type, $"SS_{m.Name}", m.Name, $"{m.DeclaringCode}.{m.Name} = {Conversions.Read(m.Type, "1")};\nreturn 0;");
        foreach (var e in plan.Events)
        {
            var target = e.IsStatic ? $"{e.DeclaringCode}.{e.Name}" : $"self.{e.Name}";
            var self = e.IsStatic ? "" : Self(type);
            var index = e.IsStatic ? "1" : "2";
            Accessor(code, type, $"Add_{e.Name}", "add_" + e.Name, $"{self}{target} += {Conversions.Read(e.Type, index)};\nreturn 0;");
            Accessor(code, type, $"Remove_{e.Name}", "remove_" + e.Name, $"{self}{target} -= {Conversions.Read(e.Type, index)};\nreturn 0;");
        }
        code.Close();
    }

    /// <summary>
    /// A struct is taken by reference, so a setter or a mutating method changes the struct that
    /// SelfStruct refers to and not a local copy. The closing line break separates this text from
    /// the body; Group trims it.
    /// </summary>
    private static string Self(TypeModel type) =>
        type.Kind == BoundKind.Struct
            ? $"ref var self = ref global::Brim.Lua.LuaArgs.SelfStruct<{type.Code}>(environment, L);\n"
            : $"var self = global::Brim.Lua.LuaArgs.Self<{type.Code}>(environment, L);\n";

    /// <summary>An instance getter or setter: structs go through the checked self, classes take the receiver block.</summary>
    private static void Property(CodeBuilder code, TypeModel type, string function, string member, string body, bool calledByLua)
    {
        if (type.Kind == BoundKind.Struct)
        {
            Accessor(code, type, function, member, Self(type) + body, calledByLua);
            return;
        }
        Function(code, function, $"{type.LuaName}.{member}", () =>
        {
            code.Line($"var self = global::Brim.Lua.LuaArgs.Receiver<{type.Code}>(L, out var environment);");
            foreach (var line in body.Split('\n')) code.Line(line);
        }, calledByLua);
    }

    private static void Accessor(CodeBuilder code, TypeModel type, string function, string member, string body, bool calledByLua = true)
    {
        Function(code, function, $"{type.LuaName}.{member}", () =>
        {
            code.Line("var environment = global::Brim.Lua.LuaBinding.Environment(L);");
            foreach (var line in body.Split('\n')) code.Line(line);
        }, calledByLua);
    }

    /// <summary>
    /// The function and, apart from it, its body: the JIT does not inline a P/Invoke inside a protected region, and
    /// each of the body's Lua calls would cost about 4 ns more through the P/Invoke stub. A function that Lua calls
    /// is a C function (<paramref name="calledByLua"/>); a getter is a managed one, called by the objects' C
    /// <c>__index</c>.
    /// </summary>
    private static void Function(CodeBuilder code, string function, string member, System.Action body, bool calledByLua = true)
    {
        if (calledByLua) code.Line(Attribute);
        code.Open($"private static int {function}(global::System.IntPtr L)");
        code.Open("try");
        code.Line($"return {function}_Run(L);");
        code.Close();
        code.Open("catch (global::System.Exception failure)");
        code.Line($"return global::Brim.Lua.LuaBinding.Fail(L, failure, \"{member}\");");
        code.Close();
        code.Close();
        code.Line("[global::System.Runtime.CompilerServices.MethodImpl(global::System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]");
        code.Open($"private static int {function}_Run(global::System.IntPtr L)");
        body();
        code.Close();
    }

    private static int Results(MemberGroup group) => group.Overloads.Max(Results);

    /// <summary>How many Lua arguments the C function takes when that is one fixed number (see <see cref="OnlyFixed"/>).</summary>
    private static string Arity(IReadOnlyList<MemberModel> overloads, int selfOffset) =>
        OnlyFixed(overloads.Select(o => new Shape(o)).ToList()) is { } only
            ? (only.Min + selfOffset).ToString(System.Globalization.CultureInfo.InvariantCulture)
            : "global::Brim.Lua.LuaTypeBuilder.AnyArity";

    /// <summary>
    /// The shape of a member whose stub always passes the same number of arguments: a single overload without
    /// optional or params parameters. Overloads are told apart by their argument count, so those keep a stub that
    /// passes every argument given, and null stands for them.
    /// </summary>
    private static Shape? OnlyFixed(IReadOnlyList<Shape> shapes) =>
        shapes.Count == 1 && shapes[0] is { Params: null } only && only.Min == only.Max ? only : null;

    /// <summary>
    /// Ref and out parameters come back as extra results: int F(ref int a, out int b) counts 1 + 2
    /// = 3. The group registers the largest count among its overloads.
    /// </summary>
    private static int Results(MemberModel m) =>
        (m.Type.Marshal == Marshal.Void ? 0 : 1) + m.Parameters.Count(p => p.Pass != PassKind.Value);

    /// <summary>
    /// One C function for all overloads of a name: by the number of Lua arguments first, then, where several
    /// overloads take that many, by the first whose parameter types suit the values.
    /// </summary>
    private static void Group(CodeBuilder code, TypeModel type, string function, string name, IReadOnlyList<MemberModel> overloads, int selfOffset)
    {
        var shapes = overloads.Select(o => new Shape(o)).OrderBy(s => s.Min).ThenBy(s => s.Rank).ToList();
        var generics = new List<(string Name, Shape Shape, int Count)>();
        Function(code, function, $"{type.LuaName}.{name}", () =>
        {
            if (selfOffset == 1 && type.Kind != BoundKind.Struct)
            {
                // The object's own block names its environment: no upvalue to read.
                code.Line($"var self = global::Brim.Lua.LuaArgs.Self<{type.Code}>(L, out var environment);");
            }
            else
            {
                if (selfOffset == 1 || overloads.Any(UsesEnvironment)) code.Line("var environment = global::Brim.Lua.LuaBinding.Environment(L);");
                if (selfOffset == 1) code.Line(Self(type).TrimEnd('\n'));
            }
            // A stub of fixed arity always passes that many arguments: there is nothing to count.
            if (OnlyFixed(shapes) is { } only)
            {
                Body(code, type, only, only.Min, selfOffset, function, generics);
                return;
            }
            code.Line($"var n = global::Brim.Lua.LuaArgs.Count(L) - {selfOffset};");
            foreach (var shape in shapes)
            {
                var contested = shapes.Any(o => o != shape && o.Min <= shape.Max && shape.Min <= o.Max);
                if (shape.Params is not null) Overload(code, type, shape, shape.Fixed.Count, selfOffset, contested, function, generics);
                else for (var count = shape.Min; count <= shape.Max; count++) Overload(code, type, shape, count, selfOffset, contested, function, generics);
            }
            code.Line($"throw new global::Brim.Lua.LuaArgumentException(\"no overload of '{type.LuaName}.{name}' takes \" + n + \" argument(s) of these types\");");
        });
        foreach (var (helper, shape, count) in generics) GenericCall(code, type, helper, shape, count, selfOffset);
    }

    private static bool UsesEnvironment(MemberModel m) =>
        m.Kind == MemberKind.Constructor
        || m.Generic is not null
        || Conversions.UsesEnvironment(m.Type)
        || m.Parameters.Any(p => p.IsParams || p.Path is not null || Conversions.UsesEnvironment(p.Type));

    private static void Overload(
        CodeBuilder code, TypeModel type, Shape shape, int count, int selfOffset, bool contested, string function, List<(string, Shape, int)> generics)
    {
        var tests = new List<string> { shape.Params is null ? $"n == {count}" : $"n >= {count}" };
        var given = shape.Fixed.Take(count).ToList();
        if (contested)
            tests.AddRange(given.Select((p, i) => Conversions.Test(Testable(p.Type, shape.Member.Generic), (selfOffset + i + 1).ToString())));
        code.Open($"if ({string.Join(" && ", tests)})");
        Body(code, type, shape, count, selfOffset, function, generics);
        code.Close();
    }

    /// <summary>One overload's call with <paramref name="count"/> arguments; a generic one first picks its type argument.</summary>
    private static void Body(CodeBuilder code, TypeModel type, Shape shape, int count, int selfOffset, string function, List<(string, Shape, int)> generics)
    {
        if (shape.Member.Generic is { } generic)
        {
            var helper = $"{function}_{generics.Count}";
            generics.Add((helper, shape, count));
            Dispatch(code, generic, helper, selfOffset);
        }
        else
        {
            EmitCall(code, type, shape, count, selfOffset);
        }
    }

    /// <summary>Outside the generic call its type parameter is not known: a value is tested against the constraint.</summary>
    private static TypeRef Testable(TypeRef type, GenericModel? generic) =>
        generic is null ? type : type with { Code = generic.Substitute(type.Code, "global::" + generic.Constraint) };

    /// <summary>
    /// A generic method's type argument is a class table: each class that may stand for the type parameter calls
    /// the method made for it, and any other is a bad argument.
    /// </summary>
    private static void Dispatch(CodeBuilder code, GenericModel generic, string helper, int selfOffset)
    {
        var index = selfOffset + 1;
        var self = selfOffset == 1 ? ", self" : "";
        code.Line($"var kind = global::Brim.Lua.LuaArgs.Type(environment, L, {index});");
        foreach (var kind in generic.Kinds) code.Line($"if (kind == typeof({kind})) return {helper}<{kind}>(environment, L{self});");
        var expected = generic.KindNames.Count <= 6
            ? string.Join(", ", generic.KindNames)
            : "a class deriving from " + generic.Constraint.Substring(generic.Constraint.LastIndexOf('.') + 1);
        code.Line($"throw new global::Brim.Lua.LuaArgumentException(\"#{index}: {expected} expected\");");
    }

    /// <summary>The call of a generic method for one type argument, as a generic method of the binding.</summary>
    private static void GenericCall(CodeBuilder code, TypeModel type, string helper, Shape shape, int count, int selfOffset)
    {
        var generic = shape.Member.Generic!;
        var self = selfOffset == 1 ? $", {type.Code} self" : "";
        code.Open($"private static int {helper}<{generic.Parameter}>(global::Brim.Lua.LuaEnvironment environment, global::System.IntPtr L{self}) where {generic.Parameter} : global::{generic.Constraint}");
        EmitCall(code, type, shape, count, selfOffset);
        code.Close();
    }

    /// <summary>Reads the arguments, calls the member, pushes its results and returns their count.</summary>
    private static void EmitCall(CodeBuilder code, TypeModel type, Shape shape, int count, int selfOffset)
    {
        var m = shape.Member;
        var arguments = new List<(string Name, string Value)>();
        var outputs = new List<(string Local, TypeRef Type)>();
        var luaIndex = selfOffset;
        for (var i = 0; i < m.Parameters.Count; i++)
        {
            var p = m.Parameters[i];
            var local = $"p{i}";
            if (p.Pass == PassKind.Out)
            {
                arguments.Add((p.Name, $"out var {local}"));
                outputs.Add((local, p.Type));
                continue;
            }
            if (p == shape.Params)
            {
                var element = p.Type.Marshal == Marshal.Bytes ? "byte" : p.Type.Inner!.Code;
                var rest = $"global::Brim.Lua.LuaArgs.Params<{element}>(environment, L, {luaIndex + 1})";
                // A typed local converts the array to an interface or span, and makes the call pick this overload.
                var value = p.Type.Marshal == Marshal.List ? $"new {p.Type.Code}({rest})" : rest;
                code.Line($"{p.Type.Code} {local} = {value};");
                arguments.Add((p.Name, local));
                continue;
            }
            luaIndex++;
            if (p.IsTypeArgument || luaIndex - selfOffset > count) continue;
            code.Line($"var {local} = {Conversions.Read(p.Type, luaIndex.ToString())};");
            if (p.Path is { } path) ResolvePath(code, local, luaIndex, path);
            if (p.Pass == PassKind.Ref)
            {
                arguments.Add((p.Name, $"ref {local}"));
                outputs.Add((local, p.Type));
            }
            else
            {
                arguments.Add((p.Name, local));
            }
        }

        var call = Call(type, m, arguments);
        var results = 0;
        if (m.Type.Marshal == Marshal.Void || m.Kind == MemberKind.IndexerSet)
        {
            code.Line(call + ";");
        }
        else
        {
            code.Line($"var result = {call};");
            code.Line(Conversions.Write(m.Type, "result") + ";");
            results++;
        }
        foreach (var (local, t) in outputs)
        {
            code.Line(Conversions.Write(t, local) + ";");
            results++;
        }
        code.Line($"return {results};");
    }

    /// <summary>
    /// A script's path becomes the full path the environment's folders give it. A refused one raises a bad
    /// argument, or, for a member that answers failures with nothing, gives nil without calling it; a refused
    /// request address reaches the member as null.
    /// </summary>
    private static void ResolvePath(CodeBuilder code, string local, int luaIndex, PathRule path)
    {
        if (!path.RefusedGivesNil)
        {
            code.Line($"{local} = environment.ScriptFolders.Resolve({local}, {luaIndex}, {path.Use});");
            return;
        }
        code.Open($"if (!environment.ScriptFolders.TryResolve(ref {local}, {path.Use}))");
        code.Line("global::Brim.Lua.LuaPush.Nil(L);");
        code.Line("return 1;");
        code.Close();
    }

    private static string Call(TypeModel type, MemberModel m, List<(string Name, string Value)> arguments)
    {
        var named = string.Join(", ", arguments.Select(a => $"@{a.Name}: {a.Value}"));
        var values = arguments.Select(a => a.Value).ToList();
        return m.Kind switch
        {
            MemberKind.Constructor => $"new {type.Code}({named})",
            MemberKind.Operator => Operators.Apply(m.Name, values),
            MemberKind.IndexerGet => $"self[{string.Join(", ", values)}]",
            MemberKind.IndexerSet => $"self[{string.Join(", ", values.Take(values.Count - 1))}] = {values[values.Count - 1]}",
            _ when m.IsExtension => $"{m.DeclaringCode}.{m.Name}(self{(named.Length > 0 ? ", " + named : "")})",
            _ when m.IsStatic => $"{m.DeclaringCode}.{m.Name}{TypeArgument(m)}({named})",
            _ => $"self.{m.Name}{TypeArgument(m)}({named})",
        };
    }

    private static string TypeArgument(MemberModel m) => m.Generic is { } g ? $"<{g.Parameter}>" : "";

    private static string Identifier(string name) =>
        new string(name.Select(c => char.IsLetterOrDigit(c) ? c : '_').ToArray());

    /// <summary>An overload's Lua-visible shape: the parameters that take arguments, and how many it needs.</summary>
    private sealed class Shape
    {
        public Shape(MemberModel member)
        {
            Member = member;
            var lua = member.Parameters.Where(p => p.Pass != PassKind.Out).ToList();
            Params = lua.LastOrDefault(p => p.IsParams);
            Fixed = lua.Where(p => p != Params).ToList();
            // Before a params array, optional parameters count as required: F(int a, int b = 0,
            // params string[] rest) has Min 2, not 1, so a third Lua argument is the first that
            // goes to rest.
            Min = Params is null ? Fixed.Count(p => !p.IsOptional) : Fixed.Count;
            Max = Params is null ? Fixed.Count : int.MaxValue;
            Rank = Fixed.Sum(p => Conversions.Rank(p.Type));
        }

        public MemberModel Member { get; }
        public ParameterModel? Params { get; }
        public List<ParameterModel> Fixed { get; }
        public int Min { get; }
        public int Max { get; }
        public int Rank { get; }
    }
}
