using System.Numerics;
using Brim.Engine;
using Brim.Host.Content;

namespace Brim.Host.Tests.Content;

/// <summary>
/// A scroll view with a virtualised list over it, as a screen would hold one: the content and the inactive cell
/// template anchored at their top-left corners. The content moves freely, so a test can put it anywhere.
/// </summary>
internal sealed class ScrollListScene
{
    public ScrollListScene(Vector2 viewSize, Vector2 cellSize, bool vertical)
    {
        View = new SceneObject("list", typeof(RectTransform));
        ViewRect.SizeDelta = viewSize;
        Scroll = View.AddComponent<ScrollRect>();
        var content = new SceneObject("content", typeof(RectTransform));
        Content = (RectTransform)content.Transform;
        Content.SetParent(ViewRect, worldPositionStays: false);
        Content.AnchorMin = Content.AnchorMax = Content.Pivot = new Vector2(0f, 1f);
        Scroll.Content = Content;
        Scroll.Vertical = vertical;
        Scroll.Horizontal = !vertical;
        Scroll.MovementType = ScrollMovementType.Unrestricted;

        Template = new SceneObject("cell", typeof(RectTransform));
        var templateRect = (RectTransform)Template.Transform;
        templateRect.AnchorMin = templateRect.AnchorMax = templateRect.Pivot = new Vector2(0f, 1f);
        templateRect.SizeDelta = cellSize;
        Template.AddComponent<DynamicScrollViewCell>();
        Template.SetActive(false);

        List = View.AddComponent<DynamicScrollView>();
        List.prefab = Template;
    }

    public SceneObject View { get; }
    public RectTransform ViewRect => (RectTransform)View.Transform;
    public ScrollRect Scroll { get; }
    public RectTransform Content { get; }
    public SceneObject Template { get; }
    public DynamicScrollView List { get; }

    public IEnumerable<DynamicScrollViewCell> Cells =>
        Enumerable.Range(0, Content.ChildCount).Select(i => Content.GetChild(i).SceneObject.GetComponent<DynamicScrollViewCell>()!);

    /// <summary>Where each cell in view stands, by the item index its last fill wrote into its name.</summary>
    public IReadOnlyDictionary<int, Vector3> Shown =>
        Cells.Where(c => !Parked(c)).ToDictionary(c => int.Parse(c.Name, System.Globalization.CultureInfo.InvariantCulture), c => c.rectTrans!.AnchoredPosition3D);

    public static bool Parked(DynamicScrollViewCell cell) => cell.rectTrans!.AnchoredPosition3D == new Vector3(20000f, 0f, 0f);

    public void MoveContent(float x, float y) => Content.AnchoredPosition3D = new Vector3(x, y, 0f);
}
