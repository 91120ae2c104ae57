namespace Brim.Host.Content;

/// <summary>
/// An action that runs its queued actions one after another, one step per update of the queue: an action takes
/// one update to start, is updated from the next one on, and is ended and dropped in the update where its work is
/// done. The queue never ends by itself, even when empty.
/// </summary>
public class ActionQueue : BaseAction
{
    protected readonly Queue<BaseAction> actionQueue = new();

    public ActionQueue(int actionId, int actionType) : base(actionId, actionType) { }

    public void AddAction(BaseAction action)
    {
        ArgumentNullException.ThrowIfNull(action);
        actionQueue.Enqueue(action);
    }

    public bool IsEmpty() => actionQueue.Count == 0;

    /// <summary>
    /// Ends the action at once (game time −1) if it is queued. It stays queued until it reaches the head, where it
    /// is dropped without being started.
    /// </summary>
    public void RemoveAction(BaseAction action)
    {
        foreach (var queued in actionQueue.ToArray())
        {
            if (ReferenceEquals(queued, action)) queued.EndAction(-1f);
        }
    }

    protected override void OnUpdateAction()
    {
        if (actionQueue.Count == 0) return;
        var head = actionQueue.Peek();
        var t = lastUpdateTime;
        if (head.isEnded)
        {
            actionQueue.Dequeue();
            return;
        }
        if (!head.isStarted)
        {
            head.StartAction(t);
            return;
        }
        head.UpdateAction(t);
        if (!head.IsActionEnd()) return;
        head.EndAction(t);
        actionQueue.Dequeue();
    }
}
