/*
 * Queues destruction requests and carries them out when ProcessEndOfFrame runs. Delayed requests
 * wait until the game clock reaches their due time, then pass through Request again into the
 * pending list, which DestroyNow works off. Scripts go through BeginDestroy and then EndDestroy
 * before anything is marked destroyed.
 */
namespace Brim.Engine;

/// <summary>
/// Destruction requests. A destroyed object stays usable until the end of the frame (or until its delay has
/// passed, in game time); then it and everything under it are disabled, told of their destruction, and marked.
/// </summary>
internal sealed class Destruction
{
    private readonly EngineRuntime _runtime;
    private readonly List<EngineObject> _pending = new();
    private readonly List<(EngineObject Target, double Due)> _delayed = new();

    public Destruction(EngineRuntime runtime) => _runtime = runtime;

    public void Request(EngineObject target, float delaySeconds)
    {
        if (delaySeconds > 0f)
        {
            // A delayed target is not flagged as pending, so an immediate request can still
            // overtake it. At time 10 a delay of 2.5 falls due at the first end of frame where the
            // clock reads 12.5 or more.
            _delayed.Add((target, _runtime.Clock.Time + delaySeconds));
            return;
        }
        if (target.DestroyPending) return;
        target.DestroyPending = true;
        _pending.Add(target);
    }

    public void ProcessEndOfFrame()
    {
        if (_delayed.Count > 0)
        {
            var now = _runtime.Clock.Time;
            // Runs backwards because RemoveAt shifts the entries behind it; entries due together
            // are therefore queued last first.
            for (var i = _delayed.Count - 1; i >= 0; i--)
            {
                if (_delayed[i].Due > now) continue;
                var target = _delayed[i].Target;
                _delayed.RemoveAt(i);
                if (EngineObject.IsAlive(target)) Request(target, 0f);
            }
        }
        while (_pending.Count > 0)
        {
            // Works on a copy, since a request made during destruction adds to the pending list;
            // the outer loop handles it in this same call.
            var batch = _pending.ToArray();
            _pending.Clear();
            foreach (var target in batch) DestroyNow(target);
        }
    }

    public void DestroyNow(EngineObject target)
    {
        // A child requested along with its parent may already have gone with the parent's tree.
        if (target.IsDestroyed) return;
        switch (target)
        {
            case SceneObject o:
                DestroyTree(o);
                break;
            case Transform t:
                // The transform lives on, so the flag is cleared; otherwise Request would silently
                // drop later requests for it.
                t.DestroyPending = false;
                EngineLog.Error($"The transform of '{t.Name}' cannot be destroyed on its own; destroy its object instead.");
                break;
            case Component c:
                DestroyComponent(c);
                break;
            default:
                target.MarkDestroyed();
                break;
        }
    }

    private void DestroyTree(SceneObject root)
    {
        var objects = new List<SceneObject>();
        Collect(root.Transform, objects);
        // Every script in the tree gets BeginDestroy before the first gets EndDestroy. The copies
        // let a component list change meanwhile.
        foreach (var o in objects)
            foreach (var c in o.Components.ToArray())
                if (c is ScriptComponent s) _runtime.Lifecycle.BeginDestroy(s);
        foreach (var o in objects)
            foreach (var c in o.Components.ToArray())
                if (c is ScriptComponent s) Lifecycle.EndDestroy(s);

        root.Transform.DetachFromParentForDestruction();
        foreach (var o in objects)
        {
            foreach (var c in o.Components) c.MarkDestroyed();
            o.MarkDestroyed();
        }
    }

    private void DestroyComponent(Component c)
    {
        if (c is ScriptComponent s)
        {
            _runtime.Lifecycle.BeginDestroy(s);
            Lifecycle.EndDestroy(s);
        }
        c.MarkDestroyed();
        c.SceneObject.RemoveComponent(c);
    }

    private static void Collect(Transform t, List<SceneObject> into)
    {
        into.Add(t.SceneObject);
        for (var i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i), into);
    }
}
