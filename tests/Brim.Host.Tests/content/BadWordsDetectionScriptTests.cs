/*
 * Runs the bad-word filter through Lua expressions, checking the values that come back and which
 * members scripts can see. The tables are static, so each test swaps in its own matcher, loads two
 * words by script, and restores the previous matcher on disposal.
 */
using Brim.Host.Content;
using Brim.Host.Tests.LuaHost;

namespace Brim.Host.Tests.Content;

/// <summary>The bad-word filter as the scripts call it.</summary>
public sealed class BadWordsDetectionScriptTests : HostTest
{
    private readonly HostScripts _scripts = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the earlier tables before
    /// they are replaced.
    /// </summary>
    private readonly BadWordMatcher _processTables = BadWordsDetection.Tables;

    public BadWordsDetectionScriptTests()
    {
        // Must come before the script's Init, or the two words would be added to the shared
        // tables.
        BadWordsDetection.Tables = new BadWordMatcher();
        _scripts.Run("BadWordsDetection.Init({ '坏蛋', 'Fool' })");
    }

    public override void Dispose()
    {
        _scripts.Dispose();
        BadWordsDetection.Tables = _processTables;
        base.Dispose();
    }

    /// <summary>
    /// The last row passes the mask as a character code, 35 for '#'; without it the mask is '*'.
    /// </summary>
    [Theory]
    [InlineData("BadWordsDetection.IsExistBadWords('你这个坏-蛋')", true)]
    [InlineData("BadWordsDetection.IsExistBadWords('好蛋')", false)]
    [InlineData("BadWordsDetection.IsExistBadWords(nil)", false)]
    [InlineData("BadWordsDetection.Filter('你这个坏蛋！')", "你这个**！")]
    [InlineData("BadWordsDetection.Filter('a FOOL, a fool')", "a ****, a ****")]
    [InlineData("BadWordsDetection.Filter('坏 蛋', string.byte('#'))", "# #")]
    public void Scripts_test_and_mask_texts(string expression, object expected) =>
        Assert.Equal(expected, _scripts.Eval(expression));

    [Fact]
    public void A_script_that_loads_nothing_gets_the_error_line()
    {
        _scripts.Run("BadWordsDetection.Init(nil); BadWordsDetection.Init({})");

        Assert.Equal(["屏蔽字加载失败", "屏蔽字加载失败"], Engine.Log.Errors);
        // The word from the constructor is still found, so failed loads leave the tables as they
        // were.
        Assert.True((bool)_scripts.Eval("BadWordsDetection.IsExistBadWords('fool')")!);
    }

    /// <summary>
    /// A hidden member reads as nil in the script, which arrives here as null.
    /// </summary>
    [Theory]
    [InlineData("DetectBadWords")]
    [InlineData("RemoveSymbolsToSkip")]
    [InlineData("Tables")]
    public void Only_the_three_operations_are_reachable(string member) =>
        Assert.Null(_scripts.Eval("BadWordsDetection." + member));
}
