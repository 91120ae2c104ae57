/*
 * Follows scene documents from registration to the loaded scene. Register files a parsed document
 * under a name, LoadScene asks for that name, and the tests look at the active scene after the
 * next RunFrame. One test loads a fixed text twice, with assets from the process-wide resolver;
 * the other writes hand-made roots, loads them with a resolver given to Register and compares them
 * with the originals.
 */
namespace Brim.Engine.Tests;

public sealed class SceneDocumentTests : DocumentTest
{
    /// <summary>
    /// Camera refers to id 1, a component on a child of the later root Hud, so the reference can be
    /// set only once both roots are built.
    /// </summary>
    private const string Level = """
        {"format": 1, "roots": [
          {"name": "Camera", "components": [{"type": "Probe"}, {"type": "Linker", "fields": {"Any": {"$ref": 1}, "Text": {"$asset": "Texts/Intro.txt"}}}]},
          {"name": "Hud", "components": [{"type": "Probe"}], "children": [{"name": "Bar", "components": [{"id": 1, "type": "Gauge"}]}]}
        ]}
        """;

    [Fact]
    public void A_scene_document_loaded_by_name_replaces_the_open_scene_and_is_built_anew_by_each_load()
    {
        var intro = Assets.Add("Texts/Intro.txt", new TextAsset("Texts/Intro.txt", []));
        SceneDocument.FromJson("Scenes/Level.json", Level).Register(Runtime.Scenes, "Level");
        DocumentAssets.Resolver = Assets; // set after registering: the resolver of the time of the load serves it
        try
        {
            new SceneObject("Old").AddComponent<Probe>();
            // Old gets a frame to start in, and its lines are then cleared, so the journal begins
            // with what the load causes.
            Runtime.RunFrame();
            Journal.Clear();

            Runtime.Scenes.LoadScene("Level");
            Runtime.RunFrame();

            Assert.Equal("Level", Runtime.Scenes.ActiveScene.Name);
            // The array keeps hold of the first load's objects, which are looked at again after
            // the second load.
            var roots = Runtime.Scenes.ActiveScene.RootObjects.ToArray();
            Assert.Equal(["Camera", "Hud"], roots.Select(r => r.Name));
            var linker = roots[0].GetComponent<Linker>()!;
            Assert.Same(Child(roots[1], "Bar").GetComponent<Gauge>(), linker.Any);
            Assert.Same(intro, linker.Text);
            // The old scene goes first; every new object is created and enabled before any of them starts.
            Assert.Equal(
                ["Old:OnDisable", "Old:OnDestroy", "Camera:Awake", "Camera:OnEnable", "Hud:Awake", "Hud:OnEnable", "Camera:Start", "Hud:Start"],
                Journal.Lines());

            Runtime.Scenes.LoadScene("Level");
            Runtime.RunFrame();

            // The C# references are still held here; a destroyed engine object compares equal to
            // null.
            Assert.True(roots[0] == null && roots[1] == null);
            var again = Runtime.Scenes.ActiveScene.RootObjects;
            Assert.Equal(["Camera", "Hud"], again.Select(r => r.Name));
            Assert.Same(Child(again[1], "Bar").GetComponent<Gauge>(), again[0].GetComponent<Linker>()!.Any);
            Assert.Empty(Problems);
        }
        finally
        {
            DocumentAssets.Resolver = null;
        }
    }

    [Fact]
    public void Several_written_roots_with_references_between_them_load_back_as_an_equal_scene()
    {
        var camera = new SceneObject("Camera");
        var hud = new SceneObject("Hud");
        hud.SetActive(false);
        var bar = new SceneObject("Bar");
        bar.Transform.SetParent(hud.Transform);
        var linker = camera.AddComponent<Linker>();
        (linker.Target, linker.Any) = (bar, hud.Transform);
        bar.AddComponent<Linker>().Peer = linker;
        // Both roots go into one call because they refer to each other, and the writer refuses a
        // reference that leads outside the trees it is given.
        var json = DocumentWriter.Write([camera, hud]);
        // The originals stay to be compared with; everything else of the open scene goes with the load.
        EngineObject.KeepAcrossSceneLoads(camera);
        EngineObject.KeepAcrossSceneLoads(hud);

        SceneDocument.FromJson("Scenes/Written.json", json).Register(Runtime.Scenes, "Written", Assets);
        Runtime.Scenes.LoadScene("Written");
        Runtime.RunFrame();

        TreeAssert.Equivalent([camera, hud], Runtime.Scenes.ActiveScene.RootObjects);
    }
}
