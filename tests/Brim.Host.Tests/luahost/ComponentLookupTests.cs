/*
 * Checks how scripts look up and add components by ComponentType id, and how they test objects for
 * null. The constructor builds a panel with a child label that carries a Text, and publishes both
 * as Lua globals along with that Text as "text". Tests set further globals such as "kind" or "id"
 * and then run a chunk that uses them. Scripts mostly compare with rawequal, so a lookup has to
 * give back the very same Lua value and not just an equal wrapper.
 */
using Brim.Engine;
using Brim.Host.Content;
using Brim.Host.LuaHost;

namespace Brim.Host.Tests.LuaHost;

/// <summary>Component lookups by kind id as scripts call them on scene objects and components, and the null tests.</summary>
public sealed class ComponentLookupTests : HostTest
{
    private readonly HostScripts _scripts = new();
    private readonly SceneObject _panel;
    private readonly SceneObject _label;

    public ComponentLookupTests()
    {
        _panel = new SceneObject("panel", typeof(RectTransform));
        _label = new SceneObject("label", typeof(RectTransform));
        _label.Transform.SetParent(_panel.Transform);
        _label.AddComponent<Text>();
        _scripts.Lua.Globals["panel"] = _panel;
        _scripts.Lua.Globals["label"] = _label;
        // Fetched once through the binding itself; later lookups are compared with this value by
        // identity.
        _scripts.Run("text = label:GetComponent(Text)");
    }

    /// <summary>
    /// The four lookups start at the object, at the component, above the Text and below it. The
    /// last one finds the Text on the label itself, so the search in parents includes the starting
    /// object.
    /// </summary>
    [Theory]
    [InlineData(ComponentType.Text)]
    [InlineData(ComponentType.Graphic)]
    [InlineData(ComponentType.MaskableGraphic)]
    public void A_text_is_found_by_its_own_kind_and_by_the_abstract_kinds_above_it(ComponentType kind)
    {
        _scripts.Lua.Globals["kind"] = kind;

        Assert.Equal(new object?[] { true, true, true, true },
            _scripts.Run("""
                return rawequal(label:GetComponent(kind), text),
                       rawequal(text:GetComponent(kind), text),
                       rawequal(panel:GetComponentInChildren(kind), text),
                       rawequal(label:GetComponentInParent(kind), text)
                """));
    }

    /// <summary>
    /// 7 is the number of ComponentType.Text, so an enum value and its plain integer lead to the
    /// same kind.
    /// </summary>
    [Fact]
    public void A_kind_may_be_given_as_its_number()
    {
        Assert.Equal(true, _scripts.Eval("rawequal(label:GetComponent(7), text)"));
    }

    [Theory]
    [InlineData(30)]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    public void An_id_without_a_kind_gives_nil_from_every_lookup_and_adds_nothing(int id)
    {
        // Passed as a plain integer, because these ids have no enum member to stand for them.
        _scripts.Lua.Globals["id"] = (long)id;

        var results = _scripts.Run("""
            return label:GetComponent(id), text:GetComponent(id), label:AddComponent(id),
                   label:GetComponentInParent(id), text:GetComponentInParent(id),
                   panel:GetComponentInChildren(id), text:GetComponentInChildren(id),
                   panel:GetComponentsInChildren(id), text:GetComponentsInChildren(id)
            """);

        // Assert.All accepts an empty array, so the count proves that all nine calls returned a
        // value, nil included.
        Assert.Equal(9, results.Length);
        Assert.All(results, Assert.Null);
        // The RectTransform and the Text from the constructor: the AddComponent call with the
        // unknown id added nothing.
        Assert.Equal(2, _label.GetComponents<Component>().Length);
    }

    /// <summary>
    /// These ids are valid, so the lookup goes on to the receiver and fails there, on nil as well
    /// as on an asset, which is neither a scene object nor a component.
    /// </summary>
    [Theory]
    [InlineData("LuaInterface.GetComponent(nil, ComponentType.Text)")]
    [InlineData("LuaInterface.GetComponentsInChildren(nil, ComponentType.Text)")]
    [InlineData("LuaInterface.AddComponent(nil, ComponentType.Text)")]
    [InlineData("TextAsset('notes', 'x'):GetComponent(ComponentType.Text)")]
    public void A_receiver_that_is_no_object_with_a_valid_id_is_an_error_of_the_script(string call) =>
        Assert.NotEmpty(_scripts.Failure(call));

