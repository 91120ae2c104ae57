/*
 * Feeds faulty JSON to the document loader and checks how far each kind of fault reaches. A
 * problem inside a well-formed document, such as an unknown type, a value that does not fit its
 * field or a reference with no target, is logged with its path while the rest of the tree is still
 * built. A fault in the document's structure raises a FormatException from FromJson, before there
 * is anything to instantiate. Tests of the first kind build a tree, through the base class's Build
 * or with a resolver of their own, then read Logged or Problems. Message texts are compared
 * literally, so rewording one in the engine means changing it here.
 */
namespace Brim.Engine.Tests;

public sealed class DocumentProblemTests : DocumentTest
{
    /// <summary>
    /// Id 1 belongs to the Foo component, which is not built, so the one unknown type has two
    /// effects: an error for the lost component and then a warning for Linker.Any, which is left
    /// without a target.
    /// </summary>
    [Fact]
    public void An_unknown_component_type_is_reported_with_its_path_and_the_rest_of_the_document_still_builds()
    {
        var panel = Build("""
            {"format": 1, "roots": [{"name": "Panel", "children": [{"name": "Title",
              "components": [{"id": 1, "type": "Foo"}, {"type": "Gauge", "fields": {"Label": "kept"}}, {"type": "Linker", "fields": {"Any": {"$ref": 1}}}],
              "children": [{"name": "Deep", "components": [{"type": "Probe"}]}]}]}]}
            """);

        // The entries are compared whole and in order. The stack trace depends on where the log
        // call was made, so it is blanked on a copy of the entry first.
        Assert.Equal(
            [
                new LogEntry("Tests/Template.json: Panel/Title: unknown component type 'Foo'", "", LogType.Error),
                new LogEntry("Tests/Template.json: Panel/Title/Linker.Any: the document has no built object or component with id 1; the reference is left unset", "", LogType.Warning),
            ],
            Logged.Select(e => e with { StackTrace = "" }));
        var title = Child(panel, "Title");
        // GetComponents lists the transform first, then the components in document order. The
        // refused Foo leaves no gap or placeholder between them.
        Assert.Equal([typeof(Transform), typeof(Gauge), typeof(Linker)], title.GetComponents<Component>().Select(c => c.GetType()));
        Assert.Equal("kept", title.GetComponent<Gauge>()!.Label);
        // Deep sits below the object with the faulty component, so its hooks show that building
        // went on into the children and that creation was completed.
        Assert.Equal(["Deep:Awake", "Deep:OnEnable"], Journal.Lines());
    }

