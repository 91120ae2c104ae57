using Brim.Testing;

namespace Brim.Engine.Raylib.Tests;

/// <summary>A running engine with a real window at a fixed size, the project font, and a drawing to show.</summary>
internal sealed class WindowSession : IDisposable
{
    private WindowSession(TestEngine engine, RaylibBackend backend)
    {
        Engine = engine;
        Backend = backend;
        Font = ProjectFont.Load(AppContext.BaseDirectory);
        Drawing = new TestDrawing();
        engine.Runtime.Backend = backend;
        engine.Runtime.Rendering.Register(Drawing);
    }

    public TestEngine Engine { get; }
    public RaylibBackend Backend { get; }
    public Font Font { get; }
    public TestDrawing Drawing { get; }

    public static WindowSession Open(int width, int height)
    {
        var engine = TestEngine.Start(s => s with { ScreenWidth = width, ScreenHeight = height });
        try
        {
            return new WindowSession(engine, RaylibBackend.Open("Brim window test"));
        }
        catch
        {
            engine.Dispose();
            throw;
        }
    }

    /// <summary>Runs a frame that is also written to the test output's screenshots folder, and reads it back.</summary>
    public RgbaImage Capture(string name) => Capture(Backend, Engine.Frame, name);

    /// <summary>Runs <paramref name="frame"/>, which the window also writes to the screenshots folder, and reads it back.</summary>
    public static RgbaImage Capture(RaylibBackend window, Action frame, string name)
    {
        var path = ScreenshotPath(name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.Delete(path);
        window.CaptureNextFrame(path);
        frame();
        Assert.True(File.Exists(path), $"No screenshot was written to {path}.");
        return RgbaImage.Load(path);
    }

    public static string ScreenshotPath(string name) => Path.Combine(AppContext.BaseDirectory, "screenshots", name + ".png");

    public void Dispose()
    {
        try
        {
            Backend.Dispose();
        }
        finally
        {
            Engine.Dispose();
        }
    }
}
