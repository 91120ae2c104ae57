/*
 * Holds a UI template as JSON, with the colours and pixel rectangles a test needs to find its
 * parts in a screenshot. Build registers the component types, ties the asset paths in the JSON to
 * the caller's font and texture, and instantiates the tree. Most layout numbers and colours stand
 * both in the JSON and in the constants, so a change to one has to be made in the other. The JSON
 * measures upwards from the bottom for parts anchored there, while the constants count down from
 * the top.
 */
namespace Brim.Engine.Raylib.Tests;

/// <summary>
/// A small screen built from a template document: a column of Latin and Chinese text under a vertical layout, an
/// image, a progress bar filled to 65 %, and a button with its label, on a canvas of <see cref="Width"/> by
/// <see cref="Height"/>.
/// </summary>
internal static class TemplateScene
{
    /// <summary>
    /// The rectangles below hold only for a window opened at this size, since the parts are
    /// anchored to the canvas corners.
    /// </summary>
    public const int Width = 480;
    public const int Height = 320;
    /// <summary>
    /// Must equal fillAmount in the JSON: 0.65 of the 200-pixel track is 130, so the fill ends at x
    /// = 260 + 130 = 390.
    /// </summary>
    public const float Fill = 0.65f;

    /// <summary>
    /// The JSON gives the same colours as fractions of 255: 31 / 255 is 0.1216, for example. They
    /// are rounded to a few digits, so checks on them should allow a small difference.
    /// </summary>
    public static readonly Color32 Background = new(31, 33, 46);
    public static readonly Color32 TrackColor = new(64, 64, 71);
    public static readonly Color32 FillColor = new(77, 199, 102);
    /// <summary>
    /// The colour of the inner Face, not of the pale Button image behind it, which shows only as a
    /// border.
    /// </summary>
    public static readonly Color32 ButtonFace = new(64, 115, 217);

    /// <summary>The track's rectangle in screen pixels from the top-left corner.</summary>
    public static readonly (int X, int Y, int Width, int Height) Track = (260, Height - 146 - 24, 200, 24);

    /// <summary>
    /// The JSON puts the bottom edge 84 above the canvas bottom, so the top edge is 320 - 84 - 96 =
    /// 140 pixels down.
    /// </summary>
    public static readonly (int X, int Y, int Width, int Height) Photo = (16, Height - 84 - 96, 96, 96);

    /// <summary>
    /// The outer rectangle, border included, with its top at 320 - 60 - 48 = 212. Face is 4 pixels
    /// smaller each way, 196 by 44, so a sample of the face colour has to be taken a few pixels
    /// inside.
    /// </summary>
    public static readonly (int X, int Y, int Width, int Height) Button = (260, Height - 60 - 48, 200, 48);

