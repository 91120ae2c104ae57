namespace Brim.Engine;

/// <summary>The UI component kinds, listed for documents in one place.</summary>
public static class UiComponents
{
    /// <summary>Every concrete UI kind: documents can name them from then on. Calling it again changes nothing.</summary>
    public static IReadOnlyList<Type> All { get; } =
    [
        typeof(RectTransform), typeof(Canvas), typeof(CanvasScaler), typeof(CanvasGroup),
        typeof(Image), typeof(RawImage), typeof(Text), typeof(TextGradient), typeof(Typewriter),
        typeof(RectMask2D), typeof(Mask),
        typeof(EventSystem), typeof(GraphicRaycaster), typeof(Button), typeof(Toggle), typeof(ToggleGroup),
        typeof(Slider), typeof(Scrollbar), typeof(ScrollRect), typeof(InputField),
        typeof(HorizontalLayoutGroup), typeof(VerticalLayoutGroup), typeof(GridLayoutGroup),
        typeof(ContentSizeFitter), typeof(LayoutElement),
        // The scripts animate UI with it; it lives with the UI kinds so one call lists it for documents too.
        typeof(Animator),
    ];

    public static void RegisterAll()
    {
        foreach (var type in All) ComponentTypes.Register(type);
    }
}
