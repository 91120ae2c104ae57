using Brim.Engine;

namespace Brim.Host.Tests.Net;

/// <summary>Records every call of a callback with the frame and thread it ran on.</summary>
internal sealed class Callbacks<T>
{
    private readonly List<(T Value, int Frame, int Thread)> _calls = new();

    public Action<T> Callback => value => _calls.Add((value, Time.FrameCount, Environment.CurrentManagedThreadId));

    public IReadOnlyList<(T Value, int Frame, int Thread)> Calls => _calls;

    public bool Called => _calls.Count > 0;

    /// <summary>The one value the callback got; fails when it was called other than once.</summary>
    public T Single => Assert.Single(_calls).Value;
}
