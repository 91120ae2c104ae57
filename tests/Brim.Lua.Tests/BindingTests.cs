/*
 * Runs short Lua scripts against bound C# types, largely Gadget from the samples, and compares
 * what comes back with plain .NET values. A test makes its own Scripts and evaluates an expression
 * with Eval or a chunk with Run; to see both sides it puts a C# object into Lua.Globals and checks
 * that object after the script. Later tests go the other way and call script functions from C# as
 * delegates. Lua integers arrive as long, so expected values carry the L suffix even where the
 * member is an int.
 */
using Brim.Lua.Tests.Samples;

namespace Brim.Lua.Tests;

/// <summary>Scripts use every kind of bound member.</summary>
public sealed class BindingTests
{
    /// <summary>
    /// 9007199254740993 is 2^53 + 1, which a double can't hold, so that row shows integers crossing
    /// without a detour through floats; 3037000499 is the largest number whose square fits a long.
    /// Ref and out values come back as extra results: TryHalf(7) gives false and 3. An array
    /// becomes a table counted from 1, while get_Item keeps the zero-based C# index, so get_Item(2)
    /// reads 3 from { 1, 2, 3 }. Brackets don't reach the indexer.
    /// </summary>
    [Theory]
    [InlineData("Gadget.MaxLevel", 9L)]
    [InlineData("Gadget.Motto", "make things")]
    [InlineData("(function() Gadget.Label = 'x'; return Gadget.Label end)()", "x")]
    [InlineData("Gadget('a').Name", "a")]
    [InlineData("Gadget('a', 5).Level", 5L)]
    [InlineData("Gadget().Name", "gadget")]
    [InlineData("Gadget('a').Kind", "plain")]
    [InlineData("(function() local g = Gadget('a'); g.Name = 'b'; g.Level = 3; return g.Name .. g.Level end)()", "b3")]
    [InlineData("(function() local g = Gadget('a'); g.Big = 9007199254740993; return g.Big end)()", 9007199254740993L)]
    [InlineData("Gadget('a'):Square(3037000499)", 9223372030926249001L)]
    [InlineData("Gadget('a')[0] == nil", true)]
    [InlineData("Gadget('a'):get_Item(2)", 3L)]
    [InlineData("Gadget('n'):Describe()", "gadget:n;")]
    [InlineData("Gadget('n'):Describe('x')", "x:n;")]
    [InlineData("Gadget('n'):Describe('x', 2)", "x:n;x:n;")]
    [InlineData("Gadget('n'):Sum('ab')", 2L)]
    [InlineData("Gadget('n'):Sum('ab', 1, 2, 3)", 8L)]
    [InlineData("select('#', Gadget('n'):TryHalf(6))", 2L)]
    [InlineData("(function() local ok, half = Gadget('n'):TryHalf(7); return tostring(ok) .. half end)()", "false3")]
    [InlineData("(function() local v, t = Gadget('n'):Double(4, 'ab'); return v .. t end)()", "8abab")]
    [InlineData("Gadget('n'):Echo('héllo 世界')", "héllo 世界")]
    [InlineData("Gadget('n'):CountWords({ 'a', 'b', 'c' })", 3L)]
    [InlineData("Gadget('n'):SumNumbers({ 4, 5 })", 9L)]
    [InlineData("Gadget('n'):SumNumbers(Gadget('m').Numbers)", 6L)]
    [InlineData("Gadget('n').Numbers.Count", 3L)]
    [InlineData("(function() local l = List_String(); l:Add('x'); l:Add('y'); return l.Count .. l:get_Item(1) end)()", "2y")]
    [InlineData("(function() local r = Gadget('n'):Range(3); return #r .. r[1] .. r[3] end)()", "313")]
    [InlineData("tostring(Gadget('n'))", "Gadget(n)")]
    [InlineData("Gadget('n'):ToString()", "Gadget(n)")]
    [InlineData("Point(3, -4):Manhattan()", 7L)]
    [InlineData("(function() local p = Point(1, 2); p.X = 10; return p.X + p.Y end)()", 12L)]
    [InlineData("Point(1, 2) == Point(1, 2)", true)]
    [InlineData("(Point(1, 2) + Point(10, 20)):Manhattan()", 33L)]
    [InlineData("(Point(1, 2) - Point(10, 20)).X", -9L)]
    [InlineData("(-Point(1, -2)).Y", 2L)]
    [InlineData("(Point(1, 2) * 3).Y", 6L)]
    [InlineData("(3 * Point(1, 2)).X", 3L)]
    [InlineData("Point(2, 3) * 2 == 2 * Point(2, 3)", true)]
    [InlineData("select(2, pcall(function() return Point(1, 2) * 'x' end)):find('no overload') ~= nil", true)]
    [InlineData("select(2, pcall(function() return Point(1, 2) / 2 end)):find('arithmetic') ~= nil", true)]
    public void Scripts_reach_every_kind_of_member(string expression, object expected)
    {
        // Scripts is made anew per case, but static members of Gadget outlive it: once a row has
        // set Label it stays 'x', and Created keeps counting.
        using var scripts = new Scripts();
        Assert.Equal(expected, scripts.Eval(expression));
    }

