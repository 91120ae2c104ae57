using System.Numerics;
using Brim.Engine;
using Brim.Host.Update;

namespace Brim.Player;

/// <summary>
/// The first scene's update screen, laid out for the portrait reference resolution: a state line over a progress
/// fill near the bottom, and a centred message box with one button.
/// </summary>
internal static class UpdateScreen
{
    /// <summary>The share of the screen's width on each side of the progress track (600 of 720 between them).</summary>
    internal const float TrackMargin = 60f / 720f;

    private static readonly Color Backdrop = new(0.09f, 0.1f, 0.14f, 1f);
    private static readonly Color Track = new(0.25f, 0.25f, 0.28f, 1f);
    private static readonly Color FillColor = new(0.3f, 0.78f, 0.4f, 1f);
    private static readonly Color Panel = new(0.95f, 0.95f, 0.97f, 1f);
    private static readonly Color Ink = new(0.12f, 0.12f, 0.16f, 1f);
    private static readonly Color ButtonFace = new(0.25f, 0.45f, 0.85f, 1f);

    public static BrimVersionManagerUI Build(Vector2 referenceResolution)
    {
        var root = new SceneObject("UpdateScreen", typeof(RectTransform));
        root.AddComponent<Canvas>();
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = referenceResolution;
        root.AddComponent<GraphicRaycaster>();

        Element(root, "Backdrop", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero).AddComponent<Image>().Color = Backdrop;

        // The state line and the track take a share of the screen's width, as the panel does: on a narrow window
        // a fixed width would run off both sides, and a fill that ends off the screen looks complete.
        var state = Label(Element(root, "State", new Vector2(0.06f, 0f), new Vector2(0.94f, 0f), new Vector2(0, 230), new Vector2(0, 60)), 30, Color.White);

        var track = Element(root, "Track", new Vector2(TrackMargin, 0f), new Vector2(1 - TrackMargin, 0f), new Vector2(0, 170), new Vector2(0, 24));
        track.AddComponent<Image>().Color = Track;
        var fill = Element(track, "Fill", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero).AddComponent<Image>();
        fill.Color = FillColor;
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;

        var box = Element(root, "MessageBox", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        box.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.5f);
        // As wide as the screen allows, with a margin: a long message wraps instead of running off the panel.
        var panel = Element(box, "Panel", new Vector2(0.06f, 0.5f), new Vector2(0.94f, 0.5f), Vector2.Zero, new Vector2(0, 320));
        panel.AddComponent<Image>().Color = Panel;
        var message = Label(Element(panel, "Message", new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0, -110), new Vector2(-60, 160)), 28, Ink);
        var buttonObject = Element(panel, "Button", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0, 70), new Vector2(240, 80));
        buttonObject.AddComponent<Image>().Color = ButtonFace;
        var button = buttonObject.AddComponent<Button>();
        var buttonLabel = Label(Element(buttonObject, "Label", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero), 32, Color.White);
        buttonLabel.RaycastTarget = false;

        var screen = root.AddComponent<BrimVersionManagerUI>();
        screen.mFillter = fill;
        screen.mStateText = state;
        screen.messageBox = box;
        screen.msgText = message;
        screen.btnText = buttonLabel;
        screen.confirmBtn = button;
        return screen;
    }

    private static SceneObject Element(SceneObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size)
    {
        var o = new SceneObject(name, typeof(RectTransform));
        var rect = RectTransform.Of(o);
        rect.SetParent(parent.Transform, worldPositionStays: false);
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return o;
    }

    private static Text Label(SceneObject o, int size, Color color)
    {
        var text = o.AddComponent<Text>();
        text.FontSize = size;
        text.Color = color;
        text.Alignment = TextAnchor.MiddleCenter;
        return text;
    }
}
