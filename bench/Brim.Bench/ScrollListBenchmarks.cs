using System.Numerics;
using BenchmarkDotNet.Attributes;
using Brim.Engine;
using Brim.Host.Content;

namespace Brim.Bench;

/// <summary>
/// A frame of a scrolling list whose view shows 20 rows, headless: the frame loop (the list's movement check and
/// re-layout) and the canvas's draw list. The content moves 12 units a frame, past the list's 10-unit threshold,
/// so every frame re-lays the window, back and forth over 500 rows. The baseline is the plain way, a cell for every
/// one of 2,000 items laid out once; the virtualised list keeps about two dozen cells, for 2,000 and for 100,000 items.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class ScrollListBenchmarks
{
    private const float RowHeight = 50f;
    private const float Step = 12f;
    private const float Range = 500 * RowHeight;

    private EngineHost? _host;
    private RectTransform? _content;
    private float _direction = 1f;

    [GlobalSetup(Target = nameof(EveryItemLaidOut2000))]
    public void SetupEveryItem() => Setup(2_000, virtualised: false);

    [GlobalSetup(Target = nameof(VirtualList2000))]
    public void SetupVirtual2000() => Setup(2_000, virtualised: true);

    [GlobalSetup(Target = nameof(VirtualList100000))]
    public void SetupVirtual100000() => Setup(100_000, virtualised: true);

    [GlobalCleanup]
    public void Cleanup()
    {
        _host?.Dispose();
        _host = null;
    }

    [Benchmark(Baseline = true)]
    public int EveryItemLaidOut2000() => ScrollOneFrame();

    [Benchmark]
    public int VirtualList2000() => ScrollOneFrame();

    [Benchmark]
    public int VirtualList100000() => ScrollOneFrame();

    private int ScrollOneFrame()
    {
        var y = _content!.AnchoredPosition.Y + Step * _direction;
        if (y >= Range || y <= 0f) _direction = -_direction;
        _content.AnchoredPosition = new Vector2(0f, y);
        _host!.Runtime.RunFrame();
        return _host.Runtime.Rendering.Build().Commands.Count;
    }

    private void Setup(int items, bool virtualised)
    {
        _host = new EngineHost();
        Screen.SetSize(480, 1000);
        var canvas = UiObject("canvas", null, Vector2.Zero);
        canvas.SceneObject.AddComponent<Canvas>();
        var view = UiObject("view", canvas, new Vector2(480f, 20 * RowHeight));
        view.SceneObject.AddComponent<RectMask2D>();
        var scroll = view.SceneObject.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        scroll.MovementType = ScrollMovementType.Unrestricted;
        _content = UiObject("content", view, new Vector2(480f, items * RowHeight));
        scroll.Content = _content;

        var template = UiObject("cell", null, new Vector2(480f, RowHeight));
        template.SceneObject.AddComponent<Image>();
        template.SceneObject.AddComponent<DynamicScrollViewCell>();
        template.SceneObject.SetActive(false);
        if (virtualised)
        {
            var list = view.SceneObject.AddComponent<DynamicScrollView>();
            list.prefab = template.SceneObject;
            list.OnFill = Tint;
            list.InitData(items);
        }
        else
        {
            for (var i = 0; i < items; i++)
            {
                var cell = EngineObject.Instantiate(template.SceneObject, _content);
                ((RectTransform)cell.Transform).AnchoredPosition = new Vector2(0f, -RowHeight * i);
                cell.SetActive(true);
                Tint(i, cell);
            }
        }
        _host.Warm(3);
        // Once over the whole range, so every cell the window needs exists and the caches are warm.
        for (var i = 0; i < 2 * Range / Step + 2; i++) ScrollOneFrame();
        // The view's 20 rows and their quads, the clip around them, the canvas: a frame that draws fewer measures nothing.
        if (ScrollOneFrame() < 20) throw new InvalidOperationException("The list draws fewer than the 20 rows of its view.");
    }

    private static void Tint(int index, SceneObject cell) =>
        cell.GetComponent<Image>()!.Color = index % 2 == 0 ? Color.White : new Color(0.8f, 0.8f, 0.8f);

    private static RectTransform UiObject(string name, RectTransform? parent, Vector2 size)
    {
        var rect = (RectTransform)new SceneObject(name, typeof(RectTransform)).Transform;
        if (parent is not null) rect.SetParent(parent, worldPositionStays: false);
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0f, 1f);
        rect.SizeDelta = size;
        return rect;
    }
}
