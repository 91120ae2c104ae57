using System.Collections;

namespace Brim.Engine;

/// <summary>A running routine: an enumerator resumed frame by frame on the main thread.</summary>
public sealed class Routine
{
    internal Routine(ScriptComponent owner, IEnumerator steps)
    {
        Owner = owner;
        Steps = steps;
    }

    public ScriptComponent Owner { get; }

    public bool IsRunning { get; private set; } = true;

    internal IEnumerator Steps { get; }
    internal object? Wait { get; set; }
    internal int YieldFrame { get; set; }
    internal double ResumeAt { get; set; }

    /// <summary>
    /// While this routine waits on an enumerator it yielded, the routine stepping that enumerator. Its steps are
    /// this routine's own, so stopping this one stops it too.
    /// </summary>
    internal Routine? Nested { get; set; }

    /// <summary>The routine that yielded the enumerator this one steps; an error here ends it as well.</summary>
    internal Routine? Parent { get; set; }

    internal void Stop()
    {
        if (!IsRunning) return;
        IsRunning = false;
        Owner.routines?.Remove(this);
        Nested?.Stop();
    }
}

/// <summary>Yielded by a routine to wait for a span of game (scaled) time. One instance can be yielded again and again.</summary>
public sealed class WaitSeconds
{
    public WaitSeconds(float seconds) => Seconds = seconds;

    public float Seconds { get; }
}

/// <summary>Something a routine can yield to wait until it is done, such as a web request.</summary>
public abstract class PendingOperation
{
    public abstract bool IsDone { get; }
}