    /// <summary>
    /// Where anchorMin and anchorMax differ, the part stretches with its parent and sizeDelta is
    /// added to that size, so [0, 0] fills it; where they are equal, sizeDelta is the size itself.
    /// Siblings are listed from back to front: Background comes first so that it lies behind the
    /// rest, and Label follows Face so that the button does not hide it. Column hangs 12 pixels
    /// below the top, and its layout places the three texts, which is why they carry no positions
    /// of their own.
    /// </summary>
    public const string Json = """
        {
          "format": 1,
          "roots": [{
            "name": "Screen",
            "transform": { "type": "RectTransform" },
            "components": [{ "type": "Canvas" }],
            "children": [
              { "name": "Background",
                "transform": { "type": "RectTransform", "fields": { "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] } },
                "components": [{ "type": "Image", "fields": { "color": [0.1216, 0.1294, 0.1804, 1] } }] },
              { "name": "Column",
                "transform": { "type": "RectTransform", "position": [16, -12, 0],
                  "fields": { "anchorMin": [0, 1], "anchorMax": [0, 1], "pivot": [0, 1], "sizeDelta": [448, 120] } },
                "components": [
                  { "type": "VerticalLayoutGroup", "fields": { "spacing": 8, "padding": { "left": 0, "right": 0, "top": 0, "bottom": 0 },
                    "childForceExpandWidth": true, "childForceExpandHeight": false } }
                ],
                "children": [
                  { "name": "Title", "transform": { "type": "RectTransform" },
                    "components": [{ "type": "Text", "fields": { "font": { "$asset": "Fonts/ui.ttf" }, "text": "Brim template check", "fontSize": 22 } }] },
                  { "name": "Greeting", "transform": { "type": "RectTransform" },
                    "components": [{ "type": "Text", "fields": { "font": { "$asset": "Fonts/ui.ttf" }, "text": "你好，世界！文泉驿微米黑", "fontSize": 28, "color": [1, 0.85, 0.4, 1] } }] },
                  { "name": "Mixed", "transform": { "type": "RectTransform" },
                    "components": [{ "type": "Text", "fields": { "font": { "$asset": "Fonts/ui.ttf" }, "text": "Latin 与<color=#7fd0ffff>中文</color>：ＡＢＣ１２３。", "fontSize": 18 } }] }
                ] },
              { "name": "Photo",
                "transform": { "type": "RectTransform", "position": [16, 84, 0],
                  "fields": { "anchorMin": [0, 0], "anchorMax": [0, 0], "pivot": [0, 0], "sizeDelta": [96, 96] } },
                "components": [{ "type": "RawImage", "fields": { "texture": { "$asset": "Art/quarters.png" } } }] },
              { "name": "Track",
                "transform": { "type": "RectTransform", "position": [260, 146, 0],
                  "fields": { "anchorMin": [0, 0], "anchorMax": [0, 0], "pivot": [0, 0], "sizeDelta": [200, 24] } },
                "components": [{ "type": "Image", "fields": { "color": [0.251, 0.251, 0.2784, 1] } }],
                "children": [
                  { "name": "Fill",
                    "transform": { "type": "RectTransform", "fields": { "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] } },
                    "components": [{ "type": "Image", "fields": { "color": [0.302, 0.7804, 0.4, 1], "type": "Filled", "fillMethod": "Horizontal", "fillAmount": 0.65 } }] },
                  { "name": "Caption",
                    "transform": { "type": "RectTransform", "position": [0, -4, 0],
                      "fields": { "anchorMin": [0, 0], "anchorMax": [1, 0], "pivot": [0, 1], "sizeDelta": [0, 22] } },
                    "components": [{ "type": "Text", "fields": { "font": { "$asset": "Fonts/ui.ttf" }, "text": "下载中 65%", "fontSize": 16 } }] }
                ] },
              { "name": "Button",
                "transform": { "type": "RectTransform", "position": [260, 60, 0],
                  "fields": { "anchorMin": [0, 0], "anchorMax": [0, 0], "pivot": [0, 0], "sizeDelta": [200, 48] } },
                "components": [{ "type": "Image", "fields": { "color": [0.902, 0.902, 0.949, 1] } }],
                "children": [
                  { "name": "Face",
                    "transform": { "type": "RectTransform", "fields": { "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [-4, -4] } },
                    "components": [{ "type": "Image", "fields": { "color": [0.251, 0.451, 0.851, 1] } }] },
                  { "name": "Label",
                    "transform": { "type": "RectTransform", "fields": { "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] } },
                    "components": [{ "type": "Text", "fields": { "font": { "$asset": "Fonts/ui.ttf" }, "text": "开始游戏 Start", "fontSize": 20,
                      "alignment": "MiddleCenter", "raycastTarget": false } }] }
                ] }
            ]
          }]
        }
        """;

    /// <summary>
    /// Returns the root, Screen, from which callers reach the parts by their JSON names, such as
    /// Column.
    /// </summary>
    public static SceneObject Build(Font font, Texture photo)
    {
        // The JSON names components by type, so the types are registered before anything is
        // instantiated.
        UiComponents.RegisterAll();
        // These keys must match the $asset strings in the JSON exactly.
        var assets = new DictionaryAssets().Add("Fonts/ui.ttf", font).Add("Art/quarters.png", photo);
        return ObjectTemplate.FromJson("UI/TemplateScene.json", Json).Instantiate(null, assets);
    }
}
