namespace Brim.Engine;

/// <summary>What every event of the event system carries.</summary>
public class BaseEventData
{
    internal BaseEventData(EventSystem eventSystem) => EventSystem = eventSystem;

    public EventSystem EventSystem { get; }

    /// <summary>The object the event system has selected when the event is sent.</summary>
    public SceneObject? SelectedObject => EventSystem.CurrentSelected;

    /// <summary>Set by a handler that consumed the event.</summary>
    public bool Used { get; private set; }

    public void Use() => Used = true;

    internal void Reset() => Used = false;
}
