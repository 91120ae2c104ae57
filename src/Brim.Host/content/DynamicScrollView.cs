using System.Numerics;
using Brim.Engine;

namespace Brim.Host.Content;

/// <summary>
/// Turns the scroll view on its own object into a list of any length: the items are laid out as a grid, and only
/// the items in a window around the visible area get a cell, which the scripts fill through <see cref="OnFill"/>.
/// Cells that leave the window are parked in a pool and reused, oldest first; none is ever destroyed. The list
/// runs vertically (rows of <c>col</c> columns, growing downwards) while the scroll view's vertical flag is set,
/// otherwise horizontally (columns of <c>row</c> rows, growing to the right).
/// </summary>
/// <remarks>
/// Cells are placed by anchored position with x to the right and y up, so rows lie at negative y: the content and
/// the cell template are expected to be anchored and pivoted at their top-left corner. The window is laid out
/// again only when the content has moved more than 10 units since the last time, or on
/// <see cref="Refresh"/>.
/// </remarks>
public class DynamicScrollView : ScriptComponent
{
    // How far the content must move before the window is laid out again.
    private const float MoveThreshold = 10f;

    // Where pooled cells wait, outside any view; they stay active.
    private static readonly Vector3 ParkingPosition = new(20000f, 0f, 0f);

    private static readonly Action<int, SceneObject> FillNothing = (_, _) => { };

    /// <summary>The cell template: it carries a <see cref="DynamicScrollViewCell"/>, and its size delta is the default cell size.</summary>
    public SceneObject? prefab;
    public float itemWidth;
    public float itemHeight;
    public float ySpacing;
    public float xSpacing;
    /// <summary>Horizontal list: x of the first column.</summary>
    public float xStartOffset;
    /// <summary>Vertical list: centre the columns in the view's width.</summary>
    public bool alignCenter;
    /// <summary>Horizontal list: extra content width at the end.</summary>
    public int AddWidth;
    /// <summary>Vertical list: rows laid out beyond the visible ones.</summary>
    public int additionalRender = 2;
    /// <summary>Derive the cell size across the scrolling direction from <see cref="colCount"/> or <see cref="rowCount"/>.</summary>
    public bool controlCellWidth;
    public int colCount = 1;
    /// <summary>Kept for the scripts; the layout follows <see cref="controlCellWidth"/> in both directions.</summary>
    public bool controlCellHeight;
    public int rowCount = 1;
    /// <summary>Fills a cell for an item index; null skips filling.</summary>
    [NonSerialized] public Action<int, SceneObject>? OnFill = FillNothing;

    private readonly Dictionary<int, DynamicScrollViewCell> renderedItemIndexDict = new();
    private readonly List<int> tmpCacheIdList = new();
    private readonly Queue<DynamicScrollViewCell> pool = new();
    private float alignCenterOfXOffset;
    private ScrollRect? scrollRect;
    private RectTransform? contentRectTrans;
    private RectTransform? scrollViewRectTrans;
    private bool isDirty;
    private Vector3 lastRectTransAnchorPos;
    private int dataCount;
    private float scrollViewWidth;
    private float scrollViewHeight;
    private int col = 1;
    private int row = 1;
    private int maxRowInVerticle;
    private int maxColInHorizontal;
    private float minContentY;
    private float maxContentY;
    private float currStartRenderY;
    private float currEndRenderY;
    private float minContentX;
    private float maxContentX;
    private float currStartRenderX;
    private float currEndRenderX;
    // A setup without positive pitches is reported once, until the pitches are usable again.
    private bool pitchReported;

    private bool IsVertical => scrollRect!.Vertical;

    private float RowPitch => itemHeight + ySpacing;

    private float ColumnPitch => itemWidth + xSpacing;

    protected override void Awake()
    {
        scrollRect = SceneObject.GetComponent<ScrollRect>();
        if (scrollRect is null)
        {
            EngineLog.Error($"DynamicScrollView on '{Name}' needs a ScrollRect on the same object; the list stays empty.");
            return;
        }
        contentRectTrans = scrollRect.Content;
        scrollViewRectTrans = scrollRect.RectTransform;
    }

    /// <summary>Lays the list out for <paramref name="count"/> items; the cells appear at the next re-layout.</summary>
    public void InitData(int count, bool toPosZero = true)
    {
        if (!CanLayOut()) return;
        var templateRect = (RectTransform)prefab!.Transform;
        itemWidth = templateRect.SizeDelta.X;
        itemHeight = templateRect.SizeDelta.Y;
        var viewRect = scrollViewRectTrans!.Rect;
        scrollViewWidth = viewRect.Width;
        scrollViewHeight = viewRect.Height;
        dataCount = count;
        isDirty = true;

        if (IsVertical) InitVertical(count);
        else InitHorizontal(count);

        CacheRenderedItems();
        if (toPosZero)
        {
            // Off and on again, so that a drag or a glide in progress does not carry the content away.
            scrollRect!.Enabled = false;
            scrollRect.Enabled = true;
            contentRectTrans!.AnchoredPosition3D = Vector3.Zero;
        }
    }

