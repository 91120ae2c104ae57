/*
 * Checks that a UI tree described in JSON is built, drawn, searched and written back correctly.
 * The constructor fills the asset table, BuildDialog instantiates the Dialog template against it,
 * and the tests look at the components, the draw list or the JSON that DocumentWriter makes of the
 * tree. Names in the template's asset references must match the table's keys, and the draw test's
 * numbers follow from the sizes in the template, so these parts have to change together.
 */
using System.Numerics;
using Brim.Engine.Rendering;

namespace Brim.Engine.Tests;

public sealed class UiDocumentTests : UiTest
{
    /// <summary>
    /// The scaler matches by width alone, so an 800 pixel wide screen over the reference width of
    /// 400 gives scale 2. The frame brings together a sliced sprite, a half-transparent group and a
    /// mask, so its children are drawn faded and clipped.
    /// </summary>
    private const string Dialog = """
        {
          "format": 1,
          "roots": [{
            "name": "Dialog",
            "transform": { "type": "RectTransform" },
            "components": [
              { "type": "Canvas", "fields": { "sortingOrder": 3 } },
              { "type": "CanvasScaler", "fields": { "uiScaleMode": "ScaleWithScreenSize", "referenceResolution": [400, 300], "matchWidthOrHeight": 0 } }
            ],
            "children": [
              { "name": "Frame",
                "transform": { "type": "RectTransform", "position": [0, 10, 0],
                  "fields": { "anchorMin": [0.5, 0.5], "anchorMax": [0.5, 0.5], "sizeDelta": [200, 100], "pivot": [0.5, 0.5] } },
                "components": [
                  { "type": "Image", "fields": { "sprite": { "$asset": "Art/frame" }, "type": "Sliced", "color": [1, 1, 1, 0.5] } },
                  { "type": "CanvasGroup", "fields": { "alpha": 0.5, "blocksRaycasts": false } },
                  { "type": "RectMask2D" }
                ],
                "children": [
                  { "name": "Title",
                    "transform": { "type": "RectTransform", "fields": { "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] } },
                    "components": [
                      { "type": "Text", "fields": { "font": { "$asset": "Fonts/sample.ttf" }, "text": "<color=#ff0000>Hi</color>", "fontSize": 12,
                        "alignment": "MiddleCenter", "horizontalOverflow": "Overflow", "lineSpacing": 1.25 } },
                      { "type": "TextGradient", "fields": { "color1": [1, 1, 0, 1], "color2": [0, 1, 1, 1], "angle": 90 } },
                      { "type": "Typewriter", "fields": { "options": { "charactersPerSecond": 10, "punctuationPause": 0.5, "skippable": false } } }
                    ] },
                  { "name": "Photo",
                    "transform": { "type": "RectTransform", "position": [-40, 0, 0], "fields": { "sizeDelta": [32, 32] } },
                    "components": [{ "type": "RawImage", "fields": { "texture": { "$asset": "Art/photo.png" }, "uvRect": [0, 0, 0.5, 0.5], "raycastTarget": false } }] }
                ] }
            ]
          }]
        }
        """;

    private readonly DictionaryAssets _assets = new();

    public UiDocumentTests()
    {
        var texture = _assets.Add("Art/photo.png", Png("Art/photo.png", 32, 32));
        // A border of 8 on all four sides of the 32 by 32 sprite is what splits it into nine
        // slices when drawn.
        _assets.Add("Art/frame", new Sprite("Art/frame", texture, new PixelRect(0, 0, 32, 32), new Vector2(0.5f, 0.5f), new Vector4(8, 8, 8, 8)));
        _assets.Add("Fonts/sample.ttf", TestFont);
        // The font is listed twice: the template asks for it by path, while a document written
        // from the tree refers to it by its Name and must find it when read back.
        _assets.Add(TestFont.Name, TestFont);
    }

    private SceneObject BuildDialog() => ObjectTemplate.FromJson("UI/Dialog.json", Dialog).Instantiate(null, _assets);

    [Fact]
    public void A_template_builds_a_ui_tree_with_its_fields()
    {
        // Fixes the width that the expected scale of 2 depends on.
        Screen.SetSize(800, 600);
        var dialog = BuildDialog();

        var canvas = dialog.GetComponent<Canvas>()!;
        Assert.Equal(3, canvas.SortingOrder);
        Assert.Equal(2f, canvas.ScaleFactor);
        var frame = dialog.Transform.Find("Frame")!.SceneObject;
        var frameRect = Assert.IsType<RectTransform>(frame.Transform);
        // The position in the document's transform block arrives as the anchored position.
        Assert.Equal(new Vector2(0, 10), frameRect.AnchoredPosition);
        Assert.Equal(new Vector2(200, 100), frameRect.Rect.Size);
        var image = frame.GetComponent<Image>()!;
        Assert.Equal(ImageType.Sliced, image.Type);
        Assert.Equal("Art/frame", image.Sprite!.Name);
        Assert.Equal(new Color(1, 1, 1, 0.5f), image.Color);
        Assert.False(frame.GetComponent<CanvasGroup>()!.BlocksRaycasts);

        var title = dialog.Transform.Find("Frame/Title")!.SceneObject.GetComponent<Text>()!;
        Assert.Same(TestFont, title.Font);
        Assert.Equal(TextAnchor.MiddleCenter, title.Alignment);
        Assert.Equal(HorizontalWrapMode.Overflow, title.HorizontalOverflow);
        Assert.Equal(1.25f, title.LineSpacing);
        // Only "Hi" counts; the colour markup around it does not.
        Assert.Equal(2, title.CharacterCount);
        Assert.Equal(90f, title.GetComponent<TextGradient>()!.Angle);
        Assert.False(title.GetComponent<Typewriter>()!.Options.skippable);
        var photo = dialog.Transform.Find("Frame/Photo")!.SceneObject.GetComponent<RawImage>()!;
        Assert.Equal(new Rect(0, 0, 0.5f, 0.5f), photo.UvRect);
        Assert.False(photo.RaycastTarget);
        Assert.Equal(new Vector2(-40, 0), photo.RectTransform.AnchoredPosition);
        // Catches problems that building the tree only logs, which the value checks above could
        // miss.
        Assert.DoesNotContain(Logged, e => e.Type is LogType.Warning or LogType.Error);
    }

