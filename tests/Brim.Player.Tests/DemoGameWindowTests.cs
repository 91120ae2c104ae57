using Brim.Engine.Raylib.Tests;
using Brim.Testing;
using static Brim.Player.Tests.DemoScreens;

namespace Brim.Player.Tests;

/// <summary>
/// The demo game's road in the player's real window (under Xvfb in CI): the update screen while version 2
/// downloads, then the story screen of the updated game, each compared with its reference screenshot.
/// </summary>
public sealed class DemoGameWindowTests : IDisposable
{
    private const string DownloadShot = "demo-update-download";
    private const string StoryShot = "demo-story";

    private const int Width = 480;
    // The middle of the progress track, from the window's top: 170 above the bottom of the 800-high window.
    private const int TrackY = 800 - 170;

    private static readonly Engine.Color32 FillColor = new(77, 199, 102);
    private static readonly Engine.Color32 TrackColor = new(64, 64, 71);

    private readonly UpdateWorld _world = UpdateWorld.OfDemoGame();

    [WindowFact]
    public void The_update_screen_mid_download_and_the_story_screen_match_their_reference_screenshots()
    {
        // The last bundle of the download answers its headers and then nothing: the screen holds still mid-download
        // until the player gives up on it, which takes a few seconds here instead of the shipped thirty.
        var lastBundle = GameSets.BundlePath(DemoGame.Version2, "story2");
        _world.Server.Faults.Set(lastBundle, new ServerFault.StallAfterHeaders());
        _world.WriteSettings("""{"screenWidth":480,"screenHeight":800,"webRequestInactivitySeconds":4}""");

        using var run = _world.Start(headless: false);
        run.RunUntil(_ => _world.Server.RequestedPaths.Contains(lastBundle), "the download of the new chapter");
        run.Frames(3);
        var state = run.Screen!.mStateText!.Value;
        var download = WindowSession.Capture(run.Session.Window!, () => run.Frames(1), DownloadShot);

        Assert.Matches(@"^正在更新资源 \([0-9.]+K/[0-9.]+K\)$", state);
        // The fill ends inside the track, which lies inside the window: what is left to download shows.
        var fill = run.Screen.mFillter!.FillAmount;
        Assert.InRange(fill, 0.5f, 0.95f);
        var (left, width) = (UpdateScreen.TrackMargin * Width, (1 - 2 * UpdateScreen.TrackMargin) * Width);
        var fillEnd = (int)(left + fill * width);
        AssertNear(FillColor, download[fillEnd - 8, TrackY]);
        AssertNear(TrackColor, download[fillEnd + 8, TrackY]);
        AssertNear(TrackColor, download[(int)(left + width) - 4, TrackY]);
        ScreenshotComparison.AssertMatchesReference(download, DownloadShot);

        run.RunUntilBox("资源下载失败，请检查网络连接！", "重试");
        _world.Server.Faults.ClearAll();
        run.PressButton();
        run.RunUntilStarter();
        run.Frames(2);
        Assert.Contains("Bundles/story2 下载出错: ConnectionError", run.Log.Errors);
        var errorsOfTheStall = run.Log.Errors.Count();
        Tap(run, Screen("TitleScreen"), "StartButton");
        ShowPassage(run);
        run.Frames(2);
        var story = WindowSession.Capture(run.Session.Window!, () => run.Frames(1), StoryShot);

        Assert.Equal(errorsOfTheStall, run.Log.Errors.Count());
        ScreenshotComparison.AssertMatchesReference(story, StoryShot);
    }

    private static void AssertNear(Engine.Color32 expected, Engine.Color32 actual) =>
        Assert.True(RgbaImage.ChannelDistance(expected, actual) <= ScreenshotComparison.ChannelTolerance, $"expected about {expected}, found {actual}");

    public void Dispose() => _world.Dispose();
}
