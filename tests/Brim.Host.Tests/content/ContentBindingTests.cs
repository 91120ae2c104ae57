using Brim.Host.Tests.LuaHost;

namespace Brim.Host.Tests.Content;

/// <summary>Which of the content classes the scripts reach.</summary>
public sealed class ContentBindingTests : HostTest
{
    private readonly HostScripts _scripts = new();

    public override void Dispose()
    {
        _scripts.Dispose();
        base.Dispose();
    }

    [Theory]
    [InlineData("BadWordsDetection", true)]
    [InlineData("BrimChain", true)]
    [InlineData("BrimChainExecutor", true)]
    [InlineData("BrimChainExecuteInfo", false)]
    [InlineData("BadWordMatcher", false)]
    [InlineData("BaseAction", false)]
    [InlineData("DurationalAction", false)]
    [InlineData("ActionQueue", false)]
    [InlineData("GameConfig", false)]
    [InlineData("SingleGameConfigData", false)]
    [InlineData("LanguageConfig", false)]
    [InlineData("SingleLanguageConfigData", false)]
    public void Only_the_marked_content_classes_have_bindings(string name, bool bound) =>
        Assert.Equal(bound, _scripts.Eval(name) is not null);
}
