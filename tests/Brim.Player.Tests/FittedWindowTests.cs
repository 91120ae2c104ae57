using System.Numerics;
using Brim.Engine;
using Brim.Engine.Raylib.Tests;
using Brim.Host.LuaHost;
using Brim.Testing;
using static Brim.Player.Tests.DemoScreens;

namespace Brim.Player.Tests;

/// <summary>
/// The shipped design size (720x1280) on a screen lower than it, as the tests' virtual screen is (1280x1024): the
/// window fits the screen with the design's shape, the update screen shows whole, and at the end of a chapter the
/// back button lies on the screen and takes a quick click from the X server.
/// </summary>
public sealed class FittedWindowTests : IDisposable
{
    private const int DesignWidth = 720;
    private const int DesignHeight = 1280;

    private static readonly Color32 Backdrop = new(23, 26, 36);
    private static readonly Color32 FillColor = new(77, 199, 102);
    private static readonly Color32 TrackColor = new(64, 64, 71);

    private readonly UpdateWorld _world = UpdateWorld.OfDemoGame();

    [WindowFact]
    public void The_window_fits_the_screen_shows_the_whole_update_screen_and_reaches_the_back_button_at_a_chapters_end()
    {
        // The download stops before its last bundle, so the screen holds still mid-download until the player gives up.
        var lastBundle = GameSets.BundlePath(DemoGame.Version2, "story2");
        _world.Server.Faults.Set(lastBundle, new ServerFault.StallAfterHeaders());
        _world.WriteSettings("""{"webRequestInactivitySeconds":4}""");

        using var run = _world.Start(headless: false);
        var monitor = Raylib_cs.Raylib.GetCurrentMonitor();
        var (screenWidth, screenHeight) = (Raylib_cs.Raylib.GetMonitorWidth(monitor), Raylib_cs.Raylib.GetMonitorHeight(monitor));
        var (width, height) = (Engine.Screen.Width, Engine.Screen.Height);
        Assert.True(width <= screenWidth && height <= screenHeight, $"A {width}x{height} window on a {screenWidth}x{screenHeight} screen.");
        Assert.InRange(width - DesignWidth * height / DesignHeight, -1, 1);
        if ((screenWidth, screenHeight) == (1280, 1024)) Assert.Equal((576, 1024), (width, height));

        run.RunUntil(_ => _world.Server.RequestedPaths.Contains(lastBundle), "the download of the new chapter");
        run.Frames(3);
        var shot = WindowSession.Capture(run.Session.Window!, () => run.Frames(1), "fitted-update-download");

        Assert.Equal((width, height), (shot.Width, shot.Height));
        // The screen is laid out for the design size and scaled to the window: the state line and the track near
        // its bottom are on it, and the fill ends inside the track.
        var scale = (float)width / DesignWidth;
        var stateTop = (int)(height - (230 + 30) * scale);
        Assert.True(shot.HasInkIn(0, stateTop, width, (int)(60 * scale), Backdrop), "The state line is not on the screen.");
        var trackY = (int)(height - 170 * scale);
        var (left, track) = (UpdateScreen.TrackMargin * width, (1 - 2 * UpdateScreen.TrackMargin) * width);
        var fill = run.Screen!.mFillter!.FillAmount;
        Assert.InRange(fill, 0.5f, 0.95f);
        AssertNear(FillColor, shot[(int)left + 4, trackY]);
        AssertNear(FillColor, shot[(int)(left + fill * track) - 6, trackY]);
        AssertNear(TrackColor, shot[(int)(left + track) - 4, trackY]);

        run.RunUntilBox("资源下载失败，请检查网络连接！", "重试");
        _world.Server.Faults.ClearAll();
        run.PressButton();
        run.RunUntilStarter();
        run.Frames(2);
        // The stall's own errors; the game adds none.
        var errorsOfTheStall = run.Log.Errors.Count();
        Tap(run, Screen("TitleScreen"), "StartButton");
        PlayTheFirstChapter(run);

        var back = (RectTransform)Screen("StoryScreen").GetComponentFromChildObj(ComponentType.Button, "BackButton")!.Transform;
        var corners = back.GetWorldCorners();
        var centre = (corners[0] + corners[2]) / 2;
        var pixel = new Vector2(centre.X, height - centre.Y);
        Assert.True(pixel.X is > 0 && pixel.X < width && pixel.Y > 0 && pixel.Y < height, $"The back button is at {pixel}, off the {width}x{height} window.");
        using var x = FakeX11Input.Connect(Environment.GetEnvironmentVariable("DISPLAY")!);
        var origin = Raylib_cs.Raylib.GetWindowPosition();
        x.MovePointer((int)(origin.X + pixel.X), (int)(origin.Y + pixel.Y));
        run.RunUntil(_ => Vector2.Distance(Input.PointerPosition, pixel) < 2, "the pointer over the back button");
        // Pressed and let go before the window's next look at its events.
        x.Button(1, down: true);
        x.Button(1, down: false);
        run.RunUntil(_ => IsShown("TitleScreen"), "the title screen after the back button");
        Assert.Equal(errorsOfTheStall, run.Log.Errors.Count());
    }

    private static void AssertNear(Color32 expected, Color32 actual) =>
        Assert.True(RgbaImage.ChannelDistance(expected, actual) <= ScreenshotComparison.ChannelTolerance, $"expected about {expected}, found {actual}");

    public void Dispose() => _world.Dispose();
}
