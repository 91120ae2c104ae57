namespace Brim.Engine;

/// <summary>A component that can be switched on and off with <see cref="Enabled"/>.</summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (this is ScriptComponent script && !IsDestroyed) script.RefreshActivation();
        }
    }

    /// <summary>Enabled, and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && IsAlive(this) && SceneObject.ActiveInHierarchy;

    internal override void CopyStateFrom(Component source)
    {
        base.CopyStateFrom(source);
        if (source is Behaviour b) _enabled = b._enabled;
    }
}
