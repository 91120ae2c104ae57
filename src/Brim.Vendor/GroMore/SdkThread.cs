using System.Diagnostics;
using Brim.Engine;

namespace Brim.Vendor.GroMore;

/// <summary>
/// The SDK's own thread, as the real mediation SDK has: every callback to the game runs here, never on the main
/// thread, one at a time, in the order of their due times (and of posting, for equal ones).
/// </summary>
internal static class SdkThread
{
    private static readonly object Gate = new();
    private static readonly PriorityQueue<Action, (long Due, long Order)> Pending = new();
    private static long _posted;
    private static bool _running;
    private static Thread? _thread;

    public static void Post(Action work, TimeSpan delay = default)
    {
        var due = Stopwatch.GetTimestamp() + (long)(Math.Max(0, delay.TotalSeconds) * Stopwatch.Frequency);
        lock (Gate)
        {
            Pending.Enqueue(work, (due, _posted++));
            if (_thread is null)
            {
                _thread = new Thread(Loop) { IsBackground = true, Name = "GroMore callbacks" };
                _thread.Start();
            }
            Monitor.PulseAll(Gate);
        }
    }

    /// <summary>Waits until nothing is pending or running; false when that took longer than the timeout.</summary>
    public static bool WaitUntilIdle(TimeSpan timeout)
    {
        var deadline = Stopwatch.GetTimestamp() + (long)(timeout.TotalSeconds * Stopwatch.Frequency);
        lock (Gate)
        {
            while (Pending.Count > 0 || _running)
            {
                var left = deadline - Stopwatch.GetTimestamp();
                if (left <= 0) return false;
                Monitor.Wait(Gate, TimeSpan.FromSeconds((double)left / Stopwatch.Frequency));
            }
            return true;
        }
    }

    /// <summary>Drops whatever is still pending.</summary>
    public static void Clear()
    {
        lock (Gate) Pending.Clear();
    }

    private static void Loop()
    {
        while (true)
        {
            Action work;
            lock (Gate)
            {
                while (true)
                {
                    if (Pending.TryPeek(out _, out var next))
                    {
                        var wait = next.Due - Stopwatch.GetTimestamp();
                        if (wait <= 0) break;
                        Monitor.Wait(Gate, TimeSpan.FromSeconds((double)wait / Stopwatch.Frequency));
                    }
                    else
                    {
                        Monitor.Wait(Gate);
                    }
                }
                work = Pending.Dequeue();
                _running = true;
            }
            try
            {
                work();
            }
            catch (Exception e)
            {
                // A game's callback that fails must not take the SDK's thread down with it.
                EngineLog.Exception(e);
            }
            finally
            {
                lock (Gate)
                {
                    _running = false;
                    Monitor.PulseAll(Gate);
                }
            }
        }
    }
}
