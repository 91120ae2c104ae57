namespace Brim.Engine;

/// <summary>
/// Opacity and interaction switches for a UI subtree: the object and everything under it. Alpha multiplies into
/// the drawing of the subtree; nested groups multiply their values unless one ignores the groups above it.
/// </summary>
public sealed class CanvasGroup : UIBehaviour
{
    [SerializeField] private float alpha = 1f;
    [SerializeField] private bool interactable = true;
    [SerializeField] private bool blocksRaycasts = true;
    [SerializeField] private bool ignoreParentGroups;

    /// <summary>Opacity of the subtree, 0 to 1.</summary>
    public float Alpha { get => alpha; set => Set(ref alpha, Math.Clamp(value, 0f, 1f)); }

    /// <summary>Whether the controls of the subtree take input.</summary>
    public bool Interactable { get => interactable; set => Set(ref interactable, value); }

    /// <summary>Whether the graphics of the subtree can be hit by the pointer.</summary>
    public bool BlocksRaycasts { get => blocksRaycasts; set => Set(ref blocksRaycasts, value); }

    /// <summary>When set, the groups above this one have no effect on the subtree.</summary>
    public bool IgnoreParentGroups { get => ignoreParentGroups; set => Set(ref ignoreParentGroups, value); }

    /// <summary>The product of the alphas of the enabled groups on an object and above it (1 without groups).</summary>
    public static float AlphaOf(Transform transform) => Combined(transform, static (g, a) => a * g.alpha, 1f);

    /// <summary>False when an enabled group on the object or above it stops raycasts.</summary>
    public static bool BlocksRaycastsAt(Transform transform) => Combined(transform, static (g, b) => b && g.blocksRaycasts, true);

    /// <summary>False when an enabled group on the object or above it makes its controls non-interactable.</summary>
    public static bool InteractableAt(Transform transform) => Combined(transform, static (g, b) => b && g.interactable, true);

    private static T Combined<T>(Transform transform, Func<CanvasGroup, T, T> combine, T value)
    {
        for (Transform? t = transform; t is not null; t = t.Parent)
        {
            var components = t.SceneObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is not CanvasGroup { IsActiveAndEnabled: true } group) continue;
                value = combine(group, value);
                if (group.ignoreParentGroups) return value;
            }
        }
        return value;
    }

    protected internal override void OnEnable() => Changed();

    protected internal override void OnDisable() => Changed();

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        Changed();
    }

    private void Changed()
    {
        if (!IsAlive(this)) return;
        RectTransform.MarkCanvasesDirty();
        Notify(Transform);
    }

    private static void Notify(Transform t)
    {
        var components = t.SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is UIBehaviour { IsActiveAndEnabled: true } ui)
                Lifecycle.Invoke(ui, static c => ((UIBehaviour)c).OnCanvasGroupChanged());
        }
        for (var i = 0; i < t.ChildCount; i++) Notify(t.GetChild(i));
    }
}
