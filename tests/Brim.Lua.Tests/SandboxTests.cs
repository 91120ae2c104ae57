/*
 * Checks what scripts can reach by evaluating expressions in a fresh environment. The first test
 * expects nil for names that must be absent, the second expects exact results from attempts to get
 * round the limits, and the last looks at the values a failed call hands back.
 */
namespace Brim.Lua.Tests;

/// <summary>Scripts reach only the bound types and the safe part of the standard libraries.</summary>
public sealed class SandboxTests
{
    /// <summary>
    /// The expressions must yield nil without raising, so a hidden member reads like one that does
    /// not exist.
    /// </summary>
    [Theory]
    [InlineData("io")]
    [InlineData("os.execute")]
    [InlineData("os.exit")]
    [InlineData("os.getenv")]
    [InlineData("os.remove")]
    [InlineData("os.rename")]
    [InlineData("os.tmpname")]
    [InlineData("package.loadlib")]
    [InlineData("package.searchpath")]
    [InlineData("package.loaded.io")]
    [InlineData("package.searchers[3]")]
    [InlineData("dofile")]
    [InlineData("loadfile")]
    [InlineData("debug.getregistry")]
    [InlineData("debug.getmetatable")]
    [InlineData("debug.setmetatable")]
    [InlineData("debug.getupvalue")]
    [InlineData("debug.getlocal")]
    [InlineData("luanet")]
    [InlineData("import")]
    [InlineData("System")]
    [InlineData("CS")]
    [InlineData("Gadget.GetType")]
    [InlineData("Gadget('n').GetType")]
    [InlineData("Gadget('n').MemberwiseClone")]
    [InlineData("Gadget.Secret")]
    [InlineData("Object.GetType")]
    [InlineData("report.Method")]
    [InlineData("report.Target")]
    public void Nothing_outside_the_bound_types_is_reachable(string expression)
    {
        using var scripts = new Scripts();
        // A real delegate has to stand behind report; otherwise indexing it would raise an error
        // instead of testing that Method and Target are hidden.
        scripts.Lua.Globals["report"] = new Action<string>(_ => { });
        Assert.Null(scripts.Eval(expression));
    }

    /// <summary>
    /// The pcall rows expect false because the call must fail, and Eval yields its first result.
    /// The getmetatable rows get false in place of the real table. Precompiled chunks from
    /// string.dump are refused by load, while source text still runs and gives 5.
    /// </summary>
    [Theory]
    [InlineData("getmetatable(Gadget('n'))", false)]
    [InlineData("getmetatable(Gadget)", false)]
    [InlineData("package.path", "")]
    [InlineData("package.cpath", "")]
    [InlineData("type(debug.traceback)", "function")]
    [InlineData("type(os.time)", "function")]
    [InlineData("pcall(setmetatable, Gadget('n'), {})", false)]
    [InlineData("pcall(setmetatable, Gadget, {})", false)]
    [InlineData("load(string.dump(function() return 1 end)) == nil", true)]
    [InlineData("load('return 5')()", 5L)]
    [InlineData("pcall(require, 'io')", false)]
    [InlineData("pcall(function() return Gadget('n'):GetType() end)", false)]
    public void Escapes_through_metatables_loaders_and_debug_are_closed(string expression, object expected)
    {
        using var scripts = new Scripts();
        Assert.Equal(expected, scripts.Eval(expression));
    }

    [Fact]
    public void Scripts_cannot_reach_the_error_marker()
    {
        using var scripts = new Scripts();
        // Calling a failing member without the stub would hand the marker out; every path goes through the stub.
        var results = scripts.Run("""
            local g = Gadget('n')
            local values = { pcall(g.Fail, g, 'x') }
            local seen = {}
            for _, v in ipairs(values) do seen[#seen + 1] = type(v) end
            return table.concat(seen, ',')
            """);
        // ipairs stops at nil but not at false, so the list covers both results: the failed status
        // and a plain string message.
        Assert.Equal("boolean,string", results[0]);
    }
}