    /// <summary>
    /// Arguments beyond the fixed ones are gathered up, and there may be none: Total() gives 0.
    /// Scale(10, 1, 2) keeps 10 apart and gathers 1 and 2, for 10 * (1 + 2) = 30.
    /// </summary>
    [Theory]
    [InlineData("Track(Point(1, 2), Point(-3, 0)).Length", 6L)]
    [InlineData("Track().Length", 0L)]
    [InlineData("Track.Total(1, 2, 3)", 6L)]
    [InlineData("Track.Total()", 0L)]
    [InlineData("Track.Scale(10, 1, 2)", 30L)]
    [InlineData("Track.Join('-', 'a', 'b', 'c')", "a-b-c")]
    [InlineData("Track.Kinds(1, 'x', Mode.On)", "integer,string,enum")]
    [InlineData("Track.Distinct == nil", true)]
    public void Params_collections_other_than_arrays_take_the_remaining_arguments(string expression, object expected)
    {
        using var scripts = new Scripts();
        Assert.Equal(expected, scripts.Eval(expression));
    }

    [Fact]
    public void In_parameters_take_a_copy_and_ref_readonly_ones_are_not_bound()
    {
        using var scripts = new Scripts();
        Assert.Equal(new object?[] { 42L, true }, scripts.Run("return Gadget.Twice(21), Gadget.Peek == nil"));
    }

    [Fact]
    public void Byte_strings_cross_unchanged_both_ways()
    {
        using var scripts = new Scripts();
        // A zero would end a C string early, and 200 followed by 255 isn't valid UTF-8, so a text
        // conversion on the way would shorten or change the bytes. The script's assignment lands
        // on this same object, which is why gadget.Data can be checked afterwards.
        var gadget = new Gadget("n") { Data = [0, 1, 200, 255] };
        scripts.Lua.Globals["g"] = gadget;
        Assert.Equal(4L, scripts.Eval("#g.Data"));
        scripts.Run("g.Data = g:Reverse(g.Data)");
        Assert.Equal(new byte[] { 255, 200, 1, 0 }, gadget.Data);
    }

    /// <summary>
    /// Add(double, double) adds 0.5 of its own, so 2.5 and 3 give 6.0 and the result tells which
    /// overload ran. One float among the arguments is enough to rule out the int overload.
    /// </summary>
    [Theory]
    [InlineData("Gadget.Add(2, 3)", 5L)]
    [InlineData("Gadget.Add(2.5, 3)", 6.0)]
    [InlineData("Gadget.Add('a', 'b')", "ab")]
    [InlineData("Gadget('n'):Pick(1)", "int")]
    [InlineData("Gadget('n'):Pick(1.5)", "double")]
    [InlineData("Gadget('n'):Pick('s')", "string")]
    [InlineData("Gadget('n'):Pick(Gadget('m'))", "gadget")]
    [InlineData("Gadget('n'):Pick(Mode.On)", "mode")]
    public void Overloads_resolve_by_count_then_by_lua_type(string expression, object expected)
    {
        using var scripts = new Scripts();
        Assert.Equal(expected, scripts.Eval(expression));
    }

