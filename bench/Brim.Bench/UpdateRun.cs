using Brim.Engine;
using Brim.Host.Update;

namespace Brim.Bench;

/// <summary>One whole update of the bench game in a fresh engine, from the data folder as it stands.</summary>
internal static class UpdateRun
{
    /// <summary>
    /// Runs frames until the update has ended; returns how many ran. <paramref name="fixedDelta"/> null runs the
    /// real clock paced to 60 fps, as a player does; a value runs that deterministic clock unpaced.
    /// </summary>
    public static int Run(string root, double? fixedDelta)
    {
        using var runtime = EngineRuntime.Start(new EngineSettings
        {
            DataFolder = Path.Combine(root, "data"),
            PackagedAssetsFolder = Path.Combine(root, "packaged"),
            ApplicationFolder = root,
            FixedFrameDelta = fixedDelta,
            Reachability = NetworkReachability.ReachableViaLocalAreaNetwork,
        });
        var ended = false;
        // Unpaced frames take microseconds, so the bound on a stuck update is real time, not a frame count.
        using var stop = new CancellationTokenSource(TimeSpan.FromMinutes(5));
        Time.TargetFrameRate = 60;
        BrimVersionManager.Inst.StartUpdate(UpdateBenchSet.Game, () =>
        {
            ended = true;
            stop.Cancel();
        });
        var frames = runtime.Run(maxFrames: null, stop.Token);
        return ended ? frames : throw new InvalidOperationException("The update did not end.");
    }

    /// <summary>An empty data folder, as on the first start.</summary>
    public static void EmptyDataFolder(string root)
    {
        var data = Path.Combine(root, "data");
        if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        Directory.CreateDirectory(data);
    }
}
