/*
 * Emit writes the Install method first and the adapter classes after it as private nested types,
 * so the builder must already stand inside an open class. A callable's position in the list is the
 * only link between its registration and its class, so both loops must run over the same list in
 * the same order.
 */
using System.Collections.Generic;
using System.Linq;
using Brim.Lua.Generator.Model;

namespace Brim.Lua.Generator;

/// <summary>
/// Writes the configuration's <c>Install</c>, which binds every type and registers one adapter per listed callable
/// signature: a class whose <c>Invoke</c> pushes the arguments, calls the script function protected and converts
/// its result.
/// </summary>
internal static class InstallEmitter
{
    public static void Emit(CodeBuilder code, IReadOnlyList<TypePlan> plans, IReadOnlyList<DelegateModel> callables)
    {
        code.Line("/// <summary>Binds the listed and marked types and the listed callable signatures into the environment.</summary>");
        code.Open("public static void Install(global::Brim.Lua.LuaEnvironment environment)");
        foreach (var plan in plans) code.Line($"{BindingEmitter.ClassName(plan)}.Install(environment);");
        // The second callable, if it is Action<int>, registers a factory that creates Adapter1 and
        // wraps its Invoke in that delegate type.
        for (var i = 0; i < callables.Count; i++)
            code.Line($"environment.AddAdapter<{callables[i].Code}>(static function => new {callables[i].Code}(new Adapter{i}(function).Invoke));");
        code.Close();
        for (var i = 0; i < callables.Count; i++) Adapter(code, $"Adapter{i}", callables[i]);
    }

    private static void Adapter(CodeBuilder code, string name, DelegateModel callable)
    {
        code.Open($"private sealed class {name} : global::Brim.Lua.LuaDelegateTarget");
        code.Line($"public {name}(global::Brim.Lua.LuaFunction function) : base(function) {{ }}");
        var returns = callable.Return.Marshal != Marshal.Void;
        var parameters = string.Join(", ", callable.Parameters.Select((p, i) => $"{p.Type.Code} p{i}"));
        code.Open($"public {(returns ? callable.Return.Code : "void")} Invoke({parameters})");
        // The using declaration ends the call only after the return expression below has been
        // evaluated, so the result is converted while the call is still open.
        code.Line("using var call = Function.Begin();");
        code.Line("var environment = call.Environment;");
        code.Line("var L = call.State;");
        // Arguments go on in declaration order, one Lua value each, to agree with the count given
        // to call.Invoke.
        for (var i = 0; i < callable.Parameters.Count; i++) code.Line(Conversions.Write(callable.Parameters[i].Type, $"p{i}") + ";");
        code.Line($"call.Invoke({callable.Parameters.Count}, {(returns ? 1 : 0)});");
        if (returns) code.Line($"return {Conversions.Read(callable.Return, "call.FirstResult")};");
        code.Close();
        code.Close();
    }
}
