using System.Numerics;
using Brim.Engine;

namespace Brim.Testing;

/// <summary>Input as the window reports it, aimed at UI elements.</summary>
public static class UiInput
{
    /// <summary>
    /// A quick tap on the middle of the element: pointer there, down and up before the next frame, which delivers
    /// the click. The window counts from the top left; the UI's screen space from the bottom left.
    /// </summary>
    public static void TapOn(Component element)
    {
        var corners = ((RectTransform)element.Transform).GetWorldCorners();
        var middle = (corners[0] + corners[2]) / 2;
        InputFeed.PointerMoved(new Vector2(middle.X, Screen.Height - middle.Y));
        InputFeed.PointerDown(PointerButton.Primary);
        InputFeed.PointerUp(PointerButton.Primary);
    }
}
