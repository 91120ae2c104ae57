/*
 * Drives the Lua environment from the host side: running chunks, reading globals and dotted paths,
 * formatting errors, releasing references and measuring memory. Each test creates its own Scripts,
 * so globals set by one cannot reach another. Lua integers come back as long, which is why
 * expected values carry the L suffix.
 */
using System.Text;

namespace Brim.Lua.Tests;

/// <summary>The environment's host-side operations.</summary>
public sealed class EnvironmentTests
{
    [Fact]
    public void A_chunk_runs_in_the_table_it_is_given()
    {
        using var scripts = new Scripts();
        using var sandbox = scripts.Lua.NewTable();
        sandbox["print"] = null;
        sandbox["base"] = 40L;
        // The given table serves as the chunk's globals: base is read from it, 40 + 2 gives 42,
        // and answer is written to it, leaving the real globals without that name.
        var results = scripts.Lua.DoChunk(Encoding.UTF8.GetBytes("answer = base + 2 return answer"), "boxed", sandbox);
        Assert.Equal(new object?[] { 42L }, results);
        Assert.Equal(42L, sandbox["answer"]);
        Assert.Null(scripts.Lua.GetGlobal("answer"));
    }

    /// <summary>
    /// Covers a compile error, an explicit error call and a runtime fault. The first expects only
    /// the chunk name and line, leaving the parser's wording open.
    /// </summary>
    [Theory]
    [InlineData("x = ", "broken:1:")]
    [InlineData("error('stop')", "broken:1: stop")]
    [InlineData("local t = nil; return t.field", "broken:1: attempt to index a nil value")]
    public void A_failing_chunk_throws_with_its_name_and_line(string source, string message)
    {
        using var scripts = new Scripts();
        var error = Assert.Throws<LuaScriptException>(() => scripts.Run(source, "broken"));
        Assert.StartsWith(message, error.LuaMessage);
    }

    [Fact]
    public void The_error_line_is_prefix_message_line_break_and_stack_trace()
    {
        using var scripts = new Scripts();
        var error = Assert.Throws<LuaScriptException>(() => scripts.Run("local function inner() error('deep') end\ninner()", "Main"));
        var line = error.FormatLogLine("LuaException");
        Assert.Equal($"LuaException: Main:1: deep\n{error.LuaStackTrace}", line);
        Assert.Matches(@"^stack traceback:\n(\t.+\n?)+$", error.LuaStackTrace);
        Assert.Contains("Main:1: in", error.LuaStackTrace);
    }

    [Fact]
    public void No_chunk_at_all_is_a_failure_too()
    {
        using var scripts = new Scripts();
        // Assert.Throws wants the exact type, so a null chunk has to surface as a script error and
        // not as an argument exception.
        Assert.Throws<LuaScriptException>(() => scripts.Lua.DoChunk(null, "Main"));
    }

    [Fact]
    public void Globals_are_read_as_values_and_functions()
    {
        using var scripts = new Scripts();
        scripts.Run("n = 3; s = 'x'; f = function(a) return a * 2 end; t = { 1 }");
        Assert.Equal(3L, scripts.Lua.GetGlobal("n"));
        Assert.Equal("x", scripts.Lua.GetGlobal("s"));
        Assert.IsType<LuaTable>(scripts.Lua.GetGlobal("t"));
        Assert.Equal(new object?[] { 8L }, scripts.Lua.GetFunction("f")!.Call(4));
        // A global that is no function gives null, just as a missing one does.
        Assert.Null(scripts.Lua.GetFunction("s"));
        Assert.Null(scripts.Lua.GetFunction("missing"));
    }

    [Fact]
    public void A_dotted_path_is_read_as_a_number()
    {
        using var scripts = new Scripts();
        scripts.Run("config = { lua = { gc_time = 30, name = 'x' } }");
        Assert.Equal(30.0, scripts.Lua.GetNumber("config.lua.gc_time"));
    }

    /// <summary>
    /// A break before the last key raises KeyNotFoundException. Once the holding table is reached,
    /// a last key that is absent or not a number raises InvalidCastException.
    /// </summary>
    [Theory]
    [InlineData("config.missing.gc_time", typeof(KeyNotFoundException))]
    [InlineData("nothing.lua.gc_time", typeof(KeyNotFoundException))]
    [InlineData("config.lua.name", typeof(InvalidCastException))]
    [InlineData("config.lua.absent", typeof(InvalidCastException))]
    public void A_dotted_path_without_a_number_raises(string path, Type failure)
    {
        using var scripts = new Scripts();
        scripts.Run("config = { lua = { gc_time = 30, name = 'x' } }");
        Assert.Throws(failure, () => scripts.Lua.GetNumber(path));
    }

    [Fact]
    public void Dropped_references_are_released_by_the_next_tick()
    {
        using var scripts = new Scripts();
        // The weak-valued table does not keep the function alive, so held[1] reveals whether a
        // host reference still does.
        scripts.Run("held = setmetatable({}, { __mode = 'v' }); f = function() end; held[1] = f");
        DropReference(scripts.Lua);
        scripts.Run("f = nil");
        GC.Collect();
        GC.WaitForPendingFinalizers();
        scripts.Run("collectgarbage()");
        // The finalizer has run, yet the function survives a Lua collection: the reference is
        // given up in Tick, not on the finalizer thread.
        Assert.Equal(true, scripts.Eval("held[1] ~= nil"));

        scripts.Lua.Tick();
        scripts.Run("collectgarbage()");
        Assert.Equal(true, scripts.Eval("held[1] == nil"));
    }

    [Fact]
    public void Memory_in_use_follows_allocation_and_full_collection()
    {
        using var scripts = new Scripts();
        var before = scripts.Lua.MemoryInUseKB;
        scripts.Run("junk = {} for i = 1, 100000 do junk[i] = { i } end");
        var grown = scripts.Lua.MemoryInUseKB;
        scripts.Run("junk = nil");
        scripts.Lua.FullCollect();
        Assert.True(before > 0);
        // The thresholds are loose on purpose: 100,000 small tables take far more than 1000 KB,
        // and dropping them must at least halve the peak.
        Assert.True(grown > before + 1000);
        Assert.True(scripts.Lua.MemoryInUseKB < grown / 2);
    }

    /// <summary>
    /// Kept as its own method so that no local in the test's frame can hold the wrapper and stop
    /// GC.Collect from finding it dead.
    /// </summary>
    private static void DropReference(LuaEnvironment lua) => Assert.NotNull(lua.GetFunction("f"));
}
