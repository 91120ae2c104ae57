using System.Numerics;
using Brim.Engine.Rendering;

namespace Brim.Engine.Raylib.Tests;

/// <summary>
/// A small screen of the kinds of drawing a UI makes: a header with Latin text, Chinese text, an image upright and
/// rotated, a progress bar filled to 65 %, a button with its label, and text clipped by nested masks.
/// </summary>
internal static class SmokeScene
{
    public const int Width = 480;
    public const int Height = 320;

    public static readonly Color32 Background = new(31, 33, 46);
    public static readonly Color32 FillColor = new(77, 199, 102);
    public static readonly Color32 TrackColor = new(64, 64, 71);
    public static readonly Color32 MarkerColor = new(255, 219, 51);

    public static readonly ScreenRect Track = new(260, 150, 200, 24);
    public const float Fill = 0.65f;

    /// <summary>The outer mask; text runs past its right edge.</summary>
    public static readonly ScreenRect OuterClip = new(260, 268, 100, 30);

    /// <summary>The inner mask, wider than the outer one: only their overlap may show.</summary>
    public static readonly ScreenRect InnerClip = new(300, 250, 180, 70);

    /// <summary>A square drawn after both masks were popped: it must show in full.</summary>
    public static readonly ScreenRect Marker = new(400, 276, 20, 20);

    public static readonly ScreenRect Image = new(16, 140, 96, 96);
    public static readonly Color32 TopLeftQuarter = new(230, 57, 70);
    public static readonly Color32 BottomRightQuarter = new(42, 157, 143);

    public static void Build(DrawList list, Font font, Texture image)
    {
        Solid(list, new ScreenRect(0, 0, Width, Height), Background);
        Solid(list, new ScreenRect(0, 0, Width, 48), new Color32(51, 61, 87));
        list.Glyphs(font, 22, TestTypesetter.Line(font, "Brim window check", 22, new Vector2(16, 12), Color.White));
        list.Glyphs(font, 28, TestTypesetter.Line(font, "你好，世界！文泉驿微米黑", 28, new Vector2(16, 60), new Color(1f, 0.85f, 0.4f)));
        list.Glyphs(font, 18, TestTypesetter.Line(font, "Latin 与中文：ＡＢＣ１２３。“引号”……", 18, new Vector2(16, 102), new Color(0.85f, 0.9f, 1f)));

        list.Sprite(Quad.FromRect(Image), image, new ScreenRect(0, 0, 1, 1), Color.White);
        list.Sprite(Rotated(new Vector2(186, 188), 64, MathF.PI / 6), image, new ScreenRect(0, 0, 0.5f, 0.5f), new Color(1f, 1f, 1f, 0.9f));

        Solid(list, Track, TrackColor);
        Solid(list, Track with { Width = Track.Width * Fill }, FillColor);
        list.Glyphs(font, 16, TestTypesetter.Line(font, "下载中 65%", 16, new Vector2(Track.X, Track.Bottom + 4), Color.White));

        var button = new ScreenRect(260, 206, 200, 48);
        Solid(list, button, new Color32(230, 230, 242));
        Solid(list, new ScreenRect(button.X + 2, button.Y + 2, button.Width - 4, button.Height - 4), new Color32(64, 115, 217));
        const string label = "开始游戏 Start";
        var labelX = MathF.Round(button.X + (button.Width - TestTypesetter.Width(font, label, 20)) / 2);
        list.Glyphs(font, 20, TestTypesetter.Line(font, label, 20, new Vector2(labelX, button.Y + 12), Color.White));

        list.PushClip(OuterClip);
        list.PushClip(InnerClip);
        Solid(list, new ScreenRect(250, 240, 230, 80), new Color32(140, 40, 40));
        list.Glyphs(font, 18, TestTypesetter.Line(font, "被裁剪的文字 clipped", 18, new Vector2(262, 272), Color.White));
        list.PopClip();
        list.PopClip();
        Solid(list, Marker, MarkerColor);
    }

    /// <summary>A square of the given side around a centre, turned clockwise (on screen) by the angle.</summary>
    private static Quad Rotated(Vector2 centre, float side, float angle)
    {
        var turn = Matrix3x2.CreateRotation(angle, centre);
        var h = side / 2;
        Vector2 Corner(float x, float y) => Vector2.Transform(centre + new Vector2(x, y), turn);
        return new Quad(Corner(-h, -h), Corner(h, -h), Corner(h, h), Corner(-h, h));
    }

    private static void Solid(DrawList list, ScreenRect rect, Color32 color) =>
        list.Sprite(Quad.FromRect(rect), null, default, new Color(color.R / 255f, color.G / 255f, color.B / 255f, color.A / 255f));

    /// <summary>A 96-pixel image in four coloured quarters with a white diagonal, so its orientation shows.</summary>
    public static byte[] ImagePng() => TestPng.Encode(96, 96, (x, y) =>
    {
        if (Math.Abs(x - y) <= 1) return new Color32(255, 255, 255);
        return (x < 48, y < 48) switch
        {
            (true, true) => TopLeftQuarter,
            (false, true) => new Color32(69, 123, 157),
            (true, false) => new Color32(241, 196, 15),
            _ => BottomRightQuarter,
        };
    });
}
