/*
 * Asks the Lua environment for each class name as a global and compares whether it is there with
 * the expected answer, so that exposing a class to scripts, or losing one, is noticed.
 */
using Brim.Host.Tests.LuaHost;

namespace Brim.Host.Tests.Content;

/// <summary>Which content classes the scripts reach: the listed and marked ones, and none of the scene-only or internal ones.</summary>
public sealed class ContentBindingTests : HostTest
{
    private readonly HostScripts _scripts = new();

    /// <summary>
    /// An unbound name is simply nil in Lua and raises no error. A false row therefore passes for
    /// any unknown name, and has to be kept in step when its class is renamed.
    /// </summary>
    [Theory]
    [InlineData("DynamicScrollView", true)]
    [InlineData("BrimAudioSource", true)]
    [InlineData("BadWordsDetection", true)]
    [InlineData("BrimChain", true)]
    [InlineData("BrimChainExecutor", true)]
    [InlineData("DynamicScrollViewCell", false)]
    [InlineData("CommonButton", false)]
    [InlineData("BrimHFillBar", false)]
    [InlineData("BrimCameraController", false)]
    [InlineData("Nucleon", false)]
    [InlineData("NucleonSpawner", false)]
    [InlineData("QuitGameOnKeypress", false)]
    [InlineData("BrimChainExecuteInfo", false)]
    [InlineData("BadWordMatcher", false)]
    [InlineData("BaseAction", false)]
    [InlineData("DurationalAction", false)]
    [InlineData("ActionQueue", false)]
    [InlineData("GameConfig", false)]
    [InlineData("SingleGameConfigData", false)]
    [InlineData("LanguageConfig", false)]
    [InlineData("SingleLanguageConfigData", false)]
    public void Only_the_listed_and_marked_content_classes_have_bindings(string name, bool reachable) =>
        Assert.Equal(reachable, _scripts.Eval($"{name} ~= nil"));

    public override void Dispose()
    {
        // The script environment goes first, before the base class takes down what it holds.
        _scripts.Dispose();
        base.Dispose();
    }
}
