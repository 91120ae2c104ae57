namespace Brim.Engine;

/// <summary>The frame's time queries. Game time is scaled by <see cref="TimeScale"/>; real time is not.</summary>
public static class Time
{
    private static EngineClock Clock => EngineRuntime.Current.Clock;

    /// <summary>Scaled seconds since the previous frame; inside a fixed step, the fixed step.</summary>
    public static float DeltaTime => Clock.InFixedStep ? Clock.FixedDeltaTime : Clock.DeltaTime;

    public static float UnscaledDeltaTime => Clock.UnscaledDeltaTime;

    /// <summary>Scaled game time since start, in seconds.</summary>
    public static float SinceStart => (float)Clock.Time;

    public static float UnscaledSinceStart => (float)Clock.UnscaledTime;

    /// <summary>Real seconds since the engine started, unaffected by time scaling and pauses.</summary>
    public static float RealtimeSinceStartup => (float)Clock.Realtime;

    public static double RealtimeSinceStartupAsDouble => Clock.Realtime;

    /// <summary>Frames since start: 0 during the first frame.</summary>
    public static int FrameCount => Math.Max(Clock.FrameCount, 0);

    public static float TimeScale
    {
        get => Clock.TimeScale;
        set => Clock.TimeScale = value;
    }

    public static float FixedDeltaTime
    {
        get => Clock.FixedDeltaTime;
        set => Clock.FixedDeltaTime = value;
    }

    /// <summary>Frames per second the loop aims for; 0 or less means the platform default of 60.</summary>
    public static int TargetFrameRate
    {
        get => EngineRuntime.Current.TargetFrameRate;
        set => EngineRuntime.Current.TargetFrameRate = value;
    }
}
