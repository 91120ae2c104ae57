/*
 * Checks what ObjectTemplate builds from a sound document: names, flags, local transform values,
 * references and assets, and the moment at which creation hooks run. A template is parsed once by
 * FromJson and can then be instantiated repeatedly, each time into a new tree. The tests reach it
 * through the base class's Build or call Instantiate themselves when they need a parent, a second
 * copy or the default resolver. Two shared documents serve several tests, one dense with
 * references and one whose components record what they see and when.
 */
using System.Numerics;
using System.Text;

namespace Brim.Engine.Tests;

public sealed class TemplateDocumentTests : DocumentTest
{
    /// <summary>
    /// Panel(WidgetBridge, Linker) with Title(Gauge) and Body (inactive) holding Icon(Linker, disabled); the
    /// bridge and the linkers refer across the tree, upward and downward, also from inside records.
    /// </summary>
    private const string Panel = """
        {
          "format": 1,
          "roots": [{
            "id": 1, "name": "Panel",
            "transform": { "position": [1, 2, 3], "rotation": [0, 0, 0.6, 0.8], "scale": [2, 2, 1] },
            "components": [
              { "type": "WidgetBridge", "fields": { "Links": [
                  { "Name": "title", "Widget": { "$ref": 3 } },
                  { "Name": "icon", "Widget": { "$ref": 6 } },
                  { "Name": "gone", "Widget": null } ] } },
              { "id": 2, "type": "Linker", "fields": { "Target": { "$ref": 4 }, "Anchor": { "$ref": 5 }, "Peer": { "$ref": 6 } } }
            ],
            "children": [
              { "id": 4, "name": "Title",
                "components": [{ "id": 3, "type": "Gauge", "fields": {
                  "Label": "Hello", "Tier": { "Label": "outer", "Marker": { "$ref": 1 }, "Next": { "Label": "inner", "Marker": { "$ref": 4 } } } } }] },
              { "name": "Body", "active": false,
                "children": [{ "name": "Icon", "transform": { "id": 5, "position": [0, -1, 0] },
                  "components": [{ "id": 6, "type": "Linker", "enabled": false, "fields": { "Peer": { "$ref": 2 }, "Any": { "$ref": 5 } } }] }] }
            ]
          }]
        }
        """;

    [Fact]
    public void A_template_builds_its_tree_with_names_flags_and_local_transform_values_in_the_open_scene()
    {
        var panel = Build(Panel);

        Assert.Equal("Panel", panel.Name);
        Assert.Contains(panel, Runtime.Scenes.ActiveScene.RootObjects);
        Assert.Equal(new Vector3(1, 2, 3), panel.Transform.LocalPosition);
        // The rotation has unit length, as 0.36 + 0.64 = 1, so it is a valid rotation as it stands
        // and can be compared with the document's numbers directly.
        Assert.Equal(new Quaternion(0, 0, 0.6f, 0.8f), panel.Transform.LocalRotation);
        Assert.Equal(new Vector3(2, 2, 1), panel.Transform.LocalScale);
        Assert.Equal(["Title", "Body"], Children(panel).Select(c => c.Name));
        var body = Child(panel, "Body");
        var icon = Child(panel, "Body/Icon");
        // Body is switched off by its own flag. Icon keeps its own flag on and is inactive only
        // through its parent, so the three checks tell the stored flag from its effect.
        Assert.False(body.ActiveSelf);
        Assert.True(icon.ActiveSelf);
        Assert.False(icon.ActiveInHierarchy);
        Assert.Equal(new Vector3(0, -1, 0), icon.Transform.LocalPosition);
        Assert.False(icon.GetComponent<Linker>()!.Enabled);
        // The panel's linker has no "enabled" entry, and a component without one is enabled.
        Assert.True(panel.GetComponent<Linker>()!.Enabled);
        Assert.Empty(Problems);
    }

