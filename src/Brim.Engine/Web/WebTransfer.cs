namespace Brim.Engine;

/// <summary>
/// What the background work of one sent request shares with the main thread. The background side publishes the
/// answer's head, counts the bytes it receives and completes the transfer; the main thread only reads, or aborts.
/// Whichever completes first wins, so an abort is final even while the background work is still unwinding.
/// </summary>
internal sealed class WebTransfer
{
    // Never disposed: the main thread may cancel it at any moment, and a disposed source would throw there. With
    // its timer stopped at the end it holds nothing that needs releasing.
    private readonly CancellationTokenSource _cancel = new();
    private TimeSpan? _inactivityLimit;
    private long _received;
    private ResponseHead _head = ResponseHead.None;
    private TransferOutcome? _outcome;

    /// <summary>Cancelled by an abort, or when nothing arrives within the inactivity limit.</summary>
    public CancellationToken Cancellation => _cancel.Token;

    public long Received => Interlocked.Read(ref _received);

    public ResponseHead Head => Volatile.Read(ref _head);

    /// <summary>The end of the transfer, or null while it runs.</summary>
    public TransferOutcome? Outcome => Volatile.Read(ref _outcome);

    /// <summary>From now on, a quiet span as long as <paramref name="limit"/> cancels the transfer.</summary>
    public void WatchInactivity(TimeSpan limit)
    {
        _inactivityLimit = limit;
        _cancel.CancelAfter(limit);
    }

    /// <summary>The answer's status and headers have arrived, which counts as activity.</summary>
    public void PublishHead(ResponseHead head)
    {
        Volatile.Write(ref _head, head);
        RestartInactivityClock();
    }

    public void AddReceived(int count)
    {
        Interlocked.Add(ref _received, count);
        RestartInactivityClock();
    }

    public void Complete(TransferOutcome outcome)
    {
        _cancel.CancelAfter(Timeout.InfiniteTimeSpan);
        Interlocked.CompareExchange(ref _outcome, outcome, null);
    }

    public void Abort()
    {
        if (Interlocked.CompareExchange(ref _outcome, TransferOutcome.Aborted, null) is null) _cancel.Cancel();
    }

    private void RestartInactivityClock()
    {
        if (_inactivityLimit is { } limit) _cancel.CancelAfter(limit);
    }

    /// <summary>Drops the body of a completed transfer, so a released request no longer holds it.</summary>
    public void ReleaseBody()
    {
        if (Outcome is { Body.Length: > 0 } done) Volatile.Write(ref _outcome, done with { Body = [] });
    }
}
