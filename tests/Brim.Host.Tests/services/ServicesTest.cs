using System.Diagnostics;
using Brim.Engine;
using Brim.Testing;
using Brim.Vendor.GroMore;
using Brim.Vendor.TalkingData;

namespace Brim.Host.Tests.Services;

/// <summary>
/// A fresh engine with a configuration, and the two SDK stand-ins as a new process has them: nothing set up,
/// nothing cached, loads that fill at once and videos of a few frames.
/// </summary>
public abstract class ServicesTest : HostTest
{
    protected const string GameIdentifier = "ashgrove";

    private static readonly TimeSpan SdkPatience = TimeSpan.FromSeconds(10);

    private readonly GroMoreSettings _adSettings = GroMoreSettings.Current;
    private readonly TalkingDataSettings _analyticsSettings = TalkingDataSettings.Current;

    protected ServicesTest(RuntimePlatform platform = RuntimePlatform.Android) : base(s => s with { Platform = platform })
    {
        ABUAdSDK.Reset();
        TalkingDataSDK.Reset();
        GroMoreSettings.Current = new GroMoreSettings { LoadDelaySeconds = 0, CacheDelaySeconds = 0, VideoSeconds = 0.1 };
        var resource = platform == RuntimePlatform.iOS ? "iOSAppConfig.json" : "AndroidAppConfig.json";
        Engine.WriteResource(resource, $$"""{"ProductName":"Ashgrove","ChannelName":"Store","Lang":"zh","VERSION":"1.2.3","GameIdentifier":"{{GameIdentifier}}"}""");
    }

    internal static RewardVideoOverlay? Overlay => RewardVideoOverlay.Current;

    /// <summary>Waits until the ad SDK has made every callback it has due, then runs the frame that hands them on.</summary>
    protected void Settle()
    {
        Assert.True(SdkThread.WaitUntilIdle(SdkPatience), "The ad SDK's thread did not settle.");
        Engine.Frame();
    }

    /// <summary>Runs frames, letting the SDK's thread catch up between them, until the condition holds.</summary>
    protected void FramesUntil(Func<bool> condition, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(clock.Elapsed < SdkPatience, $"Gave up waiting for {what}.");
            Settle();
        }
    }

    /// <summary>A tap on the middle of a control, through the engine's input feed, and the frame that delivers it.</summary>
    protected void Tap(Component control)
    {
        UiInput.TapOn(control);
        Engine.Frame();
    }

    public override void Dispose()
    {
        try
        {
            // Reports still on their way belong to this test: the main-thread queue outlives the engine.
            SdkThread.WaitUntilIdle(SdkPatience);
            ABUAdSDK.Reset();
            Engine.Frame();
        }
        finally
        {
            base.Dispose();
            TalkingDataSDK.Reset();
            GroMoreSettings.Current = _adSettings;
            TalkingDataSettings.Current = _analyticsSettings;
            GC.SuppressFinalize(this);
        }
    }
}
