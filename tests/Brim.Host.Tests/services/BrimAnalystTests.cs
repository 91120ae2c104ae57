using System.Text.Json;
using Brim.Engine;
using Brim.Host.Services;

namespace Brim.Host.Tests.Services;

/// <summary>The analytics facade over the SDK stand-in, read back from the stand-in's file of calls.</summary>
public sealed class BrimAnalystTests : ServicesTest
{
    private BrimAnalyst Analyst => BrimAnalyst.Inst;

    /// <summary>Ends the session as the application end does, then reads every call the SDK was given.</summary>
    private List<JsonElement> CallsAfterPause()
    {
        // Destroying the object and running one frame brings about the OnPause call, and with it
        // the file. Calls made after this point are not in the returned list.
        SceneObject.Destroy(Analyst.SceneObject);
        Engine.Frame();
        var path = Path.Combine(Engine.DataFolder, "talkingdata-events.jsonl");
        // Clone detaches each element from its JsonDocument, so it stays usable without keeping
        // the document.
        return File.ReadAllLines(path).Select(line => JsonDocument.Parse(line).RootElement.Clone()).ToList();
    }

    /// <summary>
    /// Ends the session as well, so it comes after the event is sent. The filter skips Init and
    /// OnPause, and a second event would fail the test.
    /// </summary>
    private JsonElement OnlyEvent() => Assert.Single(CallsAfterPause(), c => c.GetProperty("call").GetString() == "OnEvent");

    [Fact]
    public void Inst_is_one_component_on_an_object_named_BrimAnalyst_that_survives_scene_loads()
    {
        var first = BrimAnalyst.Inst;
        Assert.Same(first, BrimAnalyst.Inst);
        Assert.Equal("BrimAnalyst", first.SceneObject.Name);

        // An empty scene is enough: loading it would remove an ordinary object, and Inst would
        // then have to return a different component.
        Engine.Runtime.Scenes.Register("Next", () => { });
        Engine.Runtime.Scenes.LoadScene("Next");
        Engine.Frame();

        Assert.True(EngineObject.IsAlive(first));
        Assert.Same(first, BrimAnalyst.Inst);
    }

    [Fact]
    public void Init_and_pages_reach_the_SDK_with_an_empty_custom_value_and_the_pause_comes_last()
    {
        Analyst.Init("td-app", "store");
        Analyst.OnPageBegin("书架");
        Analyst.OnPageEnd("书架");

        var calls = CallsAfterPause();

        Assert.Equal(["Init", "OnPageBegin", "OnPageEnd", "OnPause"], calls.Select(c => c.GetProperty("call").GetString()));
        Assert.Equal("td-app", calls[0].GetProperty("appId").GetString());
        Assert.Equal("store", calls[0].GetProperty("channelId").GetString());
        Assert.Equal("", calls[0].GetProperty("custom").GetString());
        Assert.Equal("书架", calls[1].GetProperty("pageName").GetString());
    }

    /// <summary>
    /// Twelve values p1 to p12 fill property1 to property10, and p11 and p12 are dropped. A null
    /// array counts as zero properties and leaves only the name.
    /// </summary>
    [Theory]
    [InlineData(12, 10)]
    [InlineData(3, 3)]
    [InlineData(null, 0)]
    public void Login_sets_the_profiles_name_and_at_most_its_first_ten_properties(int? given, int set)
    {
        Analyst.Init("td-app", "store");
        var properties = given is { } n ? Enumerable.Range(1, n).Select(i => "p" + i).ToArray() : null;

        Analyst.OnLogin("device-1", "旅人", properties);

        var login = Assert.Single(CallsAfterPause(), c => c.GetProperty("call").GetString() == "OnLogin");
        Assert.Equal("device-1", login.GetProperty("profileId").GetString());
        var profile = login.GetProperty("profile");
        Assert.Equal("旅人", profile.GetProperty("name").GetString());
        var expected = Enumerable.Range(1, set).ToDictionary(i => "property" + i, i => "p" + i);
        // Comparing whole dictionaries also catches a surplus entry such as property11, which
        // checking the expected names one by one would miss.
        var actual = profile.EnumerateObject().Where(p => p.Name != "name").ToDictionary(p => p.Name, p => p.Value.GetString()!);
        Assert.Equal(expected, actual);
    }

