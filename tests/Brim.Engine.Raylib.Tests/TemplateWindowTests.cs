/*
 * Builds the template scene in a window of matching size, runs a few frames and captures one.
 * Chosen pixels are checked first, because they tell which part is wrong, and the whole image is
 * then compared with a stored reference. The session's own drawing list stays empty, so the
 * picture comes from the canvas alone.
 */
namespace Brim.Engine.Raylib.Tests;

/// <summary>A UI screen made from a template document and drawn through the canvas, in a real window.</summary>
public sealed class TemplateWindowTests
{
    /// <summary>
    /// Names both the captured screenshot and the reference it is compared with.
    /// </summary>
    private const string Name = "template-scene";

    [WindowFact]
    public void A_ui_screen_built_from_a_template_matches_its_reference_screenshot()
    {
        using var session = WindowSession.Open(TemplateScene.Width, TemplateScene.Height);
        var screen = TemplateScene.Build(session.Font, Texture.FromPng("quarters", SmokeScene.ImagePng()));
        session.Engine.Frames(3);

        var shot = session.Capture(Name);

        Assert.Empty(session.Engine.Log.Errors);
        var warnings = string.Join(" | ", session.Engine.Log.Messages(LogType.Warning));
        // The joined warnings serve as the failure message, so a failed run shows their text.
        Assert.True(warnings.Length == 0, warnings);
        var column = screen.Transform.Find("Column")!;
        // Transform positions grow upwards, unlike screenshot rows, so the lower text has the
        // smaller Y.
        Assert.True(column.GetChild(1).Position.Y < column.GetChild(0).Position.Y, "The layout did not stack the texts.");
        var track = TemplateScene.Track;
        // 260 + 130 = 390; the samples at 387 and 393 keep clear of the edge itself.
        var filledTo = track.X + (int)(track.Width * TemplateScene.Fill);
        AssertColor(TemplateScene.FillColor, shot, track.X + 10, track.Y + 12);
        AssertColor(TemplateScene.FillColor, shot, filledTo - 3, track.Y + 12);
        AssertColor(TemplateScene.TrackColor, shot, filledTo + 3, track.Y + 12);
        // The offsets (10, 30) and (80, 60) avoid the white diagonal, where x and y are nearly
        // equal.
        AssertColor(SmokeScene.TopLeftQuarter, shot, TemplateScene.Photo.X + 10, TemplateScene.Photo.Y + 30);
        AssertColor(SmokeScene.BottomRightQuarter, shot, TemplateScene.Photo.X + 80, TemplateScene.Photo.Y + 60);
        AssertColor(TemplateScene.ButtonFace, shot, TemplateScene.Button.X + 6, TemplateScene.Button.Y + 6);
        Assert.True(shot.HasInkIn(TemplateScene.Button.X + 40, TemplateScene.Button.Y + 10, 120, 28, TemplateScene.ButtonFace), "The button has no label.");
        Assert.True(shot.HasInkIn(16, 12, 300, 100, TemplateScene.Background), "The texts are missing.");

        ScreenshotComparison.AssertMatchesReference(shot, Name);
    }

    private static void AssertColor(Color32 expected, RgbaImage shot, int x, int y)
    {
        var actual = shot[x, y];
        Assert.True(RgbaImage.ChannelDistance(expected, actual) <= ScreenshotComparison.ChannelTolerance,
            $"At ({x}, {y}) expected {expected}, found {actual}.");
    }
}
