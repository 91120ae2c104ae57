using System.Reflection;
using Brim.Engine;
using Brim.Host.LuaHost;
using Brim.Lua;

namespace Brim.Host.Tests.LuaHost;

/// <summary>
/// The binding lists as the scripts meet them: each listed or marked type is there under its name, every callback
/// a bound member takes can be made from a script function, and the black-listed members are not there.
/// </summary>
public sealed class BindingListWalkTests : HostTest
{
    private readonly HostScripts _scripts = new();

    /// <summary>The rows of the list and the host's marked classes.</summary>
    public static TheoryData<string> BoundTypes => Rows(BoundTypeList().Select(t => LuaNames.Of(t)));

    /// <summary>Every callback field, property, event and argument of a bound member, by where it is and its type.</summary>
    public static TheoryData<string, string> Callbacks => Rows(CallbackList().Select(c => (c.Where, LuaNames.Of(c.Type))).Distinct());

    public static TheoryData<string, string> BlackListed => Rows(ScriptBindingConfig.BlackList.Select(e => (e[0], e[1])));

    [Theory]
    [MemberData(nameof(BoundTypes))]
    public void Each_listed_or_marked_type_is_a_class_table_under_its_name(string name) =>
        Assert.Equal("table", _scripts.Eval($"type({name})"));

    [Theory]
    [MemberData(nameof(Callbacks))]
    public void Each_callback_of_a_bound_member_can_be_made_from_a_script_function(string where, string typeName)
    {
        var type = CallbackList().First(c => c.Where == where && LuaNames.Of(c.Type) == typeName).Type;
        _scripts.Run("function probe() end");
        var adapt = typeof(LuaEnvironment).GetMethod(nameof(LuaEnvironment.GetFunction), 1, [typeof(string)])!.MakeGenericMethod(type);

        var made = adapt.Invoke(_scripts.Lua, ["probe"]);

        Assert.IsType(type, made);
    }

    [Theory]
    [MemberData(nameof(BlackListed))]
    public void Black_listed_members_are_absent(string owner, string member)
    {
        var type = BoundTypeList().Single(t => t.FullName == owner);
        _scripts.Lua.Globals["target"] = typeof(Component).IsAssignableFrom(type) ? new SceneObject("owner").AddComponent(type) : null;
        _scripts.Run($"target = target or {LuaNames.Of(type)}");

        // An event would be there as its add_ and remove_ functions.
        Assert.Equal(new object?[] { true, true, true, true }, _scripts.Run(
            $"return {LuaNames.Of(type)}.{member} == nil, target.{member} == nil, target.add_{member} == nil, target.remove_{member} == nil"));
        Assert.NotEmpty(_scripts.Failure($"target.{member} = {{}}"));
    }

    [Fact]
    public void A_bound_list_is_searched_and_sorted_with_script_functions() =>
        Assert.Equal(new object?[] { true, 2L, "c,b,a" }, _scripts.Run("""
            local numbers = List_Int32(); numbers:Add(1); numbers:Add(2); numbers:Add(3)
            local words = List_String(); words:Add('b'); words:Add('a'); words:Add('c')
            words:Sort(function(x, y) return x < y and 1 or (x > y and -1 or 0) end)
            return numbers:Exists(function(n) return n == 3 end), numbers:FindIndex(function(n) return n > 2 end), words:get_Item(0) .. ',' .. words:get_Item(1) .. ',' .. words:get_Item(2)
            """));

    private static TheoryData<string> Rows(IEnumerable<string> rows)
    {
        var data = new TheoryData<string>();
        foreach (var row in rows) data.Add(row);
        return data;
    }

    private static TheoryData<string, string> Rows(IEnumerable<(string, string)> rows)
    {
        var data = new TheoryData<string, string>();
        foreach (var (a, b) in rows) data.Add(a, b);
        return data;
    }

    private static IEnumerable<Type> BoundTypeList() =>
        ScriptBindingConfig.LuaCallHost
            .Concat(typeof(ScriptBindingConfig).Assembly.GetTypes().Where(t => t.GetCustomAttribute<LuaBindAttribute>() is not null))
            .Distinct();

    /// <summary>
    /// The delegate types that bound members take or hold, as the bindings see them: public members of each bound
    /// type and its bases, less obsolete and black-listed ones and generic methods (whose callbacks depend on the
    /// class a script names, walked on their own).
    /// </summary>
    private static IEnumerable<(string Where, Type Type)> CallbackList()
    {
        const BindingFlags Public = BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static;
        foreach (var type in BoundTypeList().Where(t => !typeof(Delegate).IsAssignableFrom(t)))
        {
            foreach (var member in type.GetMembers(Public))
            {
                if (member.DeclaringType == typeof(object) || member.GetCustomAttribute<ObsoleteAttribute>() is not null || BlackListedMember(member)) continue;
                var types = member switch
                {
                    FieldInfo f => [f.FieldType],
                    PropertyInfo p => [p.PropertyType],
                    EventInfo e => [e.EventHandlerType!],
                    MethodBase { IsGenericMethod: false } m when m is not MethodInfo { IsSpecialName: true } => m.GetParameters().Select(p => p.ParameterType),
                    _ => Enumerable.Empty<Type>(),
                };
                foreach (var callback in types.Where(t => typeof(Delegate).IsAssignableFrom(t)))
                    yield return ($"{LuaNames.Of(type)}.{member.Name}", callback);
            }
        }
    }

    private static bool BlackListedMember(MemberInfo member) =>
        ScriptBindingConfig.BlackList.Any(e => e[0] == member.DeclaringType?.FullName && e[1] == member.Name);

    public override void Dispose()
    {
        _scripts.Dispose();
        base.Dispose();
    }
}
