using Brim.Lua;

namespace Brim.Host.LuaHost;

/// <summary>
/// The component kinds that scripts name by number instead of by engine type; <see cref="BrimLuaEngine.kComponentTypes"/>
/// turns an id into the type.
/// </summary>
[LuaBind]
public enum ComponentType
{
    Canvas = 0,
    RectTransform = 1,
    Animator = 2,
    Graphic = 3,
    MaskableGraphic = 4,
    CanvasScaler = 5,
    GraphicRaycaster = 6,
    Text = 7,
    InputField = 8,
    Button = 9,
    Image = 10,
    RawImage = 11,
    ScrollRect = 12,
    Scrollbar = 13,
    Toggle = 14,
    ToggleGroup = 15,
    GridLayoutGroup = 16,
    ContentSizeFitter = 17,
    Slider = 18,
    CanvasGroup = 19,
    AudioSource = 20,
    GameObjectLuaBridge = 21,
    DynamicScrollView = 22,
    DynamicScrollViewCell = 23,
    LayoutElement = 24,
    BrimAudioSource = 25,
    SpriteRenderer = 26,
    TextGradient = 27,
    HorizontalLayoutGroup = 28,
    VerticalLayoutGroup = 29,
}