    /// <summary>
    /// Arguments are numbered with self as #1, so the missing value of Square is #2. The missing
    /// text of Echo becomes null and comes back as nil, while a long has no null to take and the
    /// call fails.
    /// </summary>
    [Theory]
    [InlineData("Gadget('n'):Square(3, 'more')", 9L)]
    [InlineData("Gadget('n'):Echo() == nil", true)]
    [InlineData("select(2, pcall(function() local v = Gadget('n'):Square() end))", "test:1: bad argument to 'Gadget.Square' (#2: integer expected, got nil)")]
    [InlineData("select(2, pcall(function() local v = Gadget.Add(1, 2, 3) end))", "test:1: bad argument to 'Gadget.Add' (no overload of 'Gadget.Add' takes 3 argument(s) of these types)")]
    [InlineData("select(2, pcall(function() local v = Gadget('n'):Describe('x', 2, 'more') end))", "test:1: bad argument to 'Gadget.Describe' (no overload of 'Gadget.Describe' takes 3 argument(s) of these types)")]
    public void A_member_of_one_overload_takes_its_arguments_as_a_lua_function_does(string expression, object expected)
    {
        // Missing ones are nil and extra ones are dropped; overloads and optional parameters still count them.
        using var scripts = new Scripts();
        Assert.Equal(expected, scripts.Eval(expression));
    }

    [Theory]
    [InlineData("Mode.Auto", "enum")]
    [InlineData("7", "integer")]
    [InlineData("7.5", "float")]
    [InlineData("'7'", "string")]
    [InlineData("true", "boolean")]
    [InlineData("nil", "null")]
    [InlineData("Gadget('n')", "object")]
    public void Enum_values_reach_scripts_as_objects_not_numbers(string argument, string kind)
    {
        using var scripts = new Scripts();
        Assert.Equal(kind, scripts.Eval($"Gadget.KindOf({argument})"));
    }

    /// <summary>
    /// ToInt returns -1 for a value that is neither an enum nor a long, so -1 for 7.5 shows the
    /// float wasn't cut down to 7, the number of Mode.Auto. Table lookup ignores the __eq
    /// metamethod, so t[g.Mode] works if reading the property gives the very object that Mode.Auto
    /// gives.
    /// </summary>
    [Fact]
    public void Enum_values_keep_their_identity_and_names()
    {
        using var scripts = new Scripts();
        Assert.Equal(new object?[] { 7L, -1L, true, "Auto", true },
            scripts.Run("""
                local g = Gadget('n')
                g.Mode = Mode.Auto
                local t = { [Mode.Auto] = true }
                return Gadget.ToInt(g.Mode), Gadget.ToInt(7.5), g.Mode == Mode.Auto, tostring(g.Mode), t[g.Mode]
                """));
    }

    [Fact]
    public void Read_only_members_stay_read_only()
    {
        using var scripts = new Scripts();
        // Tries a get-only property, a readonly field and a static property without a setter. The
        // pcalls let one run go through the three, and just the first message is returned and
        // checked.
        var results = scripts.Run("""
            local g = Gadget('n')
            local a, e1 = pcall(function() g.Id = 5 end)
            local b, e2 = pcall(function() g.Kind = 'x' end)
            local c, e3 = pcall(function() Gadget.Created = 1 end)
            return a, e1, b, c
            """);
        Assert.Equal(false, results[0]);
        Assert.Contains("cannot set 'Id' of Gadget", (string)results[1]!);
        Assert.Equal(false, results[2]);
        Assert.Equal(false, results[3]);
    }

    /// <summary>
    /// Both members are public in C#, so a nil Secret and a missing overload for true show that the
    /// bindings leave them out. The boolean must not slip into another Pick overload either.
    /// </summary>
    [Fact]
    public void Black_listed_members_and_overloads_are_not_bound()
    {
        using var scripts = new Scripts();
        Assert.Null(scripts.Eval("Gadget('n').Secret"));
        var results = scripts.Run("return pcall(function() return Gadget('n'):Pick(true) end)");
        Assert.Equal(false, results[0]);
        Assert.Contains("no overload of 'Gadget.Pick'", (string)results[1]!);
    }

