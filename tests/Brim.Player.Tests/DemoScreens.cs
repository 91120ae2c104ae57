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

    /// <summary>
    /// Plays the first chapter from its first passage to its end card, on the road of choices that needs no coins;
    /// returns the first passage.
    /// </summary>
    public static string PlayTheFirstChapter(PlayerRun run)
    {
        var first = ShowPassage(run);
        Assert.StartsWith("雨下了一整夜。", first);
        Choose(run, ["拆开信", "先泡一杯茶"], "先泡一杯茶");
        Assert.StartsWith("茶香让你慢慢平静下来。", ShowPassage(run));
        Choose(run, ["读信"], "读信");
        Assert.StartsWith("信是林写的", ShowPassage(run));
        Choose(run, ["撑伞出门", "冒雨跑过去", "不去了"], "撑伞出门");
        ShowPassage(run);
        Choose(run, ["坐到林对面"], "坐到林对面");
        ShowPassage(run);
        // No coins yet: the paid choice is not offered. Tea alone is not affinity enough for the sea ending.
        Choose(run, ["一起拆开它", "让它继续封着"], "一起拆开它");
        Assert.EndsWith("雨还在下。", ShowPassage(run));
        run.RunUntil(_ => Screen("StoryScreen").GetGameObjectFromChildObj("EndNote")!.ActiveInHierarchy, "the end card");
        return first;
    }

    /// <summary>Checks the choices on offer, taps the one with <paramref name="label"/> and waits for the next passage.</summary>
    private static void Choose(PlayerRun run, string[] offered, string label)
    {
        var choices = Choices();
        Assert.Equal(offered, choices.Select(c => c.Label));
        UiInput.TapOn(choices.Single(c => c.Label == label).Button);
        run.Frames(1);
        Assert.Empty(Choices());
        run.RunUntil(_ => StoryText(Screen("StoryScreen")).SceneObject.GetComponent<Typewriter>()!.IsTyping, "the next passage");
    }

    private static List<(string Label, Button Button)> Choices()
    {
        var parent = Screen("StoryScreen").GetGameObjectFromChildObj("Choices")!.Transform;
        return Enumerable.Range(0, parent.ChildCount)
            .Select(i => parent.GetChild(i).SceneObject)
            .Where(EngineObject.IsAlive)
            .Select(o => o.GetComponent<GameObjectLuaBridge>()!)
            .Select(b => (TextOf(b, "Label"), (Button)b.GetComponentFromChildObj(ComponentType.Button, "Choice")!))
            .ToList();
    }
}
