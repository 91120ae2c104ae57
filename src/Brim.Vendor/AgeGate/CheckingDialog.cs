/*
 * Builds an overlay from scene objects and returns a handle that can remove it.
 * AntiAddictionUIKit.Startup calls Show before its delay starts, and Deliver calls Close before it
 * invokes a handler. Child hangs the parts beneath one root, the only object the handle keeps and
 * Close destroys.
 */
using System.Numerics;
using Brim.Engine;

namespace Brim.Vendor.AgeGate;

/// <summary>The SDK's own small dialog while it checks: a dimmed screen with a panel and one line of text.</summary>
internal sealed class CheckingDialog
{
    private const string Message = "防沉迷实名认证检查中…";

    private readonly SceneObject? _root;

    private CheckingDialog(SceneObject? root) => _root = root;

    public static CheckingDialog Show()
    {
        // Without a running engine no scene objects are made, yet the caller still gets a handle.
        if (!EngineRuntime.IsRunning) return new CheckingDialog(null);
        var root = new SceneObject("AntiAddictionDialog", typeof(RectTransform));
        EngineObject.KeepAcrossSceneLoads(root);
        // Above every screen of the game, as the SDK's dialogs are.
        root.AddComponent<Canvas>().SortingOrder = 30000;
        var shade = Child(root, "Shade", Vector2.Zero, Vector2.One, Vector2.Zero);
        shade.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.55f);
        var panel = Child(root, "Panel", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(520, 160));
        panel.AddComponent<Image>().Color = new Color(0.97f, 0.97f, 0.98f, 1f);
        var label = Child(panel, "Text", Vector2.Zero, Vector2.One, Vector2.Zero).AddComponent<Text>();
        label.Value = Message;
        label.FontSize = 30;
        label.Alignment = TextAnchor.MiddleCenter;
        label.Color = new Color(0.15f, 0.15f, 0.2f, 1f);
        return new CheckingDialog(root);
    }

    public void Close()
    {
        // The root may be null or already destroyed when the delay ends.
        if (EngineObject.IsAlive(_root)) EngineObject.Destroy(_root);
    }

    /// <summary>
    /// Size adds to the span between the anchors: 0 to 1 with size zero fills the parent, while
    /// both at 0.5 give exactly 520 by 160.
    /// </summary>
    private static SceneObject Child(SceneObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 size)
    {
        var o = new SceneObject(name, typeof(RectTransform));
        var rect = RectTransform.Of(o);
        rect.SetParent(parent.Transform, worldPositionStays: false);
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.SizeDelta = size;
        return o;
    }
}
