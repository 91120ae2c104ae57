using Brim.Engine;

namespace Brim.Host.Core;

/// <summary>
/// The host's message bus. <see cref="SendEvent"/> queues an event that the per-frame pass delivers in sending
/// order (events sent during the pass included); <see cref="SendEventNow"/> delivers at once. Main thread only.
/// </summary>
public class BrimEventManager : BrimSingleton<BrimEventManager>
{
    private readonly List<BrimEvent> eventList = new();

    // Each chain is an immutable array: registering or removing makes a new one, so a delivery in progress keeps
    // calling the chain it started with.
    private readonly Dictionary<int, BrimEventCallback[]> eventCallbackDict = new();

    public void SendEvent(int eventId, BrimEventParam? param) => eventList.Add(new BrimEvent(eventId, param));

    public void SendEventNow(int eventId, BrimEventParam? param) => Deliver(eventId, param);

    /// <summary>Adds a handler at the end of the id's chain; one already in it is moved to the end.</summary>
    public void RegisterEvent(int eventId, BrimEventCallback callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (!eventCallbackDict.TryGetValue(eventId, out var chain))
        {
            eventCallbackDict[eventId] = [callback];
            return;
        }
        eventCallbackDict[eventId] = [.. Without(chain, callback), callback];
    }

    /// <summary>Removes a handler; an id left without handlers is forgotten.</summary>
    public void UnRegisterEvent(int eventId, BrimEventCallback callback)
    {
        if (callback is null || !eventCallbackDict.TryGetValue(eventId, out var chain)) return;
        var rest = Without(chain, callback);
        if (rest.Length == 0) eventCallbackDict.Remove(eventId);
        else if (rest.Length != chain.Length) eventCallbackDict[eventId] = rest;
    }

    public void Reset()
    {
        eventList.Clear();
        eventCallbackDict.Clear();
    }

    protected override void Update()
    {
        // The length is read again before every step: events sent by handlers are delivered in this pass.
        for (var i = 0; i < eventList.Count; i++)
        {
            var e = eventList[i];
            Deliver(e.eventId, e.param);
        }
        eventList.Clear();
    }

    private void Deliver(int eventId, BrimEventParam? param)
    {
        if (!eventCallbackDict.TryGetValue(eventId, out var chain)) return;
        foreach (var handler in chain)
        {
            try
            {
                handler(eventId, param);
            }
            catch (Exception e)
            {
                // One failing handler must not keep the others, or the rest of the queue, from their events.
                EngineLog.Exception(e);
            }
        }
    }

    private static BrimEventCallback[] Without(BrimEventCallback[] chain, BrimEventCallback callback) =>
        Array.IndexOf(chain, callback) < 0 ? chain : chain.Where(h => !h.Equals(callback)).ToArray();
}
