/*
 * Sends Lua strings through a bound Gadget, the global g, and checks that the text survives the
 * trip to C# and back. Comparisons are mostly made inside the script, where == compares bytes, so
 * a C# conversion cannot hide a difference. The other tests look at many distinct strings, at
 * memory use and at coroutines.
 */
using Brim.Lua.Tests.Samples;

namespace Brim.Lua.Tests;

/// <summary>
/// Strings both ways, as the bindings remember the short ones: every text comes back as the same bytes, whether it
/// is met for the first time, met again, or has pushed others out of the cache.
/// </summary>
public sealed class StringTests : IDisposable
{
    private readonly Scripts _scripts = new();

    /// <summary>
    /// The field initializer has already run, so the bindings are installed before the Gadget is
    /// stored.
    /// </summary>
    public StringTests() => _scripts.Lua.Globals["g"] = new Gadget("n");

    /// <summary>
    /// Both columns are Lua expressions, not values. The row of 13 three-byte characters and an 'x'
    /// is 13 * 3 + 1 = 40 bytes but only 14 characters, so it tells a length in bytes from one in
    /// characters.
    /// </summary>
    [Theory]
    [InlineData("'hello'", "'hello'")]
    [InlineData("''", "''")]
    [InlineData("'灰林的信'", "'灰林的信'")]
    [InlineData("'a\\0b'", "'a\\0b'")]
    [InlineData("string.rep('x', 40)", "string.rep('x', 40)")]
    [InlineData("string.rep('x', 41)", "string.rep('x', 41)")]
    [InlineData("string.rep('林', 13) .. 'x'", "string.rep('林', 13) .. 'x'")]
    [InlineData("string.rep('ab', 1000)", "string.rep('ab', 1000)")]
    // Bytes that are not UTF-8 become U+FFFD in C#, and come back as its encoding, whether remembered or not.
    [InlineData("'\\xff\\xfe'", "'\\xef\\xbf\\xbd\\xef\\xbf\\xbd'")]
    [InlineData("'ok\\xc3'", "'ok\\xef\\xbf\\xbd'")]
    public void A_string_comes_back_as_the_same_bytes_the_first_time_and_again(string sent, string expected)
    {
        // The three results cover a first meeting, a repeat, and a string that C# itself produced
        // being sent in again.
        var results = _scripts.Run($"local s = {sent} local e = {expected} return g:Echo(s) == e, g:Echo(s) == e, g:Echo(g:Echo(s)) == e");
        Assert.Equal(new object?[] { true, true, true }, results);
    }

    [Fact]
    public void Many_strings_through_the_cache_each_come_back_as_themselves()
    {
        // 3001 is prime, so i * 7919 % 3001 gives 3000 different keys in a round, starting with
        // 1917 and 833. Round 2 adds a suffix to make new strings, and round 3 returns to the keys
        // of round 1.
        var wrong = _scripts.Run("""
            local wrong = 0
            for round = 1, 3 do
              for i = 1, 3000 do
                local s = 'key' .. (i * 7919 % 3001) .. (round == 2 and '灰' or '')
                if g:Echo(s) ~= s then wrong = wrong + 1 end
                g.Name = s
                if g.Name ~= s then wrong = wrong + 1 end
                -- Freed strings leave their addresses to new ones.
                if i % 500 == 0 then collectgarbage() end
              end
            end
            return wrong
            """)[0];

        Assert.Equal(0L, wrong);
        Assert.Equal("key", ((Gadget)_scripts.Lua.GetGlobal("g")!).Name[..3]);
    }

    [Fact]
    public void The_cache_keeps_only_a_bounded_number_of_strings_alive()
    {
        // Warms up first, so that memory taken by the first calls counts in the baseline and not
        // as growth.
        _scripts.Run("for i = 1, 1000 do g:Echo('warm' .. i) end");
        _scripts.Lua.FullCollect();
        var before = _scripts.Lua.MemoryInUseKB;

        _scripts.Run("for i = 1, 100000 do g:Echo('s' .. i) end");
        _scripts.Lua.FullCollect();

        // Keeping all 100,000 strings would show clearly: at only 10 bytes each they would add
        // about 977 KB, far over the 64 allowed.
        Assert.InRange(_scripts.Lua.MemoryInUseKB - before, -64, 64);
    }

    [Fact]
    public void Strings_read_in_a_coroutine_come_back_in_the_main_thread()
    {
        // The same text is echoed inside the coroutine and then outside it, so anything remembered
        // on one Lua thread must also serve the other. The discarded first result of resume is its
        // success flag.
        var results = _scripts.Run("""
            local co = coroutine.create(function(s) coroutine.yield(g:Echo(s)) end)
            local _, inside = coroutine.resume(co, 'from a coroutine')
            return inside, g:Echo('from a coroutine'), g.Name
            """);

        Assert.Equal(new object?[] { "from a coroutine", "from a coroutine", "n" }, results);
    }

    public void Dispose() => _scripts.Dispose();
}
