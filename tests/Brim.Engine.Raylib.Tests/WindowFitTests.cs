namespace Brim.Engine.Raylib.Tests;

/// <summary>Where a window of a design size goes in a usable area of the desktop.</summary>
public sealed class WindowFitTests
{
    [Theory]
    // A phone's portrait screen on the tests' 1280x1024 screen: shrunk to its height, centred across.
    [InlineData(720, 1280, 0, 0, 1280, 1024, 352, 0, 576, 1024)]
    // A work area below a 32-pixel panel, on a second monitor to the right.
    [InlineData(720, 1280, 1920, 32, 1920, 1048, 2585, 32, 589, 1048)]
    // Wide design on a narrow area: shrunk to its width.
    [InlineData(1600, 900, 0, 0, 800, 1000, 0, 275, 800, 450)]
    // It fits: the design size itself, never enlarged.
    [InlineData(480, 800, 0, 0, 2560, 1440, 1040, 320, 480, 800)]
    [InlineData(720, 1280, 0, 0, 720, 1280, 0, 0, 720, 1280)]
    public void The_window_keeps_the_design_shape_and_fits_the_area(
        int designWidth, int designHeight, int areaX, int areaY, int areaWidth, int areaHeight, int x, int y, int width, int height)
    {
        var place = WindowFit.Place(designWidth, designHeight, new DesktopRect(areaX, areaY, areaWidth, areaHeight));

        Assert.Equal(new DesktopRect(x, y, width, height), place);
    }

    [Fact]
    public void The_usable_area_is_what_the_monitor_and_the_work_area_share()
    {
        var monitor = new DesktopRect(1920, 0, 1920, 1080);
        Assert.Equal(new DesktopRect(1920, 27, 1920, 1053), monitor.Intersect(new DesktopRect(0, 27, 3840, 1053)));
        Assert.Null(monitor.Intersect(new DesktopRect(0, 0, 1920, 1080)));
    }
}
