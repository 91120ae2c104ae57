using System.Numerics;
using BenchmarkDotNet.Attributes;
using Brim.Engine;

namespace Brim.Bench;

/// <summary>
/// The CPU side of a UI frame with 2,000 elements in nested layout groups, headless: the frame loop, the layouts
/// settling, one pointer hit-test and the draw list. Once with nothing changed, once with one label's text changed,
/// which lays out the whole panel (its nested groups all feed the topmost one) and rebuilds the label's glyphs.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class UiFrameBenchmarks
{
    private static readonly Vector2 Pointer = new(640, 360);

    private EngineHost? _host;
    private UiStressScene.Scene? _scene;
    private bool _alternate;

    [GlobalSetup]
    public void Setup()
    {
        _host = new EngineHost();
        Screen.SetSize(1280, 720);
        _scene = UiStressScene.Build(Font.FromTtf("ui", File.ReadAllBytes(FontFile())));
        _host.Warm(3);
        if (!Frame().IsValid) throw new InvalidOperationException("The pointer hits nothing: the scene was not laid out.");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host?.Dispose();
        _host = null;
    }

    [Benchmark(Baseline = true)]
    public RaycastResult FrameWithNothingChanged() => Frame();

    [Benchmark]
    public RaycastResult FrameWithOneTextChanged()
    {
        _alternate = !_alternate;
        _scene!.FirstLabel.Value = _alternate ? "Item 0.0!" : "Item 0.0";
        return Frame();
    }

    private RaycastResult Frame()
    {
        var runtime = _host!.Runtime;
        runtime.RunFrame();
        var hit = _scene!.Raycaster.Raycast(Pointer);
        runtime.Rendering.Build();
        return hit;
    }

    private static string FontFile()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets", "fonts", "wqy-microhei-subset.ttf");
            if (File.Exists(candidate)) return candidate;
        }
        throw new FileNotFoundException("assets/fonts/wqy-microhei-subset.ttf was not found above the program's folder.");
    }
}