    /// <summary>
    /// Each row puts one faulty field beside a sound one, on an object with id 1. The fault is reported as a
    /// warning with its document path and the sound field is still set.
    /// </summary>
    [Theory]
    [InlineData("Gauge", """ "Bogus": 1 """, "Gauge.Bogus: unknown field")]
    [InlineData("Gauge", """ "Scratch": 1 """, "Gauge.Scratch: unknown field")]
    [InlineData("Gauge", """ "Callback": null """, "Gauge.Callback: a field of type Action cannot be set from a document")]
    [InlineData("Gauge", """ "Tier": {"Label": "t", "Bogus": 1} """, "Gauge.Tier.Bogus: unknown field")]
    [InlineData("Gauge", """ "Whole": "seven" """, "Gauge.Whole: expected a number, found \"seven\"; the field keeps its default")]
    [InlineData("Gauge", """ "Whole": 1.5 """, "Gauge.Whole: 1.5 is not a valid Int32; the field keeps its default")]
    [InlineData("Gauge", """ "Small": 300 """, "Gauge.Small: 300 is not a valid Byte; the field keeps its default")]
    [InlineData("Gauge", """ "Flag": 1 """, "Gauge.Flag: expected true or false, found 1; the field keeps its default")]
    [InlineData("Gauge", """ "Letter": "ab" """, "Gauge.Letter: expected a one-character string, found \"ab\"; the field keeps its default")]
    [InlineData("Gauge", """ "Facing": "Up" """, "Gauge.Facing: expected the name of a Facing (North, East, South, West), found \"Up\"; the field keeps its default")]
    [InlineData("Gauge", """ "Facing": 2 """, "Gauge.Facing: expected the name of a Facing (North, East, South, West), found 2; the field keeps its default")]
    [InlineData("Gauge", """ "Offset": [1, 2] """, "Gauge.Offset: expected an array of 3 numbers for a Vector3, found [1, 2]; the field keeps its default")]
    [InlineData("Gauge", """ "Paint": [0, 0, 0, 256] """, "Gauge.Paint: a Color32 channel is a whole number from 0 to 255, not 256; the field keeps its default")]
    [InlineData("Gauge", """ "Turn": null """, "Gauge.Turn: null is not allowed for Quaternion; the field keeps its default")]
    [InlineData("Gauge", """ "Tags": "one" """, "Gauge.Tags: expected an array, found \"one\"; the field keeps its default")]
    [InlineData("Gauge", """ "Steps": [1, "two"] """, "Gauge.Steps[1]: expected a number, found \"two\"; the field keeps its default")]
    [InlineData("Gauge", """ "Tiers": [{"Costs": [1, true]}] """, "Gauge.Tiers[0].Costs[1]: expected a number, found true; the field keeps its default")]
    [InlineData("Gauge", """ "Range": [1, 2] """, "Gauge.Range: expected an object of Span fields, found [1, 2]; the field keeps its default")]
    [InlineData("Linker", """ "Peer": {"$ref": 99} """, "Linker.Peer: the document has no built object or component with id 99; the reference is left unset")]
    [InlineData("Linker", """ "Peer": {"$ref": 1} """, "Linker.Peer: id 1 is of type SceneObject where Linker is expected; the reference is left unset")]
    [InlineData("Linker", """ "Text": {"$asset": "Texts/Missing.txt"} """, "Linker.Text: no TextAsset asset 'Texts/Missing.txt' was found; the reference is left unset")]
    [InlineData("Linker", """ "Texts": [{"$asset": "Texts/Missing.txt"}] """, "Linker.Texts[0]: no TextAsset asset 'Texts/Missing.txt' was found; the reference is left unset")]
    [InlineData("Linker", """ "Text": "Texts/Missing.txt" """, "Linker.Text: expected {\"$ref\": id} or {\"$asset\": \"asset path\"}, found \"Texts/Missing.txt\"; the field keeps its default")]
    [InlineData("Linker", """ "Text": {"$asset": 5} """, "Linker.Text: expected an asset path after $asset, found 5; the field keeps its default")]
    [InlineData("Linker", """ "Peer": {"$ref": "one"} """, "Linker.Peer: expected a document id after $ref, found \"one\"; the field keeps its default")]
    public void A_field_that_cannot_be_set_is_reported_with_its_path_and_the_others_are_still_set(string kind, string faulty, string problem)
    {
        // The sound field has to exist on the kind under test. A Linker's Target takes the holder
        // itself by id 1, while the same reference under Peer is one of the faulty rows, because
        // there a Linker is expected.
        var sound = kind == "Gauge" ? """ "Label": "kept" """ : """ "Target": {"$ref": 1} """;

        // With three dollar signs only triple braces insert a value, so the JSON's own braces stay
        // literal. For a Gauge with the faulty text "Whole": 1.5 the fields read "Label": "kept",
        // "Whole": 1.5.
        var holder = Build($$$"""
            {"format": 1, "roots": [{"id": 1, "name": "Holder", "components": [{"type": "{{{kind}}}", "fields": { {{{sound}}}, {{{faulty}}} }}]}]}
            """);

        // Assert.Single fails on none and on two, so one faulty field must give exactly one log
        // entry, with no follow-up message.
        var warning = Assert.Single(Logged);
        // The rows give the path from the component on, and the file and object are put in front
        // here. "Gauge.Whole: 1.5 is not a valid Int32; ..." is thus expected as
        // "Tests/Template.json: Holder/Gauge.Whole: 1.5 is not a valid Int32; ...".
        Assert.Equal((LogType.Warning, $"Tests/Template.json: Holder/{problem}"), (warning.Type, warning.Message));
        if (kind == "Gauge") Assert.Equal("kept", holder.GetComponent<Gauge>()!.Label);
        else Assert.Same(holder, holder.GetComponent<Linker>()!.Target);
    }

    /// <summary>
    /// Gives the same object whatever path or type is asked for. It can therefore hand back an
    /// asset that does not fit the field, which leaves the type check to the code that sets the
    /// reference.
    /// </summary>
    private sealed class CarelessAssets(EngineObject answer) : IAssetResolver
    {
        public EngineObject? Resolve(string assetPath, Type expected) => answer;
    }