    /// <summary>
    /// The same nil receiver with id 30 gives nil instead of an error, which fixes the order of the
    /// two checks: id first, receiver second.
    /// </summary>
    [Fact]
    public void An_id_without_a_kind_ends_the_lookup_before_the_receiver_is_looked_at() =>
        Assert.Null(_scripts.Eval("LuaInterface.GetComponentInChildren(nil, 30)"));

    /// <summary>
    /// Text and Image both count as Graphic, which makes two; there is one Text and no Button, and
    /// the latter gives an empty table rather than nil. Lua counts from 1, so graphics[1] is the
    /// first match, on the label that was attached before the second child.
    /// </summary>
    [Fact]
    public void The_array_lookup_lists_every_match_under_the_object_and_is_empty_without_one()
    {
        var second = new SceneObject("second", typeof(RectTransform));
        second.Transform.SetParent(_panel.Transform);
        second.AddComponent<Image>();

        Assert.Equal(new object?[] { 2L, 1L, 0L, true },
            _scripts.Run("""
                local graphics = panel:GetComponentsInChildren(ComponentType.Graphic)
                return #graphics, #panel:GetComponentsInChildren(ComponentType.Text),
                       #panel:GetComponentsInChildren(ComponentType.Button), rawequal(graphics[1], text)
                """));
    }

    [Theory]
    [InlineData(ComponentType.DynamicScrollView, typeof(DynamicScrollView))]
    [InlineData(ComponentType.DynamicScrollViewCell, typeof(DynamicScrollViewCell))]
    [InlineData(ComponentType.BrimAudioSource, typeof(BrimAudioSource))]
    public void The_hosts_own_content_components_are_found_by_their_kinds(ComponentType kind, Type type)
    {
        // Added to the label by its runtime type, so the search from the panel has to descend one
        // level to reach it.
        var own = _label.AddComponent(type);
        _scripts.Lua.Globals["kind"] = kind;
        _scripts.Lua.Globals["own"] = own;

        Assert.Equal(new object?[] { true, true },
            _scripts.Run("return rawequal(label:GetComponent(kind), own), rawequal(panel:GetComponentInChildren(kind), own)"));
    }

    [Fact]
    public void Adding_by_kind_adds_that_component_to_the_object()
    {
        // The component returned to the script arrives here as the same C# object that the panel
        // holds, not as a copy.
        var added = _scripts.Eval("panel:AddComponent(ComponentType.GameObjectLuaBridge)");

        Assert.IsType<GameObjectLuaBridge>(added);
        Assert.Same(added, _panel.GetComponent<GameObjectLuaBridge>());
    }

    /// <summary>
    /// One method name serves both forms, and the argument decides: the class RectTransform selects
    /// the lookup by type, the enum value the lookup by kind.
    /// </summary>
    [Fact]
    public void The_engines_own_lookups_by_type_stand_beside_the_lookups_by_kind()
    {
        Assert.Equal(new object?[] { true, true },
            _scripts.Run("return rawequal(panel:GetComponent(RectTransform), panel.Transform), rawequal(panel:GetComponent(ComponentType.RectTransform), panel.Transform)"));
    }

    [Fact]
    public void A_destroyed_object_tests_null_although_the_script_still_holds_it()
    {
        Assert.Equal(new object?[] { false, true }, _scripts.Run("return text:IsNull(), text:IsNotNull()"));

        _scripts.Run("SceneObject.Destroy(label)");
        // Destruction takes effect only when a frame runs, so without this the tests for null
        // would still see a live object.
        Engine.Frame();

        // The globals are not nil, they refer to destroyed objects, so the methods can still be
        // called on them. A real nil has no methods, which is why it goes through LuaInterface.
        Assert.Equal(new object?[] { true, false, true, false, true, false },
            _scripts.Run("return text:IsNull(), text:IsNotNull(), label:IsNull(), label:IsNotNull(), LuaInterface.IsNull(nil), LuaInterface.IsNotNull(nil)"));
    }

    public override void Dispose()
    {
        _scripts.Dispose();
        base.Dispose();
    }
}
