/*
 * Collects what the ad SDK calls back so that tests can compare it with an exact list. Each
 * callback formats its name and arguments into one string and hands it to Note, which queues it
 * beside the id of the calling thread. Calls and Threads return copies of the queues, so a test
 * must let the SDK's thread settle before reading them. One instance may serve a load, a show or
 * both, and its lines then form one sequence.
 */
using System.Collections.Concurrent;
using Brim.Engine;
using Brim.Vendor.GroMore;

namespace Brim.Vendor.Tests.GroMore;

/// <summary>Both callback interfaces of the SDK, writing down each call and whether it came on the main thread.</summary>
public sealed class RecordingCallbacks : ABURewardVideoAdCallback, ABURewardAdInteractionCallback
{
    /// <summary>
    /// Concurrent queues, since callbacks arrive on the SDK's thread while the test's thread reads.
    /// </summary>
    private readonly ConcurrentQueue<string> _calls = new();
    private readonly ConcurrentQueue<int> _threads = new();

    public string[] Calls => _calls.ToArray();

    /// <summary>The managed ids of the threads the callbacks came on.</summary>
    public int[] Threads => _threads.ToArray();

    public ABURewardVideoAd? Ad { get; private set; }

    public ABUAdapterRewardAdInfo? Reward { get; private set; }

    private void Note(string call)
    {
        _threads.Enqueue(Environment.CurrentManagedThreadId);
        // The suffix makes a callback on the main thread break an exact comparison of Calls, so
        // such tests check the thread too.
        _calls.Enqueue(EngineRuntime.IsMainThread ? call + " (main thread)" : call);
    }

    public void OnError(int code, string message) => Note($"OnError {code} {message}");

    public void OnRewardVideoAdLoad(ABURewardVideoAd ad)
    {
        // Set before the note, so whoever sees the call in Calls finds Ad filled.
        Ad = ad;
        Note("OnRewardVideoAdLoad");
    }

    public void OnRewardVideoAdCached() => Note("OnRewardVideoAdCached");

    public void OnViewRenderFail(int code, string message) => Note($"OnViewRenderFail {code} {message}");

    public void OnAdShow() => Note("OnAdShow");

    public void OnAdVideoBarClick() => Note("OnAdVideoBarClick");

    public void OnAdClose() => Note("OnAdClose");

    public void OnVideoComplete() => Note("OnVideoComplete");

    public void OnVideoError(int errCode, string errMsg) => Note($"OnVideoError {errCode} {errMsg}");

    public void OnRewardVerify(bool rewardVerify) => Note($"OnRewardVerify {rewardVerify}");

    public void OnRewardVerify(bool rewardVerify, ABUAdapterRewardAdInfo rewardInfo)
    {
        Reward = rewardInfo;
        Note($"OnRewardVerify {rewardVerify} with record");
    }

    public void OnSkippedVideo() => Note("OnSkippedVideo");

    public void OnWaterfallRitFillFail(string fillFailMessageInfo) => Note($"OnWaterfallRitFillFail {fillFailMessageInfo}");

    public void OnAdShowFailed(int errcode, string errorMsg) => Note($"OnAdShowFailed {errcode} {errorMsg}");
}