    [Fact]
    public void An_asset_of_another_kind_than_its_field_is_left_unset()
    {
        // A template is a genuine engine object but not a TextAsset, so it gets past the
        // resolver's return type and fails only against the element type of Linker.Texts.
        var template = ObjectTemplate.FromJson("Templates/Cell.json", """{"format": 1, "roots": [{"name": "Cell"}]}""");

        // Build would pass the Assets dictionary as the resolver, so the template is parsed and
        // instantiated directly here.
        var holder = ObjectTemplate.FromJson(TemplatePath, """
            {"format": 1, "roots": [{"name": "Holder", "components": [{"type": "Linker", "fields": {"Texts": [{"$asset": "Templates/Cell.json"}]}}]}]}
            """).Instantiate(null, new CarelessAssets(template));

        // The list keeps a slot with null in it instead of losing the entry, so its length still
        // matches the array in the document.
        Assert.Equal([null], holder.GetComponent<Linker>()!.Texts);
        Assert.Equal(["Tests/Template.json: Holder/Linker.Texts[0]: the asset 'Templates/Cell.json' is of type ObjectTemplate where TextAsset is expected; the reference is left unset"], Problems);
    }

    /// <summary>
    /// The rows spell names in short, with namespace and with assembly. Gauge is registered, yet
    /// its name with the namespace is refused, so finding a type by reflection is not enough. The
    /// last row names Gauge in a transform entry, where being listed as a component does not make
    /// it a transform kind.
    /// </summary>
    [Theory]
    [InlineData("Unlisted", false)]
    [InlineData("Brim.Engine.Tests.Unlisted", false)]
    [InlineData("Brim.Engine.Tests.Unlisted, Brim.Engine.Tests", false)]
    [InlineData("Brim.Engine.Tests.Gauge", false)]
    [InlineData("System.IO.FileInfo", false)]
    [InlineData("System.IO.FileInfo, System.IO.FileSystem", false)]
    [InlineData("Unlisted", true)]
    [InlineData("System.Text.StringBuilder", true)]
    [InlineData("Gauge", true)]
    public void A_type_name_the_host_did_not_list_is_refused_however_it_is_spelled(string typeName, bool asTransform)
    {
        // Made is static, and another test class also creates an Unlisted, so the check at the end
        // compares with the value read here and not with a fixed number.
        var made = Unlisted.Made;
        // The transform entry ends in two closing braces, which a raw string with two dollar signs
        // would take for the end of an insertion, hence three there and two in the other. The
        // position is given so that the test can see whether the rest of a refused transform entry
        // still counts.
        var entry = asTransform
            ? $$$"""{"name": "Holder", "transform": {"type": "{{{typeName}}}", "position": [1, 0, 0]}}"""
            : $$"""{"name": "Holder", "components": [{"type": "{{typeName}}"}]}""";

        var holder = Build($$"""{"format": 1, "roots": [{{entry}}]}""");

        var error = Assert.Single(Logged);
        Assert.Equal(LogType.Error, error.Type);
        // The two refusals end differently: an unknown component is dropped, while an unknown
        // transform kind is replaced by a plain transform, because the object needs one.
        Assert.Equal(
            asTransform
                ? $"Tests/Template.json: Holder: unknown transform kind '{typeName}'; the object gets a plain transform"
                : $"Tests/Template.json: Holder: unknown component type '{typeName}'",
            error.Message);
        Assert.Equal(made, Unlisted.Made);
        // GetType gives the exact type, so a transform of a derived kind would fail here as surely
        // as an extra component.
        Assert.Equal([typeof(Transform)], holder.GetComponents<Component>().Select(c => c.GetType()));
        // X is 1 when the plain transform took over the position from the refused entry. The
        // component rows give no position, so there it stays at 0.
        Assert.Equal(asTransform ? 1f : 0f, holder.Transform.LocalPosition.X);
    }

    /// <summary>
    /// Both names are known here, so the messages differ from those for an unknown type: one entry
    /// stands in the wrong place, the other asks for a state its component does not have.
    /// </summary>
    [Fact]
    public void A_transform_kind_listed_as_a_component_is_refused_and_a_plain_component_cannot_be_disabled()
    {
        var holder = Build("""
            {"format": 1, "roots": [{"name": "Holder", "components": [{"type": "Transform"}, {"type": "Badge", "enabled": false, "fields": {"Text": "on"}}]}]}
            """);

        Assert.Equal(
            [
                "Tests/Template.json: Holder: 'Transform' is a transform kind, which belongs in the object's transform entry",
                "Tests/Template.json: Holder/Badge: a Badge cannot be disabled; it stays as it is",
            ],
            Problems);
        // The refused entry must not have added a second transform beside the one the object
        // already has.
        Assert.Single(holder.GetComponents<Transform>());
        // Refusing "enabled" does not cost the Badge its other data; its fields are still set.
        Assert.Equal("on", holder.GetComponent<Badge>()!.Text);
    }

