using Brim.Host.Core;

namespace Brim.Host.Content;

/// <summary>
/// A game action on its owner's clock: the owner starts, updates and ends it with its own game time. The action
/// remembers when each happened, queues events 1002 and 1003 with its id on start and end, and offers hooks to
/// subclasses. Each of start and end happens at most once. Main thread only.
/// </summary>
public class BaseAction
{
    public BaseAction(int actionId, int actionType)
    {
        this.actionId = actionId;
        this.actionType = actionType;
    }

    public int actionType { get; private set; }
    public int actionId { get; private set; }
    public float startTime { get; private set; }
    /// <summary>The game time of the start or of the latest update.</summary>
    public float lastUpdateTime { get; private set; }
    public float endTime { get; private set; }
    public bool isStarted { get; private set; }
    public bool isEnded { get; private set; }

    /// <summary>Runs at the end of the start.</summary>
    protected virtual void OnStartActin() { }

    /// <summary>Runs on every update while started and not ended.</summary>
    protected virtual void OnUpdateAction() { }

    /// <summary>Runs at the end of the end.</summary>
    protected virtual void OnEndAction() { }

    /// <summary>Whether the action has finished its work; the owner decides when to end it.</summary>
    public virtual bool IsActionEnd() => false;

    /// <summary>Starts the action once; it does not look at whether it has already ended.</summary>
    public void StartAction(float gameTime)
    {
        if (isStarted) return;
        isStarted = true;
        startTime = lastUpdateTime = gameTime;
        // Queued, so listeners hear of it at the manager's next pass, after the hook below.
        BrimEventManager.Inst.SendEvent(EventID.Event_OnActionStart, new BrimIntEventParam(actionId));
        OnStartActin();
    }

    /// <summary>One update while started and not ended; it never ends the action itself.</summary>
    public void UpdateAction(float gameTime)
    {
        if (!isStarted || isEnded) return;
        lastUpdateTime = gameTime;
        OnUpdateAction();
    }

    /// <summary>Ends the action once, started or not.</summary>
    public void EndAction(float gameTime)
    {
        if (isEnded) return;
        isEnded = true;
        endTime = gameTime;
        BrimEventManager.Inst.SendEvent(EventID.Event_OnActionEnd, new BrimIntEventParam(actionId));
        OnEndAction();
    }
}
