using Brim.Engine;
using Brim.Host.LuaHost;
using Brim.Testing;

namespace Brim.Player.Tests;

/// <summary>The demo game's screens as a player finds them: by their root's name, their named widgets and taps.</summary>
internal static class DemoScreens
{
    /// <summary>The bridge on the root of the screen on show whose object's name starts with <paramref name="name"/>.</summary>
    public static GameObjectLuaBridge Screen(string name) =>
        FindScreen(name) ?? throw new Xunit.Sdk.XunitException($"The screen {name} is not on show.");

    public static bool IsShown(string name) => FindScreen(name) is not null;

    private static GameObjectLuaBridge? FindScreen(string name) =>
        EngineRuntime.Current.Scenes.ActiveScene.RootObjects
            .Where(o => EngineObject.IsAlive(o) && o.Name.StartsWith(name, StringComparison.Ordinal))
            .Select(o => o.GetComponent<GameObjectLuaBridge>())
            .SingleOrDefault(b => b is not null);

    public static string TextOf(GameObjectLuaBridge screen, string widget) =>
        ((Text)screen.GetComponentFromChildObj(ComponentType.Text, widget)!).Value;

    public static Text StoryText(GameObjectLuaBridge story) => (Text)story.GetComponentFromChildObj(ComponentType.Text, "StoryText")!;

    /// <summary>Taps the named button of the screen and runs the frame that delivers the click.</summary>
    public static void Tap(PlayerRun run, GameObjectLuaBridge screen, string button)
    {
        UiInput.TapOn(screen.GetComponentFromChildObj(ComponentType.Button, button)!);
        run.Frames(1);
    }

    /// <summary>Taps the page to skip the typing of the passage on show, and returns the passage.</summary>
    public static string ShowPassage(PlayerRun run)
    {
        var story = Screen("StoryScreen");
        var typewriter = StoryText(story).SceneObject.GetComponent<Typewriter>()!;
        Assert.True(typewriter.IsTyping, "The passage is not being typed out.");
        Tap(run, story, "Page");
        Assert.False(typewriter.IsTyping);
        return StoryText(story).Value;
    }
}
