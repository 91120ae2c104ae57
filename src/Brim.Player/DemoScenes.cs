using System.Numerics;
using Brim.Engine;
using Brim.Host.Content;

namespace Brim.Player;

/// <summary>
/// Scenes that show the content components at work in the window: a virtualised list of
/// <see cref="ListItemCount"/> items to scroll with the pointer, and the nucleon test scene. Chosen with --scene.
/// </summary>
public static class DemoScenes
{
    public const string ScrollList = "ScrollListDemo";
    public const string Nucleons = "NucleonDemo";
    public const int ListItemCount = 100_000;

    /// <summary>The particle sprite, beside the program.</summary>
    public const string NucleonSpritePath = "Sprites/nucleon.png";

    public static readonly Color Background = new(0.09f, 0.1f, 0.14f, 1f);
    public static readonly Color EvenCell = new(0.2f, 0.36f, 0.62f, 1f);
    public static readonly Color OddCell = new(0.16f, 0.5f, 0.42f, 1f);
    public static readonly Color Proton = new(0.95f, 0.35f, 0.3f, 1f);
    public static readonly Color Neutron = new(0.75f, 0.8f, 0.9f, 1f);

    public static void Register(SceneManager scenes)
    {
        scenes.Register(ScrollList, () => BuildScrollList());
        scenes.Register(Nucleons, () => BuildNucleons(LoadNucleonTexture(Application.ApplicationPath)));
    }

    public static Texture LoadNucleonTexture(string programFolder) =>
        Texture.FromPng(NucleonSpritePath, File.ReadAllBytes(Path.Combine(programFolder, NucleonSpritePath)));

    /// <summary>A full-screen canvas holding a title and a two-column list; returns the list.</summary>
    public static DynamicScrollView BuildScrollList(Font? font = null)
    {
        var canvas = UiObject("Canvas", null);
        canvas.SceneObject.AddComponent<Canvas>();
        canvas.SceneObject.AddComponent<GraphicRaycaster>();
        Stretch(UiObject("Background", canvas), Vector2.Zero, Vector2.Zero).SceneObject.AddComponent<Image>().Color = Background;

        var title = Stretch(UiObject("Title", canvas), new Vector2(24f, 0f), new Vector2(-24f, 0f));
        title.SetInsetAndSizeFromParentEdge(RectTransform.Edge.Top, 12f, 48f);
        var titleText = title.SceneObject.AddComponent<Text>();
        titleText.Font = font;
        titleText.FontSize = 28;
        titleText.Alignment = TextAnchor.MiddleLeft;
        titleText.Value = $"虚拟列表：{ListItemCount} 项";

        var view = Stretch(UiObject("List", canvas), new Vector2(24f, 24f), new Vector2(-24f, -72f));
        view.SceneObject.AddComponent<Image>().Color = new Color(0.13f, 0.14f, 0.19f, 1f);
        var viewport = Stretch(UiObject("Viewport", view), Vector2.Zero, Vector2.Zero);
        viewport.SceneObject.AddComponent<RectMask2D>();
        var content = TopLeft(UiObject("Content", viewport));
        var scroll = view.SceneObject.AddComponent<ScrollRect>();
        scroll.Viewport = viewport;
        scroll.Content = content;
        scroll.Horizontal = false;
        scroll.Vertical = true;

        var list = view.SceneObject.AddComponent<DynamicScrollView>();
        list.prefab = CellTemplate(font);
        list.xSpacing = 12f;
        list.ySpacing = 12f;
        list.controlCellWidth = true;
        list.colCount = 2;
        list.OnFill = FillCell;
        view.SceneObject.AddComponent<ListStart>();
        return list;
    }

    /// <summary>A camera sized by its controller, and a spawner whose nucleons gather around the world origin.</summary>
    public static NucleonSpawner BuildNucleons(Texture particle)
    {
        var cameraObject = new SceneObject("Main Camera");
        cameraObject.Transform.Position = new Vector3(0f, 0f, -10f);
        cameraObject.AddComponent<Camera>().BackgroundColor = Background;
        cameraObject.AddComponent<BrimCameraController>();

        // Templates wait under an inactive holder; their clones, made without a parent, are active.
        var templates = new SceneObject("Nucleon Templates");
        templates.SetActive(false);
        var sprite = new Sprite("Nucleon", particle, new PixelRect(0, 0, particle.Width, particle.Height), new Vector2(0.5f, 0.5f))
        {
            PixelsPerUnit = 200f,
        };
        var spawner = new SceneObject("Nucleon Spawner").AddComponent<NucleonSpawner>();
        spawner.timeBetweenSpawns = 0.05f;
        spawner.spawnDistance = BrimCameraController.cameraWidthSize * 0.4f;
        spawner.nucleonPrefabs = [NucleonTemplate("Proton", Proton, sprite, templates), NucleonTemplate("Neutron", Neutron, sprite, templates)];
        return spawner;
    }

    private static Nucleon NucleonTemplate(string name, Color color, Sprite sprite, SceneObject holder)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(holder.Transform);
        var look = o.AddComponent<SpriteRenderer>();
        look.Sprite = sprite;
        look.Color = color;
        // Damped, so that the particles settle into a cloud instead of swinging through the centre for ever.
        o.AddComponent<Rigidbody>().Drag = 1f;
        var nucleon = o.AddComponent<Nucleon>();
        nucleon.attractionForce = 6f;
        return nucleon;
    }

    private static SceneObject CellTemplate(Font? font)
    {
        var cell = TopLeft(UiObject("Cell", null));
        cell.SizeDelta = new Vector2(200f, 96f);
        cell.SceneObject.AddComponent<Image>();
        cell.SceneObject.AddComponent<DynamicScrollViewCell>();
        var label = Stretch(UiObject("Label", cell), Vector2.Zero, Vector2.Zero).SceneObject.AddComponent<Text>();
        label.Font = font;
        label.FontSize = 26;
        label.Alignment = TextAnchor.MiddleCenter;
        label.RaycastTarget = false;
        cell.SceneObject.SetActive(false);
        return cell.SceneObject;
    }

    private static void FillCell(int index, SceneObject cell)
    {
        cell.GetComponent<Image>()!.Color = index % 2 == 0 ? EvenCell : OddCell;
        cell.Transform.GetChild(0).SceneObject.GetComponent<Text>()!.Value = $"第 {index + 1} 项";
    }

    /// <summary>Gives the list its items once every component of the scene is awake, as a screen's script would.</summary>
    private sealed class ListStart : ScriptComponent
    {
        protected override void Start() => GetComponent<DynamicScrollView>()!.InitData(ListItemCount);
    }

    private static RectTransform UiObject(string name, RectTransform? parent)
    {
        var rect = (RectTransform)new SceneObject(name, typeof(RectTransform)).Transform;
        if (parent is not null) rect.SetParent(parent, worldPositionStays: false);
        return rect;
    }

    private static RectTransform Stretch(RectTransform rect, Vector2 offsetMin, Vector2 offsetMax)
    {
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.OffsetMin = offsetMin;
        rect.OffsetMax = offsetMax;
        return rect;
    }

    // Rows of the list lie at negative y below the content's top-left corner.
    private static RectTransform TopLeft(RectTransform rect)
    {
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0f, 1f);
        rect.AnchoredPosition = Vector2.Zero;
        return rect;
    }
}