    /// <summary>
    /// The rows go from text that is not JSON, including trailing content and a repeated property,
    /// to JSON of the wrong shape. For the latter the expected text starts with the place of the
    /// fault, counted from zero, as in roots[0].children[0].id.
    /// </summary>
    [Theory]
    [InlineData("", "'Tests/Template.json' is not valid JSON: ")]
    [InlineData("""{"format": 1, "roots": [""", "'Tests/Template.json' is not valid JSON: ")]
    [InlineData("""{"format": 1, "roots": []} []""", "'Tests/Template.json' is not valid JSON: ")]
    [InlineData("""{"format": 1, "format": 1, "roots": []}""", "'Tests/Template.json' is not valid JSON: ")]
    [InlineData("[]", "the document: expected an object, found []")]
    [InlineData("""{"roots": []}""", "the document: 'format' is missing")]
    [InlineData("""{"format": 2, "roots": []}""", "format: 2 is not a format this engine reads (it reads 1)")]
    [InlineData("""{"format": 1}""", "the document: 'roots' is missing")]
    [InlineData("""{"format": 1, "roots": {}}""", "roots: expected an array, found {}")]
    [InlineData("""{"format": 1, "roots": [{"nmae": "A"}]}""", "roots[0]: 'nmae' is not part of the format here (expected id, name, active, transform, components, children)")]
    [InlineData("""{"format": 1, "roots": [{"name": 5}]}""", "roots[0]: 'name' must be a string")]
    [InlineData("""{"format": 1, "roots": [{"name": "A", "active": "yes"}]}""", "roots[0].active: expected true or false, found \"yes\"")]
    [InlineData("""{"format": 1, "roots": [{"name": "A", "id": "one"}]}""", "roots[0].id: expected a whole number, found \"one\"")]
    [InlineData("""{"format": 1, "roots": [{"name": "A", "id": 1, "children": [{"name": "B", "id": 1}]}]}""", "roots[0].children[0].id: the id 1 is used twice in the document")]
    [InlineData("""{"format": 1, "roots": [{"name": "A", "transform": {"scale": [1, 1]}}]}""", "roots[0].transform.scale: expected an array of 3 numbers for a Vector3, found [1, 1]")]
    [InlineData("""{"format": 1, "roots": [{"name": "A", "transform": {"type": ""}}]}""", "roots[0].transform: 'type' must be a non-empty string")]
    [InlineData("""{"format": 1, "roots": [{"name": "A", "components": [{"fields": {}}]}]}""", "roots[0].components[0]: 'type' must be a non-empty string")]
    [InlineData("""{"format": 1, "roots": [{"name": "A", "components": [{"type": "Gauge", "fields": []}]}]}""", "roots[0].components[0].fields: expected an object, found []")]
    [InlineData("""{"format": 1, "roots": [{"name": "A", "children": [7]}]}""", "roots[0].children[0]: expected an object, found 7")]
    public void A_malformed_document_raises_from_FromJson_with_where_and_what(string json, string problem)
    {
        // Templates and scenes get the same text and must fail alike. Assert.Throws wants exactly
        // FormatException, so a derived type, or a JSON parser's exception let through unwrapped,
        // would fail the test.
        var template = Assert.Throws<FormatException>(() => ObjectTemplate.FromJson(TemplatePath, json));
        var scene = Assert.Throws<FormatException>(() => SceneDocument.FromJson(TemplatePath, json));

        // A row that starts with a quote already holds the beginning of the whole message; the
        // others get the common opening put in front. "format: 2 is not ..." becomes
        // "'Tests/Template.json' is not a valid document: format: 2 is not ...".
        var expected = problem.StartsWith('\'') ? problem : $"'Tests/Template.json' is not a valid document: {problem}";
        // For invalid JSON the row ends at a colon and the detail after it is left open, so only
        // the beginning is compared. The next check still holds both loaders to the same full
        // text.
        Assert.StartsWith(expected, template.Message);
        Assert.Equal(template.Message, scene.Message);
    }

    /// <summary>
    /// Both documents are well-formed, so it is the template's own count of roots that fails, at
    /// none as well as at two. SceneDocument accepts the same two texts.
    /// </summary>
    [Theory]
    [InlineData("""{"format": 1, "roots": []}""", 0)]
    [InlineData("""{"format": 1, "roots": [{"name": "A"}, {"name": "B"}]}""", 2)]
    public void A_template_holds_exactly_one_root_where_a_scene_holds_any_number(string json, int roots)
    {
        var e = Assert.Throws<FormatException>(() => ObjectTemplate.FromJson(TemplatePath, json));

        Assert.Equal($"'Tests/Template.json' is not a valid template: it holds {roots} root objects, and a template holds exactly one.", e.Message);
        Assert.NotNull(SceneDocument.FromJson(TemplatePath, json));
    }
}
