/*
 * Builds the player's demo scenes in a 480 by 640 window, runs engine frames and checks both the
 * captured pixels and the live scene objects. The list test drags with synthetic X input and
 * compares the cells before and after; the nucleon test seeds the random generator, runs 300
 * frames and measures where the particles are drawn. Both also match a reference screenshot and
 * require an empty error log.
 */
using System.Numerics;
using Brim.Host.Content;
using Brim.Player;

namespace Brim.Engine.Raylib.Tests;

/// <summary>The player's demo scenes in a real window: the virtualised list under the pointer, and the nucleons gathering.</summary>
public sealed class DemoSceneWindowTests
{
    private const int Width = 480;
    private const int Height = 640;

    [WindowFact]
    public void The_list_of_a_hundred_thousand_items_scrolls_under_the_pointer_with_a_fixed_set_of_cells()
    {
        using var session = WindowSession.Open(Width, Height);
        var list = DemoScenes.BuildScrollList(session.Font);
        var content = (RectTransform)list.SceneObject.GetComponent<ScrollRect>()!.Content!;
        session.Engine.Frames(3);

        var shot = session.Capture("scroll-list-demo");
        AssertColor(DemoScenes.EvenCell, shot, 40, 110);
        AssertColor(DemoScenes.OddCell, shot, Width - 40, 110);
        Assert.True(shot.HasInkIn(60, 96, 120, 60, Bytes(DemoScenes.EvenCell)), "The first cell has no label.");
        ScreenshotComparison.AssertMatchesReference(shot, "scroll-list-demo");
        // Baseline for the check after scrolling: an equal count then means cells were reused, not
        // added.
        var cells = content.ChildCount;
        Assert.Equal(["第 1 项", "第 2 项"], Labels(content).Take(2));

        using var x = FakeX11Input.Connect(Environment.GetEnvironmentVariable("DISPLAY")!);
        var origin = Raylib_cs.Raylib.GetWindowPosition();
        // X takes screen coordinates, so the window's origin is added. The frames between the move
        // and the press let the pointer arrive before the button goes down.
        x.MovePointer((int)origin.X + Width / 2, (int)origin.Y + 500);
        session.Engine.Frames(2);
        x.Button(1, down: true);
        session.Engine.Frames(2);
        // Upward in small steps, as a finger moves, then let go and let it glide out.
        for (var step = 1; step <= 40; step++)
        {
            // Forty steps of 10 pixels take the pointer from y = 500 to y = 100. A frame after
            // each step lets the engine see a gradual drag instead of one jump.
            x.MovePointer((int)origin.X + Width / 2, (int)origin.Y + 500 - step * 10);
            session.Engine.Frame();
        }
        x.Button(1, down: false);
        session.Engine.Frames(120);

        Assert.True(content.AnchoredPosition.Y > 380f, $"The content only moved to {content.AnchoredPosition.Y}.");
        Assert.Equal(cells, content.ChildCount);
        // Two cells share a row 108 units high. At an offset of 500, 500 / 108 truncates to 4, so
        // the first shown index is 8 and its label carries the number 9.
        var firstShown = (int)(content.AnchoredPosition.Y / 108f) * 2;
        Assert.Contains($"第 {firstShown + 1} 项", Labels(content));
        Assert.Empty(session.Engine.Log.Errors);
    }

    [WindowFact]
    public void The_nucleons_gather_around_the_centre_of_the_view()
    {
        using var session = WindowSession.Open(Width, Height);
        // The seed must be set before the scene is built, or the particles would start elsewhere
        // on each run and miss the reference.
        Random.InitState(11);
        var spawner = DemoScenes.BuildNucleons(DemoScenes.LoadNucleonTexture(AppContext.BaseDirectory));
        session.Engine.Frames(300);

        var shot = session.Capture("nucleon-demo");

        // 640 / 200 gives a half-height of 3.2 world units, so 6.4 units fill 640 pixels. The
        // radius below relies on that scale.
        Assert.Equal(Height / 200f, BrimCameraController.gameCamera!.OrthographicSize);
        var background = Bytes(DemoScenes.Background);
        // Spawned uniformly on a sphere, the particles would crowd the rim of its disc on the screen: gathered,
        // the inner half of the disc is far denser than the outer ring.
        var radius = spawner.spawnDistance * 100f; // pixels: one world unit spans 100 of them
        int inner = 0, outer = 0;
        for (var py = 0; py < Height; py++)
        {
            for (var px = 0; px < Width; px++)
            {
                if (RgbaImage.ChannelDistance(shot[px, py], background) <= 40) continue;
                var distance = Vector2.Distance(new Vector2(px, py), new Vector2(Width / 2f, Height / 2f));
                if (distance < radius / 2f) inner++;
                else if (distance < radius) outer++;
            }
        }
        // Half the radius encloses a quarter of the disc's area and the ring the other three
        // quarters. Dividing by area makes the two counts comparable.
        var innerDensity = inner / (MathF.PI * radius * radius / 4f);
        var outerDensity = outer / (MathF.PI * radius * radius * 3f / 4f);
        // The floor of 2000 pixels keeps a nearly empty picture from passing on the ratio alone.
        Assert.True(innerDensity > 3f * outerDensity && inner > 2000,
            $"Particle pixels: {inner} in the inner half of the spawn disc ({innerDensity:P1} of it), {outer} in its outer ring ({outerDensity:P1}).");
        ScreenshotComparison.AssertMatchesReference(shot, "nucleon-demo");
        Assert.Empty(session.Engine.Log.Errors);
    }

    /// <summary>
    /// Returns labels in reading order, top row first and then left to right, whatever the child
    /// order is. Cells at an anchored X of 20000 or more are left out here, though ChildCount still
    /// includes them.
    /// </summary>
    private static IEnumerable<string> Labels(RectTransform content) =>
        Enumerable.Range(0, content.ChildCount)
            .Select(i => content.GetChild(i))
            .Where(cell => cell.SceneObject.GetComponent<DynamicScrollViewCell>()!.rectTrans!.AnchoredPosition.X < 20000f)
            .OrderBy(cell => -cell.Position.Y).ThenBy(cell => cell.Position.X)
            .Select(cell => cell.GetChild(0).SceneObject.GetComponent<Text>()!.Value);

    /// <summary>
    /// Rounds instead of truncating: 0.5 becomes 127.5 and then 128. Channels are expected in 0..1,
    /// as the cast to byte does not clamp.
    /// </summary>
    private static Color32 Bytes(Color c) =>
        new((byte)MathF.Round(c.R * 255f), (byte)MathF.Round(c.G * 255f), (byte)MathF.Round(c.B * 255f), (byte)MathF.Round(c.A * 255f));

    private static void AssertColor(Color expected, RgbaImage shot, int x, int y)
    {
        var actual = shot[x, y];
        Assert.True(RgbaImage.ChannelDistance(Bytes(expected), actual) <= ScreenshotComparison.ChannelTolerance,
            $"At ({x}, {y}) expected {Bytes(expected)}, found {actual}.");
    }
}