    /// <summary>Lays the window out again at once; with <paramref name="dataChanged"/> the cells that stay bound are filled again too.</summary>
    public void Refresh(bool dataChanged = false)
    {
        isDirty = true;
        _Refresh(dataChanged);
    }

    /// <summary>Brings the item's row (or column) into view with a tween of no duration.</summary>
    public void ScrollTo(int index)
    {
        if (!HasScrollView("nothing scrolls")) return;
        if (IsVertical) ScrollOfVerticle(index, 0f);
        else ScrollOfHorizontal(index, 0f);
    }

    /// <summary>Brings the item's row (or column) into view, tweened over <paramref name="duration"/> seconds.</summary>
    public void ScrollToWithDuration(int index, float duration)
    {
        if (!HasScrollView("nothing scrolls")) return;
        if (IsVertical) ScrollOfVerticle(index, duration);
        else ScrollOfHorizontal(index, duration);
    }

    /// <summary>Moves the content to <paramref name="anchorPos"/>, its y kept within the vertical scroll bounds.</summary>
    public void ScrollTo(Vector2 anchorPos, float duration = 0f)
    {
        if (contentRectTrans is null) return;
        var target = anchorPos with { Y = ClampLowerFirst(anchorPos.Y, minContentY, maxContentY) };
        if (duration > 0f) contentRectTrans.TweenAnchoredPosition(target, duration);
        else contentRectTrans.AnchoredPosition = target;
    }

    protected override void Update()
    {
        if (dataCount <= 0 || contentRectTrans is null) return;
        var position = contentRectTrans.AnchoredPosition3D;
        var distance = IsVertical
            ? MathF.Abs(position.Y - lastRectTransAnchorPos.Y)
            : MathF.Abs(position.X - lastRectTransAnchorPos.X);
        if (distance > MoveThreshold)
        {
            lastRectTransAnchorPos = position;
            isDirty = true;
        }
        _Refresh(false);
    }