    [Fact]
    public void A_built_ui_tree_draws()
    {
        Screen.SetSize(800, 600);
        BuildDialog();

        var list = Draw();

        // The frame: 9 slices of its sprite, then its clip; the title, with its vertical gradient, in 8 clipped
        // bands of 3 commands; the photo and the end of the frame's clip.
        Assert.Equal(9 + 1 + 8 * 3 + 1 + 1, list.Commands.Count);
        // 200 x 100 canvas units at scale 2, 10 units above the centre: 400 x 200 pixels around (400, 280).
        Assert.Equal(new Vector2(200, 380), list.Commands[0].Quad.BottomLeft);
        // The first slice is the bottom-left corner: 8 units of border at scale 2 are 16 pixels,
        // so it reaches from 380 up to 364, with Y counted downwards.
        Assert.Equal(new Vector2(200, 364), list.Commands[0].Quad.TopLeft);
        Assert.Equal(DrawCommandKind.PushClip, list.Commands[9].Kind);
        // The clip spans the whole frame, borders included: x 200 to 600 and y 180 to 380.
        Assert.Equal(new Vector2(200, 180), list.Commands[9].Quad.TopLeft);
        Assert.Equal(new Vector2(600, 380), list.Commands[9].Quad.BottomRight);
        var runs = list.Commands.Where(c => c.Kind == DrawCommandKind.Glyphs).ToArray();
        Assert.Equal(8, runs.Length);
        // The font size is in pixels here: 12 units at scale 2.
        Assert.All(runs, r => Assert.Equal(24f, r.FontSize));
        // The text is opaque itself; the half alpha comes from the CanvasGroup on its parent.
        Assert.All(runs.SelectMany(r => r.Glyphs.ToArray()), g => Assert.Equal(0.5f, g.Color.A));
        // The photo comes before the closing command, so it is still inside the frame's clip.
        Assert.Equal(DrawCommandKind.Sprite, list.Commands[^2].Kind);
        Assert.Equal(DrawCommandKind.PopClip, list.Commands[^1].Kind);
    }

    [Fact]
    public void A_ui_tree_written_as_a_document_reads_back_the_same()
    {
        var dialog = BuildDialog();
        var json = DocumentWriter.Write(dialog, asset => asset.Name);

        var copy = ObjectTemplate.FromJson("UI/Copy.json", json).Instantiate(null, _assets);

        // Compares two written documents, not the template, whose layout and omitted fields the
        // writer need not repeat.
        Assert.Equal(json, DocumentWriter.Write(copy, asset => asset.Name));
        // Checks a real value too, since a field lost in both writings would leave the two texts
        // equal.
        Assert.Equal(new Vector2(0, 10), ((RectTransform)copy.Transform.Find("Frame")!).AnchoredPosition);
    }

    [Fact]
    public void Lookups_by_the_abstract_kinds_find_texts_and_images()
    {
        var dialog = BuildDialog();
        var title = dialog.Transform.Find("Frame/Title")!.SceneObject;

        // IsType demands the exact class, so these lookups by base class must return the concrete
        // component.
        Assert.IsType<Text>(title.GetComponent<Graphic>());
        Assert.IsType<Text>(title.GetComponent<MaskableGraphic>());
        Assert.IsType<Image>(dialog.Transform.Find("Frame")!.SceneObject.GetComponent(typeof(Graphic)));
        // The order is that of the tree: the frame's own image first, then its children as listed.
        Assert.Equal([typeof(Image), typeof(Text), typeof(RawImage)], dialog.GetComponentsInChildren<Graphic>().Select(g => g.GetType()));
        Assert.Equal(3, dialog.GetComponentsInChildren<UIBehaviour>().Count(c => c is MaskableGraphic));
        Assert.IsType<RectTransform>(title.GetComponent<Transform>());
    }

    [Fact]
    public void Every_ui_kind_is_listed_for_documents()
    {
        // Looks the kinds up by name, as a document gives them; they are listed because the base
        // constructor calls RegisterAll.
        foreach (var kind in UiComponents.All) Assert.Same(kind, ComponentTypes.Find(kind.Name));
    }
}