    [Fact]
    public void Each_instantiation_is_a_distinct_tree_whose_references_point_into_itself()
    {
        var template = ObjectTemplate.FromJson(TemplatePath, Panel);
        var first = template.Instantiate(null, Assets);
        var second = template.Instantiate(null, Assets);

        Assert.NotSame(first, second);
        // Two instantiations give two scene roots, so nothing else may be left at the top level.
        Assert.Equal(2, Runtime.Scenes.ActiveScene.RootObjects.Count);
        foreach (var panel in new[] { first, second })
        {
            var title = Child(panel, "Title");
            var icon = Child(panel, "Body/Icon");
            var linker = panel.GetComponent<Linker>()!;
            var iconLinker = icon.GetComponent<Linker>()!;
            var gauge = title.GetComponent<Gauge>()!;

            Assert.Same(title, linker.Target);
            // Id 5 stands in Icon's transform entry and so leads to the Transform, while id 4
            // stands on the Title object and leads to the SceneObject. The place of an id decides
            // what a reference to it yields.
            Assert.Same(icon.Transform, linker.Anchor);
            Assert.Same(iconLinker, linker.Peer);
            // The two linkers refer to each other, though Icon's comes much later in the document,
            // so references cannot depend on build order.
            Assert.Same(linker, iconLinker.Peer);
            Assert.Same(icon.Transform, iconLinker.Any);
            // The cast gives the expected tuples a nullable Component as their second part, so
            // that a Gauge, a Linker and null fit in one list.
            Assert.Equal(
                [("title", (Component?)gauge), ("icon", iconLinker), ("gone", null)],
                panel.GetComponent<WidgetBridge>()!.Links.Select(l => (l.Name, l.Widget)));
            Assert.Same(panel, gauge.Tier.Marker);
            Assert.Same(title, gauge.Tier.Next!.Marker);
        }
        // The checks in the loop look within one tree at a time; this one compares the two trees,
        // so that a component shared by both would be noticed.
        Assert.NotSame(first.GetComponent<WidgetBridge>()!.Links[0].Widget, second.GetComponent<WidgetBridge>()!.Links[0].Widget);
    }

    [Fact]
    public void Asset_references_are_resolved_through_the_resolver_as_their_fields_type()
    {
        // Each asset is added under the path the document uses. The checks below are for the same
        // instance, not for equal content.
        var greeting = Assets.Add("Texts/Greeting.txt", new TextAsset("Texts/Greeting.txt", Encoding.UTF8.GetBytes("hi")));
        var farewell = Assets.Add("Texts/Farewell.txt", new TextAsset("Texts/Farewell.txt", Encoding.UTF8.GetBytes("bye")));
        var cell = Assets.Add("Templates/Cell.json", ObjectTemplate.FromJson("Templates/Cell.json", """{"format": 1, "roots": [{"name": "Cell"}]}"""));

        var holder = Build("""
            {"format": 1, "roots": [{"name": "Holder", "components": [{"type": "Linker", "fields": {
              "Text": {"$asset": "Texts/Greeting.txt"},
              "Prefab": {"$asset": "Templates/Cell.json"},
              "Texts": [{"$asset": "Texts/Farewell.txt"}, null, {"$asset": "Texts/Greeting.txt"}]
            }}]}]}
            """);

        var linker = holder.GetComponent<Linker>()!;
        Assert.Same(greeting, linker.Text);
        Assert.Same(cell, linker.Prefab);
        // A null between two assets is a valid entry: it keeps its place and is not reported as a
        // problem.
        Assert.Equal([farewell, null, greeting], linker.Texts);
        // The resolved template is a working one: it can be instantiated in turn, here below the
        // holder.
        Assert.Equal("Cell", linker.Prefab!.Instantiate(holder.Transform, Assets).Name);
        Assert.Empty(Problems);
    }

    [Fact]
    public void Without_a_resolver_given_the_default_one_serves_the_assets()
    {
        var greeting = Assets.Add("Texts/Greeting.txt", new TextAsset("Texts/Greeting.txt", []));
        // The template is parsed before the default resolver is swapped. Both results below come
        // from this one template, so the resolver is looked up by Instantiate and not by FromJson.
        var template = ObjectTemplate.FromJson(TemplatePath, """
            {"format": 1, "roots": [{"name": "Holder", "components": [{"type": "Linker", "fields": {"Text": {"$asset": "Texts/Greeting.txt"}}}]}]}
            """);
        // The default resolver is shared by the whole process, so it is kept here and put back
        // even when an assertion fails.
        var standing = DocumentAssets.Resolver;
        try
        {
            DocumentAssets.Resolver = Assets;
            Assert.Same(greeting, template.Instantiate().GetComponent<Linker>()!.Text);

            DocumentAssets.Resolver = null;
            // Without a resolver, instantiation does not fail. The object is built, its reference
            // stays null and a warning is logged.
            Assert.Null(template.Instantiate().GetComponent<Linker>()!.Text);
            // The list holds a single message, so the first instantiation, which had a resolver,
            // reported nothing.
            Assert.Equal(["Tests/Template.json: Holder/Linker.Text: no asset resolver is set to find 'Texts/Greeting.txt'; the reference is left unset"], Problems);
        }
        finally
        {
            DocumentAssets.Resolver = standing;
        }
    }

