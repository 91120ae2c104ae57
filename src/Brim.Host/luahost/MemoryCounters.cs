using System.Diagnostics;

namespace Brim.Host.LuaHost;

/// <summary>
/// The memory counters of the readout, in bytes. The engine has no profiler counters of its own, so the process's
/// figures stand in: what it has committed, what of that is resident, and the managed heap's committed size and
/// use.
/// </summary>
internal readonly record struct MemoryCounters(long Reserved, long Allocated, long ReservedUnused, long ManagedHeap, long ManagedHeapUsed)
{
    public static MemoryCounters Sample()
    {
        using var process = Process.GetCurrentProcess();
        var reserved = process.PrivateMemorySize64;
        var allocated = process.WorkingSet64;
        return new MemoryCounters(
            reserved,
            allocated,
            Math.Max(0, reserved - allocated),
            GC.GetGCMemoryInfo().TotalCommittedBytes,
            GC.GetTotalMemory(forceFullCollection: false));
    }
}
