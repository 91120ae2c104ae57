using Brim.Engine;
using Brim.Testing;
using Brim.Vendor.GroMore;
using Brim.Vendor.TalkingData;

namespace Brim.Vendor.Tests;

/// <summary>A fresh engine and both SDK stand-ins as a new process has them; their settings are restored afterwards.</summary>
public abstract class VendorTest : IDisposable
{
    private static readonly TimeSpan SdkPatience = TimeSpan.FromSeconds(10);

    private readonly GroMoreSettings _adSettings = GroMoreSettings.Current;
    private readonly TalkingDataSettings _analyticsSettings = TalkingDataSettings.Current;

    protected VendorTest(RuntimePlatform platform = RuntimePlatform.Android)
    {
        ABUAdSDK.Reset();
        TalkingDataSDK.Reset();
        GroMoreSettings.Current = new GroMoreSettings { LoadDelaySeconds = 0, CacheDelaySeconds = 0, VideoSeconds = 0.1 };
        Engine = TestEngine.Start(s => s with { Platform = platform });
    }

    protected TestEngine Engine { get; }

    /// <summary>Waits until the ad SDK's thread has made every callback that is due.</summary>
    protected static void WaitForSdk() => Assert.True(SdkThread.WaitUntilIdle(SdkPatience), "The ad SDK's thread did not settle.");

    public virtual void Dispose()
    {
        try
        {
            SdkThread.WaitUntilIdle(SdkPatience);
            ABUAdSDK.Reset();
            Engine.Dispose();
        }
        finally
        {
            TalkingDataSDK.Reset();
            GroMoreSettings.Current = _adSettings;
            TalkingDataSettings.Current = _analyticsSettings;
            GC.SuppressFinalize(this);
        }
    }
}
