using Brim.Engine;

namespace Brim.Host.Tests.Update;

/// <summary>Without a dependency manifest no load can open the right bundles, so every request yields nothing.</summary>
public sealed class ManifestTests : BundleSetTest
{
    [Theory]
    [InlineData("broken bundle", new[] { "info: >>>> 加载Bundle: {bundles}/Android", "error: Bundle 加载失败 Android, LoadPath: {bundles}/Android" })]
    [InlineData("no manifest asset", new[] { "info: >>>> 加载Bundle: {bundles}/Android" })]
    [InlineData("manifest naming ../x", new[] { "info: >>>> 加载Bundle: {bundles}/Android" })]
    public void Without_a_manifest_every_request_yields_nothing(string fault, string[] manifestLines)
    {
        switch (fault)
        {
            case "broken bundle": Break("Android"); break;
            case "no manifest asset": HandMadeBundle.Write(BundlePath("Android"), new HandMadeBundle.Asset("other", "text", "{}")); break;
            // The engine refuses the whole manifest for the name that would leave the bundle folder.
            case "manifest naming ../x": WriteManifest("""{"bundles":{"data":["../x"],"../x":[]}}"""); break;
            default: throw new ArgumentOutOfRangeException(nameof(fault), fault, "No such fault.");
        }
        var loader = StartLoader();
        Assert.Equal(Lines([.. manifestLines, Opening("index"), "info: Bundle Index 初始化完成"]), LoaderLines());
        var mark = Mark();

        Assert.Null(loader.LoadAsset<TextAsset>("data/notes.txt"));
        Assert.Null(loader.LoadAsset<ObjectTemplate>(PlainTemplate));
        Assert.Null(loader.LoadLuaCode("Main"));

        Assert.Empty(LoaderLines(mark));
    }
}

/// <summary>The manifest bundle is named after the platform: "iOS" on iOS, "Android" everywhere else.</summary>
public abstract class PlatformManifestTests(RuntimePlatform platform, string manifestBundle) : BundleSetTest(platform, manifestBundle)
{
    [Fact]
    public void The_platform_manifest_is_read_and_orders_the_dependencies()
    {
        var loader = StartLoader();

        Assert.NotNull(loader.LoadAsset<ObjectTemplate>(PlainTemplate));

        Assert.Equal([.. InitLines, .. Lines(Opening("art"), Opening("fonts"), Opening("sound"), Opening("common"))], LoaderLines());
    }
}

public sealed class IosManifestTests() : PlatformManifestTests(RuntimePlatform.iOS, "iOS");

public sealed class EditorManifestTests() : PlatformManifestTests(RuntimePlatform.WindowsEditor, "Android");
