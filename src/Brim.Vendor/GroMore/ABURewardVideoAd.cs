using Brim.Engine;

namespace Brim.Vendor.GroMore;

/// <summary>
/// Rewarded videos: one load at a time fills one ad, which waits on the device until it is shown. A newer fill
/// replaces an ad that was never shown. Every callback comes on the SDK's own thread.
/// </summary>
public sealed class ABURewardVideoAd
{
    /// <summary>A load before <see cref="ABUAdSDK.setupMSDK"/>.</summary>
    public const int ErrorNotSetUp = 40001;

    /// <summary>A load without an ad unit.</summary>
    public const int ErrorNoCodeId = 40002;

    /// <summary>A show with no video on the device.</summary>
    public const int ErrorNothingToShow = 40101;

    /// <summary>A show while another video is on screen.</summary>
    public const int ErrorAlreadyShowing = 40102;

    private const string NetworkName = "brim-standin";

    private static readonly object Gate = new();
    private static ABURewardVideoAd? _cached;
    private static ABURewardVideoAd? _shown;
    private static bool _showing;
    private static int _fills;

    private ABURewardVideoAd(GMAdSlotRewardVideo slot, int fill)
    {
        Slot = slot;
        PreEcpm = (80 + fill % 5 * 10).ToString(System.Globalization.CultureInfo.InvariantCulture) + ".00";
        NetworkRitId = $"{NetworkName}-{slot.CodeId}-{fill}";
    }

    public GMAdSlotRewardVideo Slot { get; }

    internal string PreEcpm { get; }

    internal string NetworkRitId { get; }

    public static void LoadRewardVideoAd(GMAdSlotRewardVideo adSlot, ABURewardVideoAdCallback callback)
    {
        ArgumentNullException.ThrowIfNull(adSlot);
        ArgumentNullException.ThrowIfNull(callback);
        var settings = GroMoreSettings.Current;
        ABUAdSDK.Log($"LoadRewardVideoAd: code id {adSlot.CodeId}, reward {adSlot.RewardName} x{adSlot.RewardAmount}, user {adSlot.UserId}, scenario {adSlot.ScenarioId}");
        if (!ABUAdSDK.IsSetUp)
        {
            SdkThread.Post(() => callback.OnError(ErrorNotSetUp, "the SDK is not set up"));
            return;
        }
        if (string.IsNullOrEmpty(adSlot.CodeId))
        {
            SdkThread.Post(() => callback.OnError(ErrorNoCodeId, "the slot has no code id"));
            return;
        }
        var delay = TimeSpan.FromSeconds(settings.LoadDelaySeconds);
        if (settings.LoadErrorCode is { } code)
        {
            SdkThread.Post(() =>
            {
                ABUAdSDK.Log($"load failed: {code} {settings.LoadErrorMessage}");
                callback.OnError(code, settings.LoadErrorMessage);
            }, delay);
            return;
        }
        ABURewardVideoAd ad;
        lock (Gate) ad = new ABURewardVideoAd(adSlot, ++_fills);
        SdkThread.Post(() =>
        {
            ABUAdSDK.Log($"filled: {ad.NetworkRitId}");
            callback.OnRewardVideoAdLoad(ad);
        }, delay);
        SdkThread.Post(() =>
        {
            lock (Gate) _cached = ad;
            ABUAdSDK.Log($"cached: {ad.NetworkRitId}");
            callback.OnRewardVideoAdCached();
        }, delay + TimeSpan.FromSeconds(settings.CacheDelaySeconds));
    }

    /// <summary>
    /// Whether a video can be shown. The SDK's Android layer answers true whatever it holds; elsewhere it answers
    /// whether a cached video waits and none is on screen.
    /// </summary>
    public static bool isReady()
    {
        if (Application.Platform == RuntimePlatform.Android) return true;
        lock (Gate) return _cached is not null && !_showing;
    }

    /// <summary>Shows the cached video over the whole window; on the main thread, as it opens a screen.</summary>
    public static void ShowRewardVideoAd(ABURewardAdInteractionCallback callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        ABURewardVideoAd? ad;
        bool busy;
        lock (Gate)
        {
            ad = _cached;
            busy = _showing;
            if (ad is not null && !busy)
            {
                _cached = null;
                _shown = ad;
                _showing = true;
            }
        }
        if (busy || ad is null)
        {
            var (code, message) = busy ? (ErrorAlreadyShowing, "a video is on screen already") : (ErrorNothingToShow, "no video is cached");
            ABUAdSDK.Log($"show failed: {code} {message}");
            SdkThread.Post(() => callback.OnAdShowFailed(code, message));
            return;
        }
        ABUAdSDK.Log($"show: {ad.NetworkRitId}");
        try
        {
            RewardVideoOverlay.Open(ad, callback, GroMoreSettings.Current.VideoSeconds);
        }
        catch
        {
            // No screen could be opened (not on the main thread): the video stays cached for a later show.
            lock (Gate)
            {
                _showing = false;
                _cached ??= ad;
            }
            throw;
        }
    }

    /// <summary>The pre-bid eCPM of the ad on screen (or shown last); empty before any show.</summary>
    public static string GetPreEcpm()
    {
        lock (Gate) return _shown?.PreEcpm ?? "";
    }

    /// <summary>The ad network's slot id of the ad on screen (or shown last); empty before any show.</summary>
    public static string GetAdNetworkRitId()
    {
        lock (Gate) return _shown?.NetworkRitId ?? "";
    }

    /// <summary>The ad network's name for the ad on screen (or shown last); empty before any show.</summary>
    public static string GetAdRitInfoAdnName()
    {
        lock (Gate) return _shown is null ? "" : NetworkName;
    }

    /// <summary>The overlay is gone: a next video may be shown.</summary>
    internal static void Closed()
    {
        lock (Gate) _showing = false;
    }

    internal ABUAdapterRewardAdInfo Reward() => new()
    {
        rewardName = Slot.RewardName,
        rewardAmount = Slot.RewardAmount,
        tradeId = Guid.NewGuid().ToString("N"),
        verify = true,
        verifyByGroMoreS2S = false,
        adnName = NetworkName,
        reason = "",
        errorCode = 0,
        errorMsg = "",
        rewardType = 0,
        rewardPropose = 1f,
    };

    internal static void Reset()
    {
        SdkThread.Clear();
        lock (Gate)
        {
            _cached = null;
            _shown = null;
            _showing = false;
            _fills = 0;
        }
    }
}
