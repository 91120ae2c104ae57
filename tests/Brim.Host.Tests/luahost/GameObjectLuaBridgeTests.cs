/*
 * Exercises the component that lets scripts reach a dialog's widgets by name. The constructor
 * builds a small tree, fills the bridge's links while the root is inactive, activates it, and
 * publishes the root and the bridge as Lua globals. Tests then call the bridge from script text
 * and compare the names or identities of what comes back. The links cover a duplicated name and an
 * empty one, so changing them alters what several tests expect.
 */
using Brim.Engine;
using Brim.Host.LuaHost;
using Brim.Testing;

namespace Brim.Host.Tests.LuaHost;

/// <summary>The named-widget bridge: links by name, lookups by kind on its widgets and itself, and deletion.</summary>
public sealed class GameObjectLuaBridgeTests : HostTest
{
    private readonly HostScripts _scripts = new();
    private readonly SceneObject _root;
    private readonly SceneObject _title;
    private readonly GameObjectLuaBridge _bridge;

    public GameObjectLuaBridgeTests()
    {
        _root = new SceneObject("dialog", typeof(RectTransform));
        _title = Widget("title");
        var titleCopy = Widget("title copy");
        var icon = new SceneObject("icon", typeof(RectTransform));
        icon.AddComponent<Image>();
        foreach (var widget in new[] { _title, titleCopy, icon }) widget.Transform.SetParent(_root.Transform);
        // Links are set before the object comes alive, as a template's stored fields are.
        _root.SetActive(false);
        _bridge = _root.AddComponent<GameObjectLuaBridge>();
        _bridge.Links.Add(Link("Title", _title));
        _bridge.Links.Add(Link("Title", titleCopy));
        _bridge.Links.Add(Link("Icon", icon));
        _bridge.Links.Add(Link("", icon));
        // Activation is where the bridge takes up its links. One added after this point is not
        // found until InitWidgets runs again.
        _root.SetActive(true);
        _scripts.Lua.Globals["dialog"] = _root;
        _scripts.Run("bridge = dialog:GetComponent(ComponentType.GameObjectLuaBridge)");
    }

    /// <summary>
    /// Each widget carries a Text but no Image, which the lookups by kind rely on. The caller
    /// attaches it to a parent if it needs one.
    /// </summary>
    private static SceneObject Widget(string name)
    {
        var widget = new SceneObject(name, typeof(RectTransform));
        widget.AddComponent<Text>();
        return widget;
    }

    private static GameObjectLuaBridge.LinkItem Link(string name, SceneObject widget) => new() { Name = name, Widget = widget };

    [Fact]
    public void Scripts_find_the_bridge_by_its_kind_id()
    {
        Assert.Same(_bridge, _scripts.Lua.GetGlobal("bridge"));
    }

    /// <summary>
    /// "Title" is linked twice and leads to the first widget, not to "title copy". The empty string
    /// is a name like any other, and "title" finds nothing because case counts.
    /// </summary>
    [Theory]
    [InlineData("Title", "title")]
    [InlineData("Icon", "icon")]
    [InlineData("", "icon")]
    [InlineData("Missing", null)]
    [InlineData("title", null)]
    public void A_name_leads_to_the_first_widget_linked_under_it(string name, string? widget)
    {
        _scripts.Lua.Globals["name"] = name;

        var found = _scripts.Eval("bridge:GetGameObjectFromChildObj(name)") as SceneObject;

        Assert.Equal(widget, found?.Name);
    }

    /// <summary>
    /// The icon has an Image, which is also a Graphic, so the abstract kind finds it; a title has a
    /// Text only, so Image gives nil. An unknown name and an unknown id give nil too, without an
    /// error.
    /// </summary>
    [Theory]
    [InlineData(ComponentType.Text, "Title", "title")]
    [InlineData(ComponentType.Graphic, "Icon", "icon")]
    [InlineData(ComponentType.Image, "Title", null)]
    [InlineData(ComponentType.Text, "Missing", null)]
    [InlineData((ComponentType)30, "Title", null)]
    [InlineData((ComponentType)(-1), "Icon", null)]
    public void A_kind_on_a_named_widget_is_that_widgets_component_or_nil(ComponentType kind, string name, string? owner)
    {
        // Sent as a number, so that ids without an enum member take the same way as the valid
        // ones.
        _scripts.Lua.Globals["kind"] = (long)kind;
        _scripts.Lua.Globals["name"] = name;

        var found = _scripts.Eval("bridge:GetComponentFromChildObj(kind, name)") as Component;

        Assert.Equal(owner, found?.SceneObject.Name);
    }

