/*
 * Times a stress scene over a fixed number of frames and writes the average to the test output. A
 * slow machine therefore cannot fail the test; only a wrong element count can.
 */
using System.Diagnostics;
using Brim.Bench;
using Xunit.Abstractions;

namespace Brim.Engine.Raylib.Tests;

/// <summary>How fast the 2,000-element screen draws in a real window: reported, not asserted, since it depends on the machine.</summary>
public sealed class UiFrameRateTests(ITestOutputHelper output)
{
    private const int MeasuredFrames = 300;

    [WindowFact]
    public void The_two_thousand_element_screen_reports_its_frame_rate()
    {
        using var session = WindowSession.Open(1280, 720);
        var scene = UiStressScene.Build(session.Font);
        // Warm-up frames keep one-time costs, such as rasterising glyphs, out of the measurement.
        session.Engine.Frames(10);

        var clock = Stopwatch.StartNew();
        session.Engine.Frames(MeasuredFrames);
        clock.Stop();

        var fps = MeasuredFrames / clock.Elapsed.TotalSeconds;
        output.WriteLine($"{UiStressScene.ElementCount} elements: {fps:F1} frames per second over {MeasuredFrames} frames ({clock.Elapsed.TotalMilliseconds / MeasuredFrames:F2} ms a frame).");
        // The elements are the drawn graphics plus one for each column, so a graphic missing from
        // the draw order fails here.
        Assert.Equal(UiStressScene.ElementCount, scene.Canvas.GraphicsInDrawOrder.Count + UiStressScene.Columns);
    }
}