    /// <summary>
    /// The Witness on the root watches the Gauge with id 1 on the child. With Label "set" and Whole
    /// 7, what it should have seen is "Child set 7".
    /// </summary>
    private const string Watched = """
        {"format": 1, "roots": [{"name": "Root",
          "components": [{"type": "Probe"}, {"type": "Witness", "fields": {"Watched": {"$ref": 1}}}],
          "children": [{"name": "Child", "components": [{"type": "Probe"}, {"id": 1, "type": "Gauge", "fields": {"Label": "set", "Whole": 7}}]}]}]}
        """;

    [Fact]
    public void Creation_hooks_run_inside_Instantiate_once_every_field_of_the_tree_is_set()
    {
        var root = Build(Watched);

        // The witness sits on the root, made before the child's gauge existed, and still saw the gauge's values.
        Assert.Equal("Child set 7", root.GetComponent<Witness>()!.Seen);
        // The hooks go object by object, parent first: Root is awake and enabled before Child's
        // Awake. They have run by the time Build returns, without a frame.
        Assert.Equal(["Root:Awake", "Root:OnEnable", "Child:Awake", "Child:OnEnable"], Journal.Lines());

        Runtime.RunFrame();
        // Start is not part of instantiation; it comes with the first frame.
        Assert.Equal(["Awake", "OnEnable", "Start"], Journal.Of("Child"));
    }

    /// <summary>
    /// There are two ways to be inactive: through the parent, with the document as it stands, or
    /// through the root's own "active" flag, under an active parent.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_inactive_template_root_runs_its_creation_hooks_on_first_activation(bool underInactiveParent)
    {
        var parent = new SceneObject("Parent");
        parent.SetActive(!underInactiveParent);
        // Replace returns the text unchanged when it finds no match, so the search string has to
        // follow the spacing used in Watched. Otherwise the root would be active and the test
        // would fail further down.
        var json = underInactiveParent ? Watched : Watched.Replace("\"name\": \"Root\",", "\"name\": \"Root\", \"active\": false,");

        var root = ObjectTemplate.FromJson(TemplatePath, json).Instantiate(parent.Transform, Assets);
        // The frames show that time passing does not set off the hooks of an inactive tree.
        RunFrames(2);

        Assert.Same(parent.Transform, root.Transform.Parent);
        Assert.Empty(Journal.Lines(perFrame: true));
        // The fields are set, but the Witness has not looked yet, since its creation hooks are
        // still waiting.
        Assert.Equal("", root.GetComponent<Witness>()!.Seen);

        (underInactiveParent ? parent : root).SetActive(true);

        // No frame runs between the activation and this check, so the hooks run inside SetActive,
        // and they see the complete tree just as in an active one.
        Assert.Equal("Child set 7", root.GetComponent<Witness>()!.Seen);
        Assert.Equal(["Awake", "OnEnable"], Journal.Of("Child"));
    }

    [Fact]
    public void Under_a_parent_the_tree_keeps_its_local_values()
    {
        var parent = new SceneObject("Parent");
        // The parent's offset makes local and world position differ: a local X of 1 under a parent
        // at 100 gives 101. Had the tree kept its world position instead, the local X would come
        // out as -99.
        parent.Transform.LocalPosition = new Vector3(100, 0, 0);

        var panel = ObjectTemplate.FromJson(TemplatePath, Panel).Instantiate(parent.Transform, Assets);

        Assert.Same(parent.Transform, panel.Transform.Parent);
        // An object with a parent is not a scene root, so it must not have been left in the list
        // of roots as well.
        Assert.DoesNotContain(panel, Runtime.Scenes.ActiveScene.RootObjects);
        Assert.Equal(new Vector3(1, 2, 3), panel.Transform.LocalPosition);
        Assert.Equal(new Vector3(101, 2, 3), panel.Transform.Position);
    }
}
