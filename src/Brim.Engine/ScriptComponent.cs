using System.Collections;

namespace Brim.Engine;

/// <summary>
/// Base of components that receive the engine's per-object callbacks and run routines.
/// </summary>
/// <remarks>
/// Guarantees: <see cref="Awake"/> runs once, as soon as the component exists on an active object (inside
/// <c>AddComponent</c>, or after the whole scene or clone has been built). <see cref="OnEnable"/> and
/// <see cref="OnDisable"/> follow the enabled state; destruction disables first. <see cref="Start"/> runs once,
/// after the first enabling and before the first <see cref="Update"/>. An inactive object gets no callbacks.
/// An error that leaves a callback is logged with its stack trace; the other components go on.
/// </remarks>
public abstract class ScriptComponent : Behaviour
{
    internal bool awakened;
    internal bool isOn;
    internal bool started;
    internal bool startQueued;
    internal int updateSlot = -1;
    internal int lateUpdateSlot = -1;
    internal int fixedUpdateSlot = -1;
    internal List<Routine>? routines;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>
    /// Starts a routine on this component. Its first step runs now, inside this call; an error in that step
    /// reaches the caller. Later steps run frame by frame; an error there ends the routine and is logged.
    /// </summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        return EngineRuntime.Current.Routines.Start(this, routine);
    }

    /// <summary>Stops one routine of this component; its remaining steps never run.</summary>
    public void StopRoutine(Routine? routine)
    {
        if (routine is not null && ReferenceEquals(routine.Owner, this)) routine.Stop();
    }

    public void StopAllRoutines()
    {
        if (routines is null) return;
        foreach (var r in routines.ToArray()) r.Stop();
        routines.Clear();
    }

    internal void RefreshActivation() => EngineRuntime.Current.Lifecycle.Refresh(this);
}
