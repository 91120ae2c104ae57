using Brim.Bundler;
using Brim.Host.Core;
using Brim.Host.LuaHost;
using Brim.Testing;

namespace Brim.Engine.Raylib.Tests;

/// <summary>
/// The demo game's title screen in a real window: the bundles built from the game folder, installed as the hot
/// update leaves them, "Main" run by the Lua host, the screen drawn from its template.
/// </summary>
public sealed class GameWindowTests : IDisposable
{
    private const string Name = "game-title";
    // The template's shape at three quarters of its size, so that the window fits any screen the tests run on
    // (under Xvfb, 1280x1024) and opens at this size.
    private const int Width = 540;
    private const int Height = 960;

    private static readonly Color32 Background = new(28, 33, 46);
    private static readonly Color32 Accent = new(217, 163, 87);

    private readonly WindowSession _session = WindowSession.Open(Width, Height);

    public GameWindowTests()
    {
        AssetBundle.UnloadAllAssetBundles(true);
        SValueData.SetJson("{}");
        // The player lists these kinds at start; the window test does what it does.
        BuiltInComponentKinds.Register();
        ComponentTypes.Register(typeof(GameObjectLuaBridge));
        // The test engine's application folder is empty: its texts take the project font from here.
        Text.DefaultFont = _session.Font;
    }

    [WindowFact]
    public void The_title_screen_of_the_installed_game_matches_its_reference_screenshot()
    {
        var game = DemoGameFolder.Path;
        Bundler.Bundler.Build(new BuildRequest(Path.Combine(game, "content"), Path.Combine(game, "build.json"))
        {
            PackagedFolder = _session.Engine.DataFolder,
            Platform = "Android",
        });
        AppConfig.ASSETS_VERSION = "1.0.0";
        _session.Engine.Runtime.Scenes.Register("Starter", () => new SceneObject("LuaEngine").AddComponent<BrimLuaEngine>());
        _session.Engine.Runtime.Scenes.LoadScene("Starter");
        _session.Engine.Frames(3);

        var shot = _session.Capture(Name);

        Assert.Equal((Width, Height), (shot.Width, shot.Height));
        Assert.Empty(_session.Engine.Log.Errors);
        AssertColor(Background, shot, 15, 15);
        // The start button's face, below its centred label.
        AssertColor(Accent, shot, 120, 480);
        Assert.True(shot.HasInkIn(135, 120, 270, 100, Background), "The title is missing.");
        Assert.True(shot.HasInkIn(195, 435, 150, 42, Accent), "The start button has no label.");

        ScreenshotComparison.AssertMatchesReference(shot, Name);
    }

    private static void AssertColor(Color32 expected, RgbaImage shot, int x, int y)
    {
        var actual = shot[x, y];
        Assert.True(RgbaImage.ChannelDistance(expected, actual) <= ScreenshotComparison.ChannelTolerance,
            $"At ({x}, {y}) expected {expected}, found {actual}.");
    }

    public void Dispose()
    {
        Text.DefaultFont = null;
        AppConfig.ASSETS_VERSION = "";
        AssetBundle.UnloadAllAssetBundles(true);
        _session.Dispose();
    }
}
