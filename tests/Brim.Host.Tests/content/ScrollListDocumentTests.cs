/*
 * Builds a scrolling list from a JSON template and checks that its layout uses the values set
 * there. The component types are registered first, then the template is instantiated and handed to
 * Lua, which hooks OnFill, calls InitData and counts the fills.
 */
using Brim.Engine;
using Brim.Host.Content;
using Brim.Host.Tests.LuaHost;

namespace Brim.Host.Tests.Content;

/// <summary>A list as the game's bundles carry it: a template document that sets the list's fields and links its cell template.</summary>
public sealed class ScrollListDocumentTests : HostTest
{
    /// <summary>
    /// References go by id: 2 is the transform of Content and 3 is the Cell object itself, so an id
    /// must stay on the kind of thing its field expects.
    /// </summary>
    private const string Screen = """
        {"format": 1, "roots": [{"name": "Screen",
          "transform": {"type": "RectTransform", "fields": {"sizeDelta": [720, 1280]}},
          "components": [
            {"type": "ScrollRect", "fields": {"content": {"$ref": 2}, "horizontal": false, "movementType": "Unrestricted"}},
            {"type": "DynamicScrollView", "fields": {"prefab": {"$ref": 3}, "xSpacing": 20, "ySpacing": 10, "alignCenter": true, "additionalRender": 1}}
          ],
          "children": [
            {"name": "Content", "transform": {"type": "RectTransform", "id": 2,
              "fields": {"anchorMin": [0, 1], "anchorMax": [0, 1], "pivot": [0, 1]}}},
            {"id": 3, "name": "Cell", "active": false,
              "transform": {"type": "RectTransform", "fields": {"anchorMin": [0, 1], "anchorMax": [0, 1], "pivot": [0, 1], "sizeDelta": [200, 300]}},
              "components": [{"type": "DynamicScrollViewCell"}]}
          ]}]}
        """;

    /// <summary>
    /// Three cells fit across, as 3 × 200 + 2 × 20 = 640 and a fourth would need 860 of the 720.
    /// Four rows of 300 + 10 cover only 1240 of the 1280, hence five.
    /// </summary>
    [Fact]
    public void A_list_built_from_a_template_document_lays_out_with_the_fields_the_document_set()
    {
        UiComponents.RegisterAll();
        ComponentTypes.Register(typeof(DynamicScrollView));
        ComponentTypes.Register(typeof(DynamicScrollViewCell));
        using var scripts = new HostScripts();
        scripts.Lua.Globals["screen"] = ObjectTemplate.FromJson("UI/List.json", Screen).Instantiate(null, null);

        // OnFill is set before InitData so that no fill is missed by the count.
        scripts.Run("""
            list = screen:GetComponent(ComponentType.DynamicScrollView)
            shown = 0
            list.OnFill = function(i, cell) shown = shown + 1 end
            list:InitData(30)
            """);
        Engine.Frame();

        Assert.Empty(Engine.Log.Errors);
        Assert.Empty(Engine.Log.Messages(LogType.Warning));
        // One extra row instead of two: items 0 to 3 × (5 + 1 + 0 + 1) − 1 = 20.
        Assert.Equal(21L, scripts.Lua.GetGlobal("shown"));
        Assert.Equal(1L, scripts.Eval("list.additionalRender"));
    }
}
