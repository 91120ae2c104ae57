using System.Numerics;
using BenchmarkDotNet.Attributes;
using Brim.Engine;

namespace Brim.Bench;

/// <summary>
/// The CPU side of a UI frame with 2,000 elements in nested layout groups, headless: the frame loop (its event
/// system hit-tests the canvas), the layouts settling, one more pointer hit-test and the draw list. Once with
/// nothing changed; once with one label's text changed, wider or of the same width, which settles the label's cell
/// and row and draws what moved again; and once with a typewriter revealing one more character of a label every
/// frame, which draws that label again.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class UiFrameBenchmarks
{
    private static readonly Vector2 Pointer = new(640, 360);

    private EngineHost? _host;
    private UiStressScene.Scene? _scene;
    private Typewriter? _typewriter;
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

    [GlobalSetup(Target = nameof(FrameWithTypewriter))]
    public void SetupTypewriter()
    {
        Setup();
        _typewriter = _scene!.FirstLabel.SceneObject.AddComponent<Typewriter>();
        // One character a frame at the engine's fixed 60 frames a second, no pauses.
        _typewriter.Options = new TypewriterOptions(charactersPerSecond: 60f, punctuationPause: 0f);
        _typewriter.Type("Item 0.0: the lantern swung once in the rain and went out");
        _host!.Warm(3);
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

    [Benchmark]
    public RaycastResult FrameWithOneTextChangedSameSize()
    {
        _alternate = !_alternate;
        _scene!.FirstLabel.Value = _alternate ? "Item 0.1" : "Item 0.0";
        return Frame();
    }

    [Benchmark]
    public RaycastResult FrameWithTypewriter()
    {
        // Typed out: from the first character again, as the next passage would.
        if (!_typewriter!.IsTyping) _typewriter.Type();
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
