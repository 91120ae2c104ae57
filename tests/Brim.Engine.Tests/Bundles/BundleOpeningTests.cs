/*
 * Follows a bundle file through opening, failing, unloading and opening again. Open bundles are
 * tracked by file, so a second open depends on whether the first has been let go, by Unload or by
 * destruction. Failures show as null and a logged error, not as an exception.
 */
using System.IO.Compression;

namespace Brim.Engine.Tests;

/// <summary>Opening bundle files: what fails, that failures are retried, and that a file opens at most once.</summary>
public sealed class BundleOpeningTests : BundleTest
{
    [Theory]
    [InlineData("no path")]
    [InlineData("missing file")]
    [InlineData("bundle folder")]
    [InlineData("empty bundle name")]
    [InlineData("not a zip")]
    [InlineData("zip without catalog")]
    public void A_file_that_is_no_bundle_gives_null_and_one_error(string situation)
    {
        // The last two arms also create their file while the switch is evaluated; the others pass
        // a path as it is.
        var path = situation switch
        {
            "no path" => "",
            "missing file" => BundlePath("nothing"),
            "bundle folder" => BundleFolder,
            // What joining the folder with an empty bundle name gives.
            "empty bundle name" => BundleFolder + "/",
            "not a zip" => WriteFile("text", File.WriteAllText, "no archive here"),
            _ => WriteFile("plain.zip", (p, _) => ZipFile.CreateFromDirectory(Sample.ContentFolder + "/lua", p), ""),
        };

        Assert.Null(AssetBundle.LoadFromFile(path));

        var error = Assert.Single(Errors);
        // The path is quoted just as it was given, so the empty one appears as two quote marks.
        Assert.Contains($"'{path}'", error);
    }

    [Fact]
    public void A_failed_open_is_not_remembered()
    {
        var path = BundlePath("late");
        Assert.Null(AssetBundle.LoadFromFile(path));

        // Must come after the failed attempt: the same path is then tried again, now with a file
        // behind it.
        File.Copy(BundlePath("lua"), path);

        Assert.NotNull(AssetBundle.LoadFromFile(path)!.LoadAsset<TextAsset>("LuaScripts/Main"));
    }

    [Fact]
    public void A_file_opens_once_until_its_bundle_is_unloaded()
    {
        var first = Open("lua");

        // Another spelling of the same file is the same file.
        Assert.Null(AssetBundle.LoadFromFile(Path.Combine(BundleFolder, ".", "lua")));
        // Files are compared by their resolved path, so the "." segment does not get round the
        // check.
        Assert.Contains("still loaded", Assert.Single(Errors));

        // Releases the file although loaded assets would be kept. Without this the next Open would
        // throw, as it does whenever the load gives null.
        first.Unload(false);
        var second = Open("lua");
        Assert.NotSame(first, second);
        Assert.Equal("lua", second.Name);
    }

    [Fact]
    public void A_destroyed_bundle_lets_go_of_its_file()
    {
        EngineObject.Destroy(Open("lua"));
        // The bundle is destroyed without Unload, and the file is free once the frame has run.
        RunFrames(1);

        Assert.NotNull(Open("lua").LoadAsset<TextAsset>("LuaScripts/Main"));
    }

    [Fact]
    public void An_unloaded_bundle_loads_nothing_more()
    {
        var bundle = Open("lua");
        bundle.Unload(false);

        // The variable still refers to the unloaded bundle. Using it gives null and one error
        // rather than an exception, and the bundle object itself is dead even though Unload was
        // told to keep the assets.
        Assert.Null(bundle.LoadAsset<TextAsset>("LuaScripts/Main"));
        Assert.Contains("unloaded", Assert.Single(Errors));
        Assert.False(EngineObject.IsAlive(bundle));
    }

    /// <summary>
    /// The writer takes path and text in the order of File.WriteAllText, so that method can be
    /// passed directly; a writer with no use for the text ignores it.
    /// </summary>
    private string WriteFile(string name, Action<string, string> write, string text)
    {
        var path = BundlePath(name);
        write(path, text);
        return path;
    }
}
