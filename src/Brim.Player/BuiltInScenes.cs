using System.Numerics;
using Brim.Engine;
using Brim.Host.Core;
using Brim.Host.LuaHost;
using Brim.Host.Update;

namespace Brim.Player;

/// <summary>The scenes that ship inside the player rather than in bundles.</summary>
public static class BuiltInScenes
{
    /// <summary>The scene the player opens first.</summary>
    public const string Launch = "Launch";

    /// <summary>Every scene <see cref="Register"/> adds, which are the names --scene takes.</summary>
    public static IReadOnlyList<string> Names { get; } = [Launch, DemoScenes.ScrollList, DemoScenes.Nucleons, BrimLuaGameStarter.StarterScene];

    public static void Register(SceneManager scenes)
    {
        scenes.Register(Launch, BuildLaunch);
        DemoScenes.Register(scenes);
        scenes.Register(BrimLuaGameStarter.StarterScene, BuildStarter);
    }

    private static void BuildLaunch()
    {
        // The log file starts with the first scene, so everything from boot on is in it.
        new SceneObject("Log").AddComponent<BrimLog>();
        new SceneObject("Debugger").AddComponent<BrimDebugger>();
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        // Laid out for the design size, as the game's screens are, and scaled to the window like them.
        var design = EngineRuntime.Current.Settings;
        UpdateScreen.Build(new Vector2(design.ScreenWidth, design.ScreenHeight));
        new SceneObject("Boot").AddComponent<BrimLuaGameStarter>();
    }

    /// <summary>Entered once the update has ended: the Lua host runs "Main" out of the installed bundles.</summary>
    private static void BuildStarter()
    {
        new SceneObject(nameof(BrimLuaEngine)).AddComponent<BrimLuaEngine>();
    }
}
