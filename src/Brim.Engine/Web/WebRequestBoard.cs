namespace Brim.Engine;

/// <summary>
/// The requests of a running engine that are still in flight. Their background work may move on at any moment,
/// so the main thread sees it only through the state that the frame loop publishes here once per frame: within
/// one frame, two looks at a request always agree.
/// </summary>
internal sealed class WebRequestBoard
{
    private readonly List<WebRequest> _inFlight = new();

    public int Count => _inFlight.Count;

    public void Add(WebRequest request) => _inFlight.Add(request);

    /// <summary>Takes in what each request's background work has done since the last frame; ended ones leave.</summary>
    public void PublishAll()
    {
        for (var i = _inFlight.Count - 1; i >= 0; i--)
        {
            if (_inFlight[i].PublishState()) _inFlight.RemoveAt(i);
        }
    }

    public void Remove(WebRequest request) => _inFlight.Remove(request);
}
