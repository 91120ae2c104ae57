namespace Brim.Testing;

/// <summary>The faults in force, by request path ("/game/Android/version.json"); each can be limited to a number of answers.</summary>
public sealed class ServerFaults
{
    private readonly Lock _gate = new();
    private readonly Dictionary<string, (ServerFault Fault, int Left)> _byPath = new(StringComparer.Ordinal);

    /// <summary>Makes <paramref name="path"/> misbehave for the next <paramref name="times"/> requests (every one by default).</summary>
    public void Set(string path, ServerFault fault, int times = int.MaxValue)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(times, 1);
        lock (_gate) _byPath[Normalize(path)] = (fault, times);
    }

    public void Clear(string path)
    {
        lock (_gate) _byPath.Remove(Normalize(path));
    }

    public void ClearAll()
    {
        lock (_gate) _byPath.Clear();
    }

    /// <summary>The fault to show for this request, counting it as used.</summary>
    internal ServerFault? Take(string path)
    {
        lock (_gate)
        {
            if (!_byPath.TryGetValue(path, out var entry)) return null;
            if (entry.Left == 1) _byPath.Remove(path);
            else if (entry.Left != int.MaxValue) _byPath[path] = (entry.Fault, entry.Left - 1);
            return entry.Fault;
        }
    }

    private static string Normalize(string path) => path.StartsWith('/') ? path : "/" + path;
}
