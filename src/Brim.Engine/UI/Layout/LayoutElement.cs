namespace Brim.Engine;

/// <summary>
/// Overrides the sizes layouts use for its object (a negative value leaves that size to the object's other
/// components), or takes the object out of its parent's layout altogether with <see cref="IgnoreLayout"/>.
/// </summary>
public sealed class LayoutElement : UIBehaviour, ILayoutElement
{
    [SerializeField] private bool ignoreLayout;
    [SerializeField] private float minWidth = -1f;
    [SerializeField] private float minHeight = -1f;
    [SerializeField] private float preferredWidth = -1f;
    [SerializeField] private float preferredHeight = -1f;
    [SerializeField] private float flexibleWidth = -1f;
    [SerializeField] private float flexibleHeight = -1f;
    [SerializeField] private int layoutPriority = 1;

    /// <summary>The parent's layout neither places this object nor counts its size.</summary>
    public bool IgnoreLayout { get => ignoreLayout; set => Set(ref ignoreLayout, value); }

    public float MinWidth { get => minWidth; set => Set(ref minWidth, value); }
    public float MinHeight { get => minHeight; set => Set(ref minHeight, value); }
    public float PreferredWidth { get => preferredWidth; set => Set(ref preferredWidth, value); }
    public float PreferredHeight { get => preferredHeight; set => Set(ref preferredHeight, value); }

    /// <summary>The share of spare room this object takes, relative to its siblings' flexible sizes.</summary>
    public float FlexibleWidth { get => flexibleWidth; set => Set(ref flexibleWidth, value); }

    public float FlexibleHeight { get => flexibleHeight; set => Set(ref flexibleHeight, value); }

    /// <summary>Above the text's and image's 0, so its sizes win over theirs.</summary>
    public int LayoutPriority { get => layoutPriority; set => Set(ref layoutPriority, value); }

    public void CalculateLayoutInputHorizontal() { }

    public void CalculateLayoutInputVertical() { }

    protected internal override void OnEnable() => SetDirty();

    protected internal override void OnDisable() => SetDirty();

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        SetDirty();
    }

    private void SetDirty()
    {
        if (!IsAlive(this) || Transform is not RectTransform rect) return;
        LayoutRebuilder.MarkLayoutForRebuild(rect);
        // An object that ignores layout marks nothing above itself, yet the group it left or joined must know.
        if (rect.Parent is RectTransform parent) LayoutRebuilder.MarkLayoutForRebuild(parent);
    }
}