    private void InitVertical(int count)
    {
        if (controlCellWidth) itemWidth = (scrollViewWidth - xSpacing * (colCount - 1) - 2f) / colCount;
        if (!PitchesUsable()) return;
        col = Math.Max(1, 1 + Math.Max(0, (int)((scrollViewWidth - itemWidth) / ColumnPitch)));
        if (alignCenter)
        {
            var leftover = scrollViewWidth - (itemWidth * col + xSpacing * (col - 1));
            if (leftover > 0f) alignCenterOfXOffset = leftover * 0.5f;
            else EngineLog.Error("逻辑错误，Item列占用已经超过ScrollView宽度");
        }
        var rows = count / col + (count % col != 0 ? 1 : 0);
        var contentHeight = RowPitch * rows - ySpacing;
        contentRectTrans!.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, contentHeight);
        contentRectTrans.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, scrollViewWidth);
        minContentY = 0f;
        maxRowInVerticle = (int)(scrollViewHeight / RowPitch) + 1;
        maxContentY = contentHeight - scrollViewHeight;
    }

    private void InitHorizontal(int count)
    {
        if (controlCellWidth) itemHeight = (scrollViewHeight - ySpacing * (rowCount - 1) - 2f) / rowCount;
        if (!PitchesUsable()) return;
        row = Math.Max(1, 1 + Math.Max(0, (int)((scrollViewHeight - itemHeight) / RowPitch)));
        var columns = count / row + (count % row != 0 ? 1 : 0);
        var contentWidth = xStartOffset + (ColumnPitch * columns - xSpacing) + AddWidth;
        contentRectTrans!.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, contentWidth);
        contentRectTrans.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, scrollViewHeight);
        minContentX = 0f;
        maxColInHorizontal = (int)(scrollViewWidth / ColumnPitch) + 1;
        maxContentX = contentWidth - scrollViewWidth;
    }

    private void _Refresh(bool dataChanged)
    {
        if (!isDirty || contentRectTrans is null) return;
        isDirty = false;
        tmpCacheIdList.Clear();
        if (IsVertical) ScrollVerticle(dataChanged);
        else ScrollHorizontal(dataChanged);
        CacheItems();
        tmpCacheIdList.Clear();
    }

    private void ScrollVerticle(bool dataChanged)
    {
        if (!PitchesUsable()) return;
        var y = contentRectTrans!.AnchoredPosition3D.Y;
        currStartRenderY = y;
        currEndRenderY = y + scrollViewHeight;
        var startRow = Math.Max(0, (int)(MathF.Max(y, 0f) / RowPitch) - 1);
        var first = startRow * col;
        var last = col * (maxRowInVerticle + additionalRender + startRow + 1) - 1;
        CacheOutside(first, last);
        if (first > last) return;
        for (var i = first; i < dataCount && i <= last; i++)
        {
            var x = ColumnPitch * (i % col) + (alignCenter ? alignCenterOfXOffset : 0f);
            ShowItem(i, new Vector3(x, -RowPitch * (i / col), 0f), dataChanged);
        }
    }

    private void ScrollHorizontal(bool dataChanged)
    {
        if (!PitchesUsable()) return;
        var x = contentRectTrans!.AnchoredPosition3D.X;
        currStartRenderX = -x;
        currEndRenderX = -x + scrollViewWidth;
        var startCol = Math.Max(0, (int)(MathF.Abs(MathF.Min(x, 0f)) / ColumnPitch) - 1);
        var first = startCol * row;
        var last = row * (maxColInHorizontal + startCol + 2) - 1;
        CacheOutside(first, last);
        if (first > last) return;
        for (var i = first; i < dataCount && i <= last; i++)
        {
            var position = new Vector3(xStartOffset + ColumnPitch * (i / row), -RowPitch * (i % row), 0f);
            ShowItem(i, position, dataChanged);
        }
    }

    /// <summary>Pools the cells bound to indices outside first..last.</summary>
    private void CacheOutside(int first, int last)
    {
        foreach (var index in renderedItemIndexDict.Keys)
        {
            if (index < first || index > last) tmpCacheIdList.Add(index);
        }
        CacheItems();
    }

    private void ShowItem(int index, Vector3 position, bool dataChanged)
    {
        if (renderedItemIndexDict.TryGetValue(index, out var bound))
        {
            if (dataChanged) OnFill?.Invoke(index, bound.SceneObject);
            return;
        }
        if (!pool.TryDequeue(out var cell)) cell = NewCell();
        renderedItemIndexDict[index] = cell;
        cell.UpdatePosition(position);
        OnFill?.Invoke(index, cell.SceneObject);
    }

    private DynamicScrollViewCell NewCell()
    {
        var created = Instantiate(prefab!, contentRectTrans);
        var cell = created.GetComponent<DynamicScrollViewCell>()!;
        var rect = (RectTransform)created.Transform;
        rect.LocalScale = Vector3.One;
        rect.SizeDelta = new Vector2(itemWidth, itemHeight);
        cell.SetRectTrans(rect);
        created.SetActive(true);
        return cell;
    }

    private void CacheItem(int index)
    {
        if (!renderedItemIndexDict.Remove(index, out var cell)) return;
        cell.UpdatePosition(ParkingPosition);
        pool.Enqueue(cell);
    }

    private void CacheItems()
    {
        foreach (var index in tmpCacheIdList) CacheItem(index);
        tmpCacheIdList.Clear();
    }

    private void CacheRenderedItems()
    {
        tmpCacheIdList.Clear();
        tmpCacheIdList.AddRange(renderedItemIndexDict.Keys);
        CacheItems();
    }

    private void ScrollOfVerticle(int index, float duration)
    {
        if (contentRectTrans is null) return;
        var rowStart = RowPitch * (index / col);
        if (currStartRenderY <= rowStart && rowStart <= currEndRenderY - RowPitch) return;
        var target = ClampLowerFirst(rowStart - scrollViewHeight * 0.5f, minContentY, maxContentY);
        contentRectTrans.TweenAnchoredPosition3D(new Vector3(0f, target, 0f), duration);
    }

    private void ScrollOfHorizontal(int index, float duration)
    {
        if (contentRectTrans is null) return;
        var columnStart = ColumnPitch * (index / row);
        if (currStartRenderX <= columnStart && columnStart <= currEndRenderX - ColumnPitch) return;
        var target = ClampLowerFirst(columnStart - scrollViewWidth * 0.5f, minContentX, maxContentX);
        contentRectTrans.TweenAnchoredPosition3D(new Vector3(-target, 0f, 0f), duration);
    }

    /// <summary>Below the lower bound gives it, otherwise above the upper bound gives that: a list shorter than its view rests at the lower bound.</summary>
    private static float ClampLowerFirst(float value, float lower, float upper) =>
        value < lower ? lower : value > upper ? upper : value;

    private bool CanLayOut()
    {
        if (!HasScrollView("nothing is laid out")) return false;
        if (!IsAlive(prefab) || prefab.Transform is not RectTransform || prefab.GetComponent<DynamicScrollViewCell>() is null)
        {
            EngineLog.Error($"DynamicScrollView on '{Name}' needs a cell template with a RectTransform and a DynamicScrollViewCell; nothing is laid out.");
            return false;
        }
        return true;
    }

    private bool HasScrollView(string consequence)
    {
        if (scrollRect is not null && contentRectTrans is not null) return true;
        EngineLog.Error($"DynamicScrollView on '{Name}' has no scroll view with a content rectangle; {consequence}.");
        return false;
    }

    // Both pitches divide in the layout: a zero or negative one would give a window without bounds.
    private bool PitchesUsable()
    {
        if (RowPitch > 0f && ColumnPitch > 0f)
        {
            pitchReported = false;
            return true;
        }
        if (!pitchReported)
        {
            pitchReported = true;
            EngineLog.Error($"DynamicScrollView on '{Name}': the row pitch (itemHeight + ySpacing = {RowPitch}) and the column pitch (itemWidth + xSpacing = {ColumnPitch}) must be positive; nothing is laid out.");
        }
        return false;
    }
}
