/*
 * Renders the finished rewarded video in a real window, checks chosen pixels and a reference
 * picture, then taps the close button and checks the full callback sequence. It doesn't derive
 * from VendorTest, so it resets the SDK, saves the settings and restores them itself. The window
 * session supplies both the engine and the font, and the test's using closes it before Dispose
 * runs.
 */
using Brim.Engine;
using Brim.Engine.Raylib.Tests;
using Brim.Testing;
using Brim.Vendor.GroMore;

namespace Brim.Vendor.Tests.GroMore;

/// <summary>The rewarded video drawn in a real window, then closed through the engine's input.</summary>
public sealed class RewardVideoWindowTests : IDisposable
{
    private const string Name = "reward-video";
    private const int Width = 480, Height = 800;

    private static readonly Color32 Backdrop = new(10, 10, 15);
    private static readonly Color32 Picture = new(33, 48, 84);
    private static readonly Color32 Progress = new(250, 191, 46);
    private static readonly Color32 Bar = new(51, 140, 242);

    /// <summary>
    /// Field initialisers run before the constructor body and the test, so this holds the settings
    /// as they were before the test replaced them.
    /// </summary>
    private readonly GroMoreSettings _settings = GroMoreSettings.Current;

    public RewardVideoWindowTests() => ABUAdSDK.Reset();

    [WindowFact]
    public void The_video_covers_the_window_and_its_close_button_closes_it()
    {
        using var session = WindowSession.Open(Width, Height);
        Text.DefaultFont = session.Font;
        GroMoreSettings.Current = new GroMoreSettings { LoadDelaySeconds = 0, CacheDelaySeconds = 0, VideoSeconds = 0.2 };
        var calls = new RecordingCallbacks();
        ABUAdSDK.setupMSDK("app-1", "ashgrove", new ABUUserConfig());
        ABURewardVideoAd.LoadRewardVideoAd(new GMAdSlotRewardVideo.Builder().SetCodeId("unit-9").SetRewardName("金币").SetRewardAmount(5).Build(), calls);
        Assert.True(SdkThread.WaitUntilIdle(TimeSpan.FromSeconds(10)));
        ABURewardVideoAd.ShowRewardVideoAd(calls);
        var overlay = RewardVideoOverlay.Current!;
        // Runs until the 0.2 second video has ended, since the picture is expected to include the
        // close button; 50 frames is the limit.
        for (var i = 0; i < 50 && !overlay.CloseButton.SceneObject.ActiveSelf; i++) session.Engine.Frame();

        var shot = session.Capture(Name);

        Assert.Empty(session.Engine.Log.Errors);
        AssertColor(Backdrop, shot, 240, 120);
        AssertColor(Picture, shot, 20, 300);
        AssertColor(Progress, shot, 240, 636);
        AssertColor(Bar, shot, 30, 700);
        Assert.True(shot.HasInkIn(40, 280, 400, 120, Picture), "The title is missing.");
        Assert.True(shot.HasInkIn(320, 28, 132, 52, Backdrop), "The close button has no label.");
        Assert.True(shot.HasInkIn(24, 28, 260, 52, Backdrop), "The countdown line is missing.");
        ScreenshotComparison.AssertMatchesReference(shot, Name);

        UiInput.TapOn(overlay.CloseButton);
        session.Engine.Frame();
        Assert.True(SdkThread.WaitUntilIdle(TimeSpan.FromSeconds(10)));
        Assert.Equal(["OnRewardVideoAdLoad", "OnRewardVideoAdCached", "OnAdShow", "OnVideoComplete", "OnRewardVerify True with record", "OnAdClose"], calls.Calls);
    }

    private static void AssertColor(Color32 expected, RgbaImage shot, int x, int y)
    {
        // Compares within the tolerance of the screenshot comparison, as rendered channels may
        // differ slightly from the exact colour.
        var actual = shot[x, y];
        Assert.True(RgbaImage.ChannelDistance(expected, actual) <= ScreenshotComparison.ChannelTolerance, $"At ({x}, {y}) expected {expected}, found {actual}.");
    }

    public void Dispose()
    {
        // The font belongs to a session that is already closed, so the static must not carry it
        // into the next test.
        Text.DefaultFont = null;
        ABUAdSDK.Reset();
        GroMoreSettings.Current = _settings;
    }
}