    [Fact]
    public void Number_parameters_pair_names_with_values_and_the_last_pair_wins_for_a_repeated_name()
    {
        Analyst.Init("td-app", "store");
        // Names set the number of pairs: a=1, b=2, then a=3 replaces the first a. The fourth value
        // has no name and is ignored.
        Analyst.OnEventNumberParam("chapter_end", 2.5, ["a", "b", "a"], [1, 2, 3, 4]);

        var e = OnlyEvent();

        Assert.Equal("chapter_end", e.GetProperty("eventId").GetString());
        Assert.Equal(2.5, e.GetProperty("eventValue").GetDouble());
        // Raw text is compared, so the order counts too: a keeps its first place although its
        // value came last.
        Assert.Equal("""{"a":3,"b":2}""", e.GetProperty("parameters").GetRawText());
    }

    [Fact]
    public void String_parameters_reach_the_SDK_as_texts()
    {
        Analyst.Init("td-app", "store");
        Analyst.OnEventStringParam("choice", 1, ["route", "mood"], ["森林", "calm"]);

        Assert.Equal("""{"route":"森林","mood":"calm"}""", OnlyEvent().GetProperty("parameters").GetRawText());
    }

    /// <summary>
    /// The cases are plain texts, which the switch in the test turns into calls. "{}" stands for an
    /// empty dictionary and "null" for no dictionary.
    /// </summary>
    public static TheoryData<string, string> AbsentArrays => new()
    {
        { "number values absent", "{}" },
        { "string values absent", "{}" },
        { "names absent", "{}" },
        { "no parameters at all", "null" },
    };

    /// <summary>
    /// A missing array on either side, names or values, is no error: ["a"] without values sends no
    /// pair at all, not a with a default value.
    /// </summary>
    [Theory]
    [MemberData(nameof(AbsentArrays))]
    public void Absent_arrays_give_an_empty_dictionary_and_only_the_plain_event_gives_none(string call, string parameters)
    {
        Analyst.Init("td-app", "store");
        Action send = call switch
        {
            "number values absent" => () => Analyst.OnEventNumberParam("e", 1, ["a"], null),
            "string values absent" => () => Analyst.OnEventStringParam("e", 1, ["a"], null),
            "names absent" => () => Analyst.OnEventStringParam("e", 1, null, ["x"]),
            _ => () => Analyst.OnEventNoParam("e", 1),
        };
        send();

        Assert.Equal(parameters, OnlyEvent().GetProperty("parameters").GetRawText());
    }

    [Fact]
    public void Too_few_values_fail_with_an_out_of_range_error_before_anything_is_sent()
    {
        Analyst.Init("td-app", "store");

        // The second name has no value at index 1. The exception reaches the caller, and the pair
        // that did match is not sent on its own.
        Assert.Throws<IndexOutOfRangeException>(() => Analyst.OnEventNumberParam("e", 1, ["a", "b"], [1]));
        Assert.Throws<IndexOutOfRangeException>(() => Analyst.OnEventStringParam("e", 1, ["a", "b"], ["x"]));

        Assert.DoesNotContain(CallsAfterPause(), c => c.GetProperty("call").GetString() == "OnEvent");
    }

    [Fact]
    public void The_calls_reach_the_file_only_when_the_session_pauses()
    {
        Analyst.Init("td-app", "store");
        Analyst.OnEventNoParam("start", 0);
        var path = Path.Combine(Engine.DataFolder, "talkingdata-events.jsonl");
        Engine.Frames(3);
        // Three frames pass with the calls still held in memory; only the pause creates the file,
        // which ends with the OnPause entry itself.
        Assert.False(File.Exists(path));

        Assert.Equal("OnPause", CallsAfterPause()[^1].GetProperty("call").GetString());
    }
}
