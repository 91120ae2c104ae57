/*
 * Drives InkStoryManager from Lua and checks which callbacks fire, with what text and in what
 * order. The constructor runs the Recorder script, which hooks the singleton player's callbacks to
 * a Lua table; Start hands a story file's text to StartNewStory, and Seen copies that table into
 * C# and empties it. Most tests therefore call Seen once right after Start to throw away the
 * opening passage, so that the next assertion covers only the call under test.
 */
using Brim.Engine;
using Brim.Host.Content;
using Brim.Host.Tests.LuaHost;

namespace Brim.Host.Tests.Content;

/// <summary>
/// The story player driven from Lua as the game's scripts drive it: each callback appends a line to the script's
/// own record, so the tests read what the scripts saw, in the order they saw it.
/// </summary>
public sealed class InkStoryManagerTests : HostTest
{
    /// <summary>
    /// The callbacks look up the global seen at each call, so Seen can swap in a new table and they
    /// go on writing to the current one. The four value queries are left unset here; the tests that
    /// need them set them.
    /// </summary>
    private const string Recorder = """
        seen = {}
        local function note(s) seen[#seen + 1] = s end
        player = InkStoryManager.Inst
        player.OnStoryContentFunc = function(text) note('content:' .. text) end
        player.OnStorySelectionFunc = function(text, index) note('choice ' .. index .. ':' .. text) end
        player.OnStoryEndFunc = function() note('end') end
        player.HandleLogicFunc = function(name, param) note('logic:' .. name .. '=' .. param) end
        """;

    /// <summary>
    /// C# runs a derived class's field initialisers before the base constructor, so this object
    /// exists before the HostTest constructor has run.
    /// </summary>
    private readonly HostScripts _scripts = new();

    public InkStoryManagerTests()
    {
        // Needed before any story starts, because a callback that is not hooked yet leaves no
        // trace in the record.
        _scripts.Run(Recorder);
    }

    public override void Dispose()
    {
        // The scripts go first, while whatever the base class holds is still in place.
        _scripts.Dispose();
        base.Dispose();
    }

