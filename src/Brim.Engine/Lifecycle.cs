namespace Brim.Engine;

/// <summary>
/// Runs the per-object callbacks in their guaranteed order and keeps the lists of components that receive
/// per-frame callbacks.
/// </summary>
internal sealed class Lifecycle
{
    private readonly CallbackList _updates = new(static c => c.updateSlot, static (c, s) => c.updateSlot = s);
    private readonly CallbackList _lateUpdates = new(static c => c.lateUpdateSlot, static (c, s) => c.lateUpdateSlot = s);
    private readonly CallbackList _fixedUpdates = new(static c => c.fixedUpdateSlot, static (c, s) => c.fixedUpdateSlot = s);
    private readonly List<ScriptComponent> _startQueue = new();
    private readonly List<ScriptComponent> _deferred = new();
    private readonly HashSet<ScriptComponent> _deferredSet = new(ReferenceEqualityComparer.Instance);
    private int _deferDepth;

    public int UpdateCount => _updates.Count;

    /// <summary>
    /// While the returned scope is open, components added anywhere wait for their creation callbacks; when the
    /// outermost scope closes they run in the order the components were added. Scene loads and clones use this so
    /// that every object of the tree exists (and its fields are set) before any creation hook runs.
    /// </summary>
    public DeferScope DeferCreation()
    {
        _deferDepth++;
        return new DeferScope(this);
    }

    public readonly struct DeferScope : IDisposable
    {
        private readonly Lifecycle _owner;
        public DeferScope(Lifecycle owner) => _owner = owner;
        public void Dispose() => _owner.EndDeferral();
    }

    private void EndDeferral()
    {
        if (--_deferDepth > 0) return;
        while (_deferred.Count > 0)
        {
            var batch = _deferred.ToArray();
            _deferred.Clear();
            _deferredSet.Clear();
            foreach (var c in batch) Refresh(c);
        }
    }

    public void Added(ScriptComponent c)
    {
        if (_deferDepth > 0)
        {
            _deferred.Add(c);
            _deferredSet.Add(c);
            return;
        }
        Refresh(c);
    }

    /// <summary>Brings a component's callbacks in line with its object's active state and its enabled flag.</summary>
    public void Refresh(ScriptComponent c)
    {
        if (c.IsDestroyed || _deferredSet.Contains(c)) return;
        var owner = c.SceneObject;
        if (!c.awakened)
        {
            if (!owner.ActiveInHierarchy) return;
            c.awakened = true;
            Invoke(c, static s => s.Awake());
            if (c.IsDestroyed) return;
        }

        var shouldBeOn = owner.ActiveInHierarchy && c.Enabled && !owner.IsDestroyed;
        if (shouldBeOn && !c.isOn)
        {
            c.isOn = true;
            if (c.started) Register(c);
            else QueueStart(c);
            Invoke(c, static s => s.OnEnable());
        }
        else if (!shouldBeOn && c.isOn)
        {
            TurnOff(c);
        }
    }

    /// <summary>Re-evaluates the active state of an object's subtree after its flag or parent changed.</summary>
    public void RefreshHierarchy(SceneObject root)
    {
        var parentActive = root.Transform.Parent?.SceneObject.ActiveInHierarchy ?? true;
        var changed = new List<SceneObject>();
        UpdateActive(root, parentActive, changed);
        foreach (var o in changed)
        {
            foreach (var component in o.Components.ToArray())
            {
                if (component is not ScriptComponent script) continue;
                if (!o.ActiveInHierarchy) script.StopAllRoutines();
                Refresh(script);
            }
        }
    }

    private static void UpdateActive(SceneObject o, bool parentActive, List<SceneObject> changed)
    {
        var now = parentActive && o.ActiveSelf;
        if (now != o.ActiveInHierarchy)
        {
            o.ActiveInHierarchy = now;
            changed.Add(o);
        }
        foreach (var child in o.Transform.ChildList) UpdateActive(child.SceneObject, now, changed);
    }

    /// <summary>First half of a destruction: the component is disabled (if it was on) and its routines stop.</summary>
    public void BeginDestroy(ScriptComponent c)
    {
        c.StopAllRoutines();
        if (c.isOn) TurnOff(c);
    }

    /// <summary>Second half: the destruction callback, for components that were ever created.</summary>
    public static void EndDestroy(ScriptComponent c)
    {
        if (c.awakened) Invoke(c, static s => s.OnDestroy());
    }

    public void RunStarts()
    {
        for (var i = 0; i < _startQueue.Count; i++)
        {
            var c = _startQueue[i];
            c.startQueued = false;
            if (c.IsDestroyed || !c.isOn || c.started) continue;
            c.started = true;
            Invoke(c, static s => s.Start());
            if (c.isOn && !c.IsDestroyed) Register(c);
        }
        _startQueue.Clear();
    }

    public void RunUpdates() => _updates.Walk(static c => c.Update());
    public void RunLateUpdates() => _lateUpdates.Walk(static c => c.LateUpdate());
    public void RunFixedUpdates() => _fixedUpdates.Walk(static c => c.FixedUpdate());

    private void TurnOff(ScriptComponent c)
    {
        c.isOn = false;
        _updates.Remove(c);
        _lateUpdates.Remove(c);
        _fixedUpdates.Remove(c);
        Invoke(c, static s => s.OnDisable());
    }

    private void QueueStart(ScriptComponent c)
    {
        if (c.startQueued) return;
        c.startQueued = true;
        _startQueue.Add(c);
    }

    private void Register(ScriptComponent c)
    {
        var mask = CallbackMasks.Of(c.GetType());
        if ((mask & CallbackMask.Update) != 0) _updates.Add(c);
        if ((mask & CallbackMask.LateUpdate) != 0) _lateUpdates.Add(c);
        if ((mask & CallbackMask.FixedUpdate) != 0) _fixedUpdates.Add(c);
    }

    internal static void Invoke(ScriptComponent c, Action<ScriptComponent> callback)
    {
        try
        {
            callback(c);
        }
        catch (Exception e)
        {
            EngineLog.Exception(e);
        }
    }
}
