using Brim.Host.Tests.LuaHost;

namespace Brim.Host.Tests.Content;

/// <summary>Which content classes the scripts reach: the list and the audio component, and none of the scene-only components.</summary>
public sealed class ContentBindingTests : HostTest
{
    private readonly HostScripts _scripts = new();

    [Theory]
    [InlineData("DynamicScrollView", true)]
    [InlineData("BrimAudioSource", true)]
    [InlineData("DynamicScrollViewCell", false)]
    [InlineData("CommonButton", false)]
    [InlineData("BrimHFillBar", false)]
    [InlineData("BrimCameraController", false)]
    [InlineData("Nucleon", false)]
    [InlineData("NucleonSpawner", false)]
    [InlineData("QuitGameOnKeypress", false)]
    public void Only_the_listed_and_marked_content_classes_have_bindings(string name, bool reachable) =>
        Assert.Equal(reachable, _scripts.Eval($"{name} ~= nil"));

    public override void Dispose()
    {
        _scripts.Dispose();
        base.Dispose();
    }
}