    private static string StoryJson(string name) =>
        File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "stories", name + ".json"));

    private void Start(string name)
    {
        // Passed as a global rather than pasted into the Lua source, so quotes and backslashes in
        // the JSON need no escaping.
        _scripts.Lua.Globals["storyJson"] = StoryJson(name);
        _scripts.Run("player:StartNewStory(storyJson)");
    }

    /// <summary>What the scripts saw since the last call.</summary>
    private string[] Seen()
    {
        // Convert accepts whichever number type Eval returns, where a direct cast to int would
        // fail on a boxed long.
        var count = Convert.ToInt32(_scripts.Eval("#seen"), System.Globalization.CultureInfo.InvariantCulture);
        var lines = new string[count];
        // Lua tables count from 1, so slot 0 of the array is read from seen[1].
        for (var i = 0; i < count; i++) lines[i] = (string)_scripts.Eval($"seen[{i + 1}]")!;
        // Emptying the record makes each call return only what is new. A test that needs the same
        // lines twice must keep the array.
        _scripts.Run("seen = {}");
        return lines;
    }

    [Fact]
    public void Scripts_reach_the_one_player_through_the_singleton_and_not_the_runtime_behind_it()
    {
        // Both sides are compared: the Lua global unwraps to the very same C# object, and Lua's
        // own == agrees. The two null results show that neither the Story type nor the player's
        // currStory can be reached from a script.
        Assert.Same(InkStoryManager.Inst, _scripts.Lua.GetGlobal("player"));
        Assert.Equal(true, _scripts.Eval("InkStoryManager.Inst == player"));
        Assert.Null(_scripts.Eval("Story"));
        Assert.Null(_scripts.Eval("player.currStory"));
    }

    [Fact]
    public void First_passage_is_trimmed_and_joined_then_each_choice_follows_in_order()
    {
        Start("player_choices");

        Assert.Equal(["content:Hello.World.", "choice 0:Left choice", "choice 1:Quiet", "choice 2:Right choice"], Seen());
        Assert.Contains("剧情内容: Hello.World.", Engine.Log.Messages(LogType.Log));
    }

    [Fact]
    public void Choosing_and_continuing_delivers_the_next_passage_and_the_end_after_its_content()
    {
        Start("player_choices");
        Seen();

        _scripts.Run("player:OnClickChoice(2, true)");

        // The logic call is noted before the content it belongs to. The passage opens with the
        // text of the choice itself, joined to the next line without a space.
        Assert.Equal(["logic:finish=right", "content:Right choiceThe end.", "end"], Seen());
    }

    [Fact]
    public void Choosing_without_continuing_delivers_nothing_until_the_next_refresh()
    {
        Start("player_choices");
        Seen();

        // With false the choice is only recorded in the story. Its text waits there until
        // RefreshStory asks for it.
        _scripts.Run("player:OnClickChoice(0, false)");
        Assert.Empty(Seen());

        _scripts.Run("player:RefreshStory()");
        Assert.Equal(["content:Left choiceYou went left.", "choice 0:Deeper"], Seen());
    }

    [Fact]
    public void A_refresh_without_new_text_still_delivers_empty_content()
    {
        Start("player_choices");
        Seen();

        _scripts.Run("player:OnClickChoice(1, true)");

        // This choice leads to no text, yet the content callback still runs, with an empty string,
        // ahead of the new choices.
        Assert.Equal(["content:", "choice 0:Next"], Seen());
    }

    [Fact]
    public void Empty_text_logs_the_error_and_delivers_the_waiting_story_again()
    {
        Start("player_choices");
        Seen();

        _scripts.Run("player:StartNewStory('')");

        Assert.Contains("无法开启剧情，JsonText 为空", Engine.Log.Errors);
        // StartNewStory goes on to refresh the story it already holds. That passage was delivered
        // before, so the content is empty, while the three open choices are offered again.
        Assert.Equal(["content:", "choice 0:Left choice", "choice 1:Quiet", "choice 2:Right choice"], Seen());
    }

    [Fact]
    public void Empty_text_with_no_story_logs_the_error_and_delivers_nothing()
    {
        // Lua nil counts as empty text. With no story loaded, the refresh and the choice after it
        // pass quietly and run no callback.
        _scripts.Run("player:StartNewStory(nil)");
        _scripts.Run("player:RefreshStory()");
        _scripts.Run("player:OnClickChoice(0, true)");

        Assert.Contains("无法开启剧情，JsonText 为空", Engine.Log.Errors);
        Assert.Empty(Seen());
    }

    [Fact]
    public void Refreshing_again_after_the_end_delivers_empty_content_and_the_end_without_error()
    {
        Start("player_choices");
        _scripts.Run("player:OnClickChoice(2, true)");
        Seen();

        _scripts.Run("player:RefreshStory()");
        _scripts.Run("player:RefreshStory()");

        // A finished story stays loaded, so each refresh repeats the same pair of callbacks.
        Assert.Equal(["content:", "end", "content:", "end"], Seen());
    }

    [Fact]
    public void Unset_value_queries_give_the_fallback_results_and_unset_logic_is_skipped()
    {
        _scripts.Run("player.HandleLogicFunc = nil");

        Start("player_values");

        // The fallbacks are 0 for both numbers and a marker text for each of the other two
        // queries. The closing word shows which way the story went: Poor on these values, Rich
        // once the scripts answer.
        Assert.Equal(["content:Int 0, float 0, string _UNDEFINE2_, value _UNDEFINE3_.Poor.", "end"], Seen());
    }

    [Fact]
    public void Value_queries_are_answered_by_the_scripts_when_the_story_asks()
    {
        _scripts.Run("""
            asked = {}
            player.GetIntValueFunc = function(name) asked[#asked + 1] = name; return 42 end
            player.GetFloatValueFunc = function(name) return 1.5 end
            player.GetStringValueFunc = function(name) return 'Ann' end
            player.GetValueFunc = function(name, param) return name .. '/' .. param end
            """);

        Start("player_values");

        // The two arguments of GetValueFunc arrive apart, and the script joins them into
        // item/sword.
        Assert.Equal(["logic:give=sword", "content:Int 42, float 1.5, string Ann, value item/sword.Rich.", "end"], Seen());
        // Not look-ahead safe, so each question is asked exactly once.
        Assert.Equal(2L, _scripts.Eval("#asked"));
    }

    [Fact]
    public void A_text_the_runtime_cannot_load_fails_the_call_and_keeps_the_current_story()
    {
        Start("player_choices");
        Seen();

        // Failure returns the message of the error the script ended with. The text is valid JSON,
        // so it is the version number that the load rejects.
        var message = _scripts.Failure("player:StartNewStory('{\"inkVersion\":99,\"root\":[null]}')");
        Assert.Contains("ink version 99", message, StringComparison.Ordinal);
        Assert.Empty(Seen());

        // The choices still come from player_choices, so the failed load left the old story in
        // place.
        _scripts.Run("player:RefreshStory()");
        Assert.Equal(["content:", "choice 0:Left choice", "choice 1:Quiet", "choice 2:Right choice"], Seen());
    }

    [Fact]
    public void A_choice_index_the_story_refuses_fails_the_call_without_a_refresh()
    {
        Start("player_choices");
        Seen();

        // The story offers choices 0 to 2. The error leaves the call before the refresh that true
        // asks for, so nothing is recorded.
        var message = _scripts.Failure("player:OnClickChoice(7, true)");

        Assert.Contains("out of range", message, StringComparison.Ordinal);
        Assert.Empty(Seen());
    }

    [Fact]
    public void A_new_story_replaces_the_current_one_at_any_point()
    {
        Start("player_choices");
        Start("player_values");

        // The record holds both stories here, as Seen was not called in between; its last line
        // comes from the second, which runs to its end at once.
        Assert.Equal("end", Seen()[^1]);

        Start("player_choices");
        Assert.Equal("content:Hello.World.", Seen()[0]);
    }
}