    /// <summary>
    /// The Text components sit on the children, so the false result for Text shows that the lookup
    /// stays on the bridge's own object and does not search below it.
    /// </summary>
    [Theory]
    [InlineData(ComponentType.RectTransform, true)]
    [InlineData(ComponentType.GameObjectLuaBridge, true)]
    [InlineData(ComponentType.Text, false)]
    [InlineData((ComponentType)30, false)]
    public void A_kind_on_the_bridges_own_object_is_found_there_only(ComponentType kind, bool found)
    {
        _scripts.Lua.Globals["kind"] = (long)kind;

        var component = _scripts.Eval("bridge:GetComponentFromSelf(kind)") as Component;

        Assert.Equal(found, component is not null);
        if (component is not null) Assert.Same(_root, component.SceneObject);
    }

    /// <summary>
    /// The new "Icon" link is put in front of the old one. If the names were collected afresh, it
    /// would win and the result would be "late"; the answer "icon" shows that known names are kept
    /// and only "Late" is added.
    /// </summary>
    [Fact]
    public void A_second_initialisation_keeps_the_first_link_of_a_name_and_adds_only_new_names()
    {
        var late = Widget("late");
        _bridge.Links.Insert(0, Link("Icon", late));
        _bridge.Links.Add(Link("Late", late));

        _scripts.Run("bridge:InitWidgets()");

        Assert.Equal(new object?[] { "icon", "late" },
            _scripts.Run("return bridge:GetGameObjectFromChildObj('Icon').Name, bridge:GetGameObjectFromChildObj('Late').Name"));
    }

    /// <summary>
    /// Reading a member that is not bound gives nil instead of raising an error, so nil is what
    /// shows it to be hidden.
    /// </summary>
    [Fact]
    public void The_stored_links_are_not_reachable_from_scripts()
    {
        Assert.Equal(new object?[] { null, null }, _scripts.Run("return bridge.Links, bridge._linkItemMap"));
    }

    /// <summary>
    /// The name still leads to the destroyed object. Handing it out works, and the script can test
    /// it with IsNull, but searching it for a component raises an error.
    /// </summary>
    [Fact]
    public void A_link_to_a_destroyed_widget_is_an_error_for_a_kind_but_is_still_returned_as_an_object()
    {
        EngineObject.Destroy(_title);
        Engine.Frame();

        Assert.NotEmpty(_scripts.Failure("bridge:GetComponentFromChildObj(ComponentType.Text, 'Title')"));
        Assert.Equal(true, _scripts.Eval("bridge:GetGameObjectFromChildObj('Title'):IsNull()"));
    }

    [Fact]
    public void Delete_destroys_the_bridges_object_at_the_end_of_the_frame()
    {
        _scripts.Run("title = bridge:GetGameObjectFromChildObj('Title'); bridge:Delete()");
        // Still alive right after Delete, so a script can finish its current call with the object
        // in hand.
        Assert.Equal(false, _scripts.Eval("dialog:IsNull()"));

        Engine.Frame();

        // The title is a child of the dialog and goes with it, although only the bridge's object
        // was deleted.
        Assert.Equal(new object?[] { true, true, true }, _scripts.Run("return dialog:IsNull(), bridge:IsNull(), title:IsNull()"));
    }

    [Fact]
    public void DeleteDelay_leaves_the_object_usable_until_the_delay_has_passed()
    {
        _scripts.Run("bridge:DeleteDelay(2)");
        // At 0.02 s per frame this is 100 frames. The bridge must be alive after 98 and gone after
        // 102, which leaves two frames either way for rounding and for the frame that carries out
        // the destruction. Rounding before the cast keeps a quotient just below 100 from becoming
        // 99.
        var framesIn2Seconds = (int)Math.Round(2 / TestEngine.FrameDelta);

        Engine.Frames(framesIn2Seconds - 2);
        Assert.Equal(false, _scripts.Eval("bridge:IsNull()"));
        Assert.Equal("title", ((SceneObject)_scripts.Eval("bridge:GetGameObjectFromChildObj('Title')")!).Name);

        Engine.Frames(4);
        Assert.Equal(true, _scripts.Eval("bridge:IsNull()"));
    }

    public override void Dispose()
    {
        _scripts.Dispose();
        base.Dispose();
    }
}
