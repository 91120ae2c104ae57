using Brim.Engine.Raylib;
using Raylib_cs;

namespace Brim.Player.Tests;

/// <summary>The update screen in the player's real window (under Xvfb in CI).</summary>
public sealed class UpdateWindowTests : IDisposable
{
    private readonly UpdateWorld _world = new();
    private readonly string _shot = Path.Combine(Path.GetTempPath(), "brim-update-window-" + Guid.NewGuid().ToString("N") + ".png");

    [Fact]
    public void The_window_shows_the_retry_box_and_its_button_takes_a_click()
    {
        // Under CI there is always a display; elsewhere a missing one skips the check.
        if (Environment.GetEnvironmentVariable("CI") != "true" && DisplayCheck.Problem() is not null) return;
        _world.WriteSettings("""{"screenWidth":480,"screenHeight":800}""");
        _world.Sets.WriteMain("1.0.1");
        _world.Sets.Publish("1.0.1");
        _world.Server.Stop();

        using var run = _world.Start(headless: false);
        run.RunUntilBox("版本信息获取失败，请检查网络连接！", "重试");
        run.Frames(2);
        run.Session.Window!.CaptureNextFrame(_shot);
        run.Frames(1);

        var image = Raylib.LoadImage(_shot);
        try
        {
            Assert.Equal((480, 800), (image.Width, image.Height));
            // The panel (320 high around the centre, 6 % in from each side) and the button face below the message.
            AssertNear(new Color(242, 242, 247, 255), Raylib.GetImageColor(image, 40, 400 - 140));
            AssertNear(new Color(64, 115, 217, 255), Raylib.GetImageColor(image, 240 - 100, 400 + 90));
            // The message is drawn: dark glyph pixels on the panel between its top and the button.
            var ink = 0;
            for (var y = 400 - 150; y < 400 - 10; y++)
                for (var x = 29; x < 451; x++)
                    if (Raylib.GetImageColor(image, x, y).R < 120) ink++;
            Assert.True(ink > 200, $"only {ink} dark pixels where the message should be");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }

        _world.Server.Restart();
        run.PressButton();
        Assert.False(run.BoxShown);
        run.RunUntilStarter();
    }

    private static void AssertNear(Color expected, Color actual) =>
        Assert.True(Math.Abs(expected.R - actual.R) < 24 && Math.Abs(expected.G - actual.G) < 24 && Math.Abs(expected.B - actual.B) < 24,
            $"expected about {expected.R},{expected.G},{expected.B}, found {actual.R},{actual.G},{actual.B}");

    public void Dispose()
    {
        _world.Dispose();
        File.Delete(_shot);
    }
}
