/*
 * Checks what the static Application reports and does according to the settings the engine was
 * started with. Each test passes Restart a function that returns a changed copy of the settings,
 * and reads Application after that.
 */
namespace Brim.Engine.Tests;

public sealed class ApplicationTests : EngineTest
{
    [Fact]
    public void Folders_are_full_paths_without_a_trailing_separator()
    {
        // Kept before Restart, so that the expected values are the spellings without the added
        // separators.
        var data = Settings.DataFolder;
        var packaged = Settings.PackagedAssetsFolder;
        var app = Settings.ApplicationFolder;
        var sep = Path.DirectorySeparatorChar;

        // Three forms to tidy: one trailing separator, two of them, and a "." segment between two,
        // which must vanish along with both.
        Restart(s => s with { DataFolder = data + sep, PackagedAssetsFolder = packaged + sep + sep, ApplicationFolder = app + sep + "." + sep });

        Assert.Equal(data, Application.DataPath);
        Assert.Equal(packaged, Application.PackagedAssetsPath);
        Assert.Equal(app, Application.ApplicationPath);
    }

    [Theory]
    [InlineData(RuntimePlatform.Android, false)]
    [InlineData(RuntimePlatform.iOS, false)]
    [InlineData(RuntimePlatform.LinuxPlayer, false)]
    [InlineData(RuntimePlatform.WindowsEditor, true)]
    [InlineData(RuntimePlatform.OSXEditor, true)]
    public void The_platform_comes_from_the_settings_and_editors_are_told_apart(RuntimePlatform platform, bool isEditor)
    {
        Restart(s => s with { Platform = platform });

        Assert.Equal(platform, Application.Platform);
        Assert.Equal(isEditor, Application.IsEditor);
    }

    /// <summary>
    /// Accepted addresses arrive in normal form: scheme and host in lower case, a bare host with
    /// "/" added, and the case of the path kept.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/store?id=1", "https://example.com/store?id=1")]
    [InlineData("http://example.com", "http://example.com/")]
    [InlineData("HTTPS://Example.COM/Path", "https://example.com/Path")]
    [InlineData("file:///etc/passwd", null)]
    [InlineData("/etc/passwd", null)]
    [InlineData("javascript:alert(1)", null)]
    [InlineData("mailto:someone@example.com", null)]
    [InlineData("ftp://example.com/file", null)]
    [InlineData("market://details?id=game", null)]
    [InlineData("not an address", null)]
    [InlineData("", null)]
    public void OpenURL_hands_only_web_addresses_to_the_system(string url, string? handedOver)
    {
        var opened = new List<string>();
        // The list's Add stands in for the system's opener, so the test records the address and no
        // browser starts.
        Restart(s => s with { UrlOpener = opened.Add });

        Application.OpenURL(url);

        if (handedOver is null)
        {
            Assert.Empty(opened);
            // A refusal is not silent: it leaves exactly one warning and throws nothing.
            Assert.Single(LoggedAs(LogType.Warning));
        }
        else
        {
            Assert.Equal([handedOver], opened);
            Assert.Empty(LoggedAs(LogType.Warning));
        }
    }
}
