/*
 * Makes C# members and Lua functions fail on purpose and checks what the other side sees. A C#
 * exception or a bad argument becomes a Lua error that pcall can catch; left uncaught, it leaves
 * Run as a LuaScriptException with the chunk name and line in LuaMessage. A Lua error inside a
 * callback takes the opposite way, through the delegate to its C# caller. Two loops repeat caught
 * errors thousands of times with collections between, then check that the objects still work.
 */
namespace Brim.Lua.Tests;

/// <summary>Errors cross both ways without a Lua error ever being raised from C#.</summary>
public sealed class ErrorTests
{
    /// <summary>
    /// In a call with a colon self is argument #1, so the first written argument is reported as #2.
    /// Echo('x') with a dot makes the text self instead. Reading the missing Nope gives nil without
    /// an error, and the failure comes with the addition after it.
    /// </summary>
    [Theory]
    [InlineData("Gadget('n'):Fail('boom')", "boom")]
    [InlineData("Gadget('n'):Echo({})", "bad argument to 'Gadget.Echo' (#2: string expected, got table)")]
    [InlineData("Gadget('n'):Square(1.5)", "#2: integer expected, got number with a fraction")]
    [InlineData("Gadget('n').Level = 'x'", "bad argument to 'Gadget.Level'")]
    [InlineData("local v = Gadget('n').Broken", "broken n")]
    [InlineData("local v = Point(1, 2).Nope; return Point(1, 2).X + v", "attempt to perform arithmetic on a nil value")]
    [InlineData("Gadget('n').Echo('x')", "self: Gadget expected, got string")]
    [InlineData("Gadget.Add(1)", "no overload of 'Gadget.Add' takes 1 argument(s)")]
    [InlineData("Gadget(1, 2, 3)", "no overload of 'Gadget.Gadget' takes 3 argument(s)")]
    public void A_failing_call_raises_a_script_error_with_its_message(string statement, string message)
    {
        using var scripts = new Scripts();
        var results = scripts.Run($"local ok, e = pcall(function() {statement} end) return ok, e");
        Assert.Equal(false, results[0]);
        Assert.Contains(message, (string)results[1]!);
    }

    [Fact]
    public void The_script_error_points_at_the_calling_line()
    {
        using var scripts = new Scripts();
        var error = Assert.Throws<LuaScriptException>(() => scripts.Run("local g = Gadget('n')\ng:Fail('boom')", "caller"));
        Assert.Equal("caller:2: boom", error.LuaMessage);
        Assert.StartsWith("stack traceback:", error.LuaStackTrace);
        Assert.Contains("caller:2:", error.LuaStackTrace);
    }

    [Fact]
    public void A_failing_property_read_points_at_the_reading_line()
    {
        using var scripts = new Scripts();
        var error = Assert.Throws<LuaScriptException>(() => scripts.Run("local g = Gadget('n')\nlocal v = g.Broken", "reader"));
        Assert.Equal("reader:2: broken n", error.LuaMessage);
        Assert.Contains("reader:2:", error.LuaStackTrace);
    }

    [Fact]
    public void Failing_property_reads_in_pcalls_and_coroutines_leave_the_runtime_standing()
    {
        using var scripts = new Scripts();
        // A failing read in the loop unwinds through a to-be-closed variable, so closed must match
        // caught at 20000. The line in reads:13 counts from the first script line, so adding a
        // line above the coroutine's read changes the expected text. A failed pcall gives false
        // and a message, hence 2 values and not the 4 of a successful one.
        var results = scripts.Run("""
            local g = Gadget('n')
            local caught, closed = 0, 0
            for i = 1, 20000 do
              local ok, e = pcall(function()
                local mark <close> = setmetatable({}, { __close = function() closed = closed + 1 end })
                return g.Broken
              end)
              if not ok and e:find("broken n", 1, true) then caught = caught + 1 end
              if i % 5000 == 0 then collectgarbage() end
            end
            local co = coroutine.create(function()
              coroutine.yield(g.Level)
              return g.Broken
            end)
            local _, level = coroutine.resume(co)
            local ok, e = coroutine.resume(co)
            local depth = select("#", pcall(function() return g.Broken, 1, 2 end))
            return caught, closed, level, ok, e, coroutine.status(co), depth, g.Level, g.Name
            """, "reads");
        Assert.Equal(new object?[] { 20000L, 20000L, 1L, false, "reads:13: broken n", "dead", 2L, 1L, "n" }, results);
    }

    [Fact]
    public void A_lua_error_in_a_callback_reaches_the_host_caller()
    {
        using var scripts = new Scripts();
        scripts.Run("function cb(s) error('bad ' .. s) end", "callbacks");
        var callback = scripts.Lua.GetFunction<Action<string>>("cb")!;
        var error = Assert.Throws<LuaScriptException>(() => callback("input"));
        Assert.Equal("callbacks:1: bad input", error.LuaMessage);
        Assert.Contains("in function 'cb'", error.LuaStackTrace);
    }

    [Fact]
    public void A_lua_error_in_a_callback_called_from_a_script_is_a_script_error_again()
    {
        using var scripts = new Scripts();
        var results = scripts.Run("""
            local g = Gadget('n')
            g.OnDone = function(s) error('inner ' .. s) end
            return pcall(g.Finish, g, 'x')
            """, "nested");
        Assert.Equal(false, results[0]);
        Assert.Contains("nested:2: inner x", (string)results[1]!);
    }

    [Fact]
    public void Many_caught_errors_with_collections_between_leave_the_runtime_standing()
    {
        using var scripts = new Scripts();
        scripts.Run("""
            g = Gadget('n')
            function fail_many(count)
              local caught = 0
              for i = 1, count do
                if not pcall(g.Fail, g, 'e' .. i) then caught = caught + 1 end
                if i % 5000 == 0 then collectgarbage() end
              end
              return caught
            end
            """);
        var caught = 0L;
        for (var round = 0; round < 20; round++)
        {
            // The count comes back as a boxed long, which can't be unboxed as int.
            caught += (long)scripts.Lua.GetFunction("fail_many")!.Call(10_000)[0]!;
            // Collecting and waiting lets the finalizers of objects found dead finish before Tick,
            // so cleanup on the C# side falls between the rounds of errors.
            GC.Collect();
            GC.WaitForPendingFinalizers();
            scripts.Lua.Tick();
        }
        Assert.Equal(200_000L, caught);
        Assert.Equal("n", scripts.Eval("g.Name"));
    }
}
