namespace Brim.Engine;

/// <summary>
/// Scenes by name. A scene is built by code registered under its name (the player's built-in scenes) or by a
/// scene source (scene documents). Loading replaces the open scene: every object not kept across scene loads is
/// destroyed, the new scene's objects are built, and only then do their creation and enabling callbacks run.
/// </summary>
public sealed class SceneManager
{
    private readonly EngineRuntime _runtime;
    private readonly Dictionary<string, Action> _builders = new(StringComparer.Ordinal);
    private readonly Queue<string> _pending = new();
    private readonly Scene _survivors = new("KeptAcrossSceneLoads");

    internal SceneManager(EngineRuntime runtime)
    {
        _runtime = runtime;
        ActiveScene = new Scene("");
    }

    /// <summary>The scene new root objects are placed in.</summary>
    public Scene ActiveScene { get; private set; }

    /// <summary>Registers the code that builds a scene. A later registration under the same name replaces it.</summary>
    public void Register(string name, Action build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(build);
        _builders[name] = build;
    }

    public bool IsRegistered(string name) => _builders.ContainsKey(name);

    /// <summary>
    /// Asks for the named scene to replace the open one. The load happens at the start of the next frame;
    /// several requests load in the order asked.
    /// </summary>
    public void LoadScene(string name)
    {
        if (!_builders.ContainsKey(name))
        {
            EngineLog.Error($"Scene '{name}' cannot be loaded: no scene of that name is registered.");
            return;
        }
        _pending.Enqueue(name);
    }

    internal void ProcessPendingLoads()
    {
        while (_pending.Count > 0) LoadNow(_pending.Dequeue());
    }

    private void LoadNow(string name)
    {
        var old = ActiveScene;
        foreach (var root in old.RootObjects.ToArray())
        {
            if (root.SurvivesSceneLoads) continue;
            _runtime.Destruction.DestroyNow(root);
        }
        ActiveScene = new Scene(name);
        // What is left: objects kept across loads, and any that destruction callbacks created meanwhile, which
        // belong to the scene being opened.
        foreach (var left in old.RootObjects.ToArray())
        {
            old.RemoveRoot(left);
            var scene = left.SurvivesSceneLoads ? _survivors : ActiveScene;
            scene.AddRoot(left);
            SetScene(left.Transform, scene);
        }

        using (_runtime.Lifecycle.DeferCreation())
        {
            try
            {
                _builders[name]();
            }
            catch (Exception e)
            {
                EngineLog.Exception(e);
            }
        }
    }

    /// <summary>Every root object, of the open scene and of those kept across loads.</summary>
    internal IEnumerable<SceneObject> AllRoots() => _survivors.RootObjects.Concat(ActiveScene.RootObjects);

    private static void SetScene(Transform t, Scene scene)
    {
        t.SceneObject.Scene = scene;
        for (var i = 0; i < t.ChildCount; i++) SetScene(t.GetChild(i), scene);
    }
}
