using Brim.Engine;
using Brim.Host.Core;

namespace Brim.Player;

/// <summary>The scenes that ship inside the player rather than in bundles.</summary>
public static class BuiltInScenes
{
    /// <summary>The scene the player opens first.</summary>
    public const string Launch = "Launch";

    public static void Register(SceneManager scenes)
    {
        scenes.Register(Launch, BuildLaunch);
        DemoScenes.Register(scenes);
    }

    private static void BuildLaunch()
    {
        // The log file starts with the first scene, so everything from boot on is in it.
        new SceneObject("Log").AddComponent<BrimLog>();
        new SceneObject("Debugger").AddComponent<BrimDebugger>();
        _ = new SceneObject("Boot");
    }
}
