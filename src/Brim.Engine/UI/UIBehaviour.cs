namespace Brim.Engine;

/// <summary>
/// Base of the UI components: it gives them their rect transform (made from a plain transform when the object has
/// none) and the UI's notifications.
/// </summary>
public abstract class UIBehaviour : ScriptComponent
{
    /// <summary>The object's rect transform.</summary>
    public RectTransform RectTransform => RectTransform.Of(SceneObject);

    protected internal override void Awake() => _ = RectTransform;

    /// <summary>
    /// The rectangle of this object changed size or shape (its size delta, anchors or pivot were set, its parent
    /// changed, or the parent's size changed while this one's anchors stretch). Called only while active and enabled.
    /// </summary>
    protected internal virtual void OnRectTransformDimensionsChange() { }

    /// <summary>A canvas group on this object or above it changed. Called only while active and enabled.</summary>
    protected internal virtual void OnCanvasGroupChanged() { }
}