    [Fact]
    public void Script_functions_become_delegates_of_the_listed_signatures()
    {
        using var scripts = new Scripts();
        var gadget = new Gadget("n");
        scripts.Lua.Globals["g"] = gadget;
        scripts.Run("""
            g.OnDone = function(result) g.Name = 'done:' .. result end
            g.Combine = function(a, b) return a * b end
            """);
        gadget.Finish("ok");
        Assert.Equal("done:ok", gadget.Name);
        Assert.Equal(12.0, gadget.RunCombine(3, 4));

        scripts.Run("g.OnDone = nil");
        Assert.Null(gadget.OnDone);
    }

    /// <summary>
    /// The comparison fails if reading OnDone wraps the delegate in a new function, so the original
    /// Lua function has to be found again.
    /// </summary>
    [Fact]
    public void Delegates_made_from_script_functions_go_back_as_the_same_functions()
    {
        using var scripts = new Scripts();
        Assert.Equal(true, scripts.Eval("(function() local g, f = Gadget('n'), function() end; g.OnDone = f; return g.OnDone == f end)()"));
    }

    [Fact]
    public void C_sharp_callables_are_called_from_scripts()
    {
        using var scripts = new Scripts();
        var seen = new List<string>();
        scripts.Lua.Globals["report"] = new Action<string>(seen.Add);
        scripts.Run("report('a'); report:Invoke('b')");
        Assert.Equal(["a", "b"], seen);
    }

    [Fact]
    public void Events_take_and_drop_script_handlers()
    {
        using var scripts = new Scripts();
        var gadget = new Gadget("n");
        scripts.Lua.Globals["g"] = gadget;
        scripts.Run("""
            count = 0
            handler = function(what) count = count + #what end
            g:add_Changed(handler)
            """);
        gadget.Change("abc");
        scripts.Run("g:remove_Changed(handler)");
        // The handler is gone by now: the count stays at 3 from "abc" and would be 9 if these 6
        // characters were added. Event removal goes by delegate equality, so the same Lua function
        // must give equal delegates in add and remove.
        gadget.Change("abcdef");
        Assert.Equal(3L, scripts.Lua.GetGlobal("count"));
    }

    [Theory]
    [InlineData(typeof(Action), "function() called = 'yes' end", "yes")]
    [InlineData(typeof(UiEventCallback), "function() called = 'ui' end", "ui")]
    [InlineData(typeof(Action<int, Brim.Engine.SceneObject>), "function(i, o) called = tostring(i) .. tostring(o) end", "5nil")]
    public void Globals_are_read_as_callables(Type signature, string function, string expected)
    {
        using var scripts = new Scripts();
        scripts.Run("f = " + function);
        // The Name of a generic delegate type ends in its number of type parameters, so the
        // two-argument Action doesn't match "Action" and goes to the default branch, where the
        // null object must reach Lua as nil.
        switch (signature.Name)
        {
            case "Action": scripts.Lua.GetFunction<Action>("f")!(); break;
            case "UiEventCallback": scripts.Lua.GetFunction<UiEventCallback>("f")!(); break;
            default: scripts.Lua.GetFunction<Action<int, Brim.Engine.SceneObject?>>("f")!(5, null); break;
        }
        Assert.Equal(expected, scripts.Lua.GetGlobal("called"));
    }

    [Fact]
    public void Results_of_callables_are_converted()
    {
        using var scripts = new Scripts();
        scripts.Run("len = function(s) return #s end; up = function(s) return s:upper() end; join = function(a, b) return a .. b end");
        Assert.Equal(3, scripts.Lua.GetFunction<Func<string, int>>("len")!("abc"));
        Assert.Equal("ABC", scripts.Lua.GetFunction<Func<string, string>>("up")!("abc"));
        Assert.Equal("ab", scripts.Lua.GetFunction<Func<string, string, string>>("join")!("a", "b"));
        // A global that doesn't exist gives null, not an exception.
        Assert.Null(scripts.Lua.GetFunction<Action>("missing"));
    }

    /// <summary>
    /// The global exists, so the refusal is about the delegate type, and it comes from GetFunction
    /// itself, before a call.
    /// </summary>
    [Fact]
    public void Unlisted_signatures_are_refused()
    {
        using var scripts = new Scripts();
        scripts.Run("f = function() end");
        Assert.Throws<LuaArgumentException>(() => scripts.Lua.GetFunction<Func<int>>("f"));
    }
}
