namespace Brim.Engine;

/// <summary>
/// Delivers an event to the handlers of one object, or to the first object up the parent chain that has one. A
/// disabled handler component does not count. Handlers are static lambdas, so routing an event allocates nothing.
/// </summary>
public static class EventRouting
{
    /// <summary>The object itself or its nearest ancestor that has an enabled handler of kind <typeparamref name="T"/>.</summary>
    public static SceneObject? HandlerOf<T>(SceneObject? start) where T : class
    {
        for (var t = start?.Transform; t is not null; t = t.Parent)
        {
            if (HasHandler<T>(t.SceneObject)) return t.SceneObject;
        }
        return null;
    }

    public static bool HasHandler<T>(SceneObject target) where T : class
    {
        if (!EngineObject.IsAlive(target) || !target.ActiveInHierarchy) return false;
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T && IsLive(components[i])) return true;
        }
        return false;
    }

    /// <summary>Calls every enabled handler of kind <typeparamref name="T"/> on the object; false when it has none.</summary>
    public static bool Execute<T, TData>(SceneObject? target, TData data, Action<T, TData> call) where T : class
    {
        if (target is null || !EngineObject.IsAlive(target) || !target.ActiveInHierarchy) return false;
        var handled = false;
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not T handler || !IsLive(components[i])) continue;
            handled = true;
            try
            {
                call(handler, data);
            }
            catch (Exception e)
            {
                // One faulty handler must not stop the event system for the rest of the UI.
                EngineLog.Exception(e);
            }
        }
        return handled;
    }

    /// <summary>Sends the event to the first object from <paramref name="start"/> upwards that handles it; returns that object.</summary>
    public static SceneObject? ExecuteHierarchy<T, TData>(SceneObject? start, TData data, Action<T, TData> call) where T : class
    {
        var target = HandlerOf<T>(start);
        if (target is not null) Execute(target, data, call);
        return target;
    }

    private static bool IsLive(Component c) => c is not Behaviour b || b.IsActiveAndEnabled;
}
