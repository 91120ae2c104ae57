/*
 * Checks that each analytics call becomes one JSON line in a file of the engine's data folder.
 * Calls gather in memory until OnPause, or until enough of them have piled up, and are then
 * appended to the file. The tests therefore make their calls, pause, and read the file back
 * through Lines. VendorTest resets the SDK and restores the settings around each test, so buffered
 * lines and the Init state don't leak from one test to the next.
 */
using System.Text.Json;
using Brim.Engine;
using Brim.Vendor.TalkingData;

namespace Brim.Vendor.Tests.TalkingData;

/// <summary>The analytics SDK stand-in: what it is given, one JSON line per call, written out on pause.</summary>
public sealed class TalkingDataTests : VendorTest
{
    /// <summary>
    /// Worked out on each read, so it follows the engine and the file name setting of the moment.
    /// </summary>
    private string FilePath => Path.Combine(Engine.DataFolder, TalkingDataSettings.Current.FileName);

    private List<JsonElement> Lines() =>
        File.ReadAllLines(FilePath).Select(line => JsonDocument.Parse(line).RootElement.Clone()).ToList();

    [Fact]
    public void Every_call_is_one_line_in_order_with_what_it_was_given()
    {
        TalkingDataSDK.Init("td-app", "store", "");
        TalkingDataSDK.OnPageBegin("书架");
        var profile = TalkingDataProfile.CreateProfile();
        profile.SetName("旅人");
        profile.SetProperty1("level 3");
        profile.SetProperty10("vip");
        TalkingDataSDK.OnLogin("device-1", profile);
        TalkingDataSDK.OnEvent("choice", 1.5, new Dictionary<string, object> { ["route"] = "森林", ["coins"] = 50 });
        TalkingDataSDK.OnEvent("start", 0, null);
        TalkingDataSDK.OnPageEnd("书架");
        TalkingDataSDK.OnPause();

        var lines = Lines();
        Assert.Equal(["Init", "OnPageBegin", "OnLogin", "OnEvent", "OnEvent", "OnPageEnd", "OnPause"], lines.Select(l => l.GetProperty("call").GetString()));
        // Comparing raw text also pins the key order and shows that properties left unset are
        // omitted.
        Assert.Equal("""{"name":"旅人","property1":"level 3","property10":"vip"}""", lines[2].GetProperty("profile").GetRawText());
        Assert.Equal("""{"route":"森林","coins":50}""", lines[3].GetProperty("parameters").GetRawText());
        Assert.Equal(1.5, lines[3].GetProperty("eventValue").GetDouble());
        // Null parameters are written as a JSON null; the key itself stays.
        Assert.Equal(JsonValueKind.Null, lines[4].GetProperty("parameters").ValueKind);
        Assert.All(lines, l => Assert.True(l.GetProperty("at").TryGetDateTime(out _)));
        // Looks at the file's raw text, because reading through the parser would hide characters
        // written as escapes.
        Assert.Contains("森林", File.ReadAllText(FilePath));
        Assert.Empty(Engine.Log.Messages(LogType.Warning));
    }

    [Fact]
    public void Lines_wait_for_the_pause_and_a_second_session_appends_to_the_first()
    {
        TalkingDataSDK.Init("td-app", "store", "");
        TalkingDataSDK.OnEvent("one", 1, null);
        Assert.False(File.Exists(FilePath));

        TalkingDataSDK.OnPause();
        TalkingDataSDK.OnEvent("two", 2, null);
        TalkingDataSDK.OnPause();

        // The first pause writes three lines and the second adds two. A pause's own line belongs
        // to the batch it writes out.
        Assert.Equal(["Init", "OnEvent", "OnPause", "OnEvent", "OnPause"], Lines().Select(l => l.GetProperty("call").GetString()));
    }

    [Fact]
    public void A_long_session_writes_its_lines_out_before_the_pause()
    {
        TalkingDataSDK.Init("td-app", "store", "");
        var parameters = new Dictionary<string, object> { ["text"] = new string('x', 1000) };
        // About 100,000 characters without a pause, enough to force an early write.
        for (var i = 0; i < 100; i++) TalkingDataSDK.OnEvent("bulk", i, parameters);

        Assert.True(File.Exists(FilePath));
        // With Init there are 101 lines in all. At least 2 means events were written too, and at
        // most 100 means that some lines still wait in memory.
        Assert.InRange(Lines().Count, 2, 100);
    }

    [Fact]
    public void A_call_before_Init_is_recorded_with_a_warning()
    {
        TalkingDataSDK.OnPageBegin("title");
        TalkingDataSDK.OnPause();

        Assert.Equal("OnPageBegin", Lines()[0].GetProperty("call").GetString());
        Assert.Equal(["TalkingData: OnPageBegin before Init; the real SDK drops it."], Engine.Log.Messages(LogType.Warning));
    }

    [Fact]
    public void A_file_that_cannot_be_written_is_reported_once_and_its_lines_are_kept_for_the_next_pause()
    {
        TalkingDataSDK.Init("td-app", "store", "");
        // A folder at the file's own path makes each write fail until it is deleted below.
        Directory.CreateDirectory(FilePath);
        TalkingDataSDK.OnPause();
        TalkingDataSDK.OnPause();
        Assert.Single(Engine.Log.Errors);

        Directory.Delete(FilePath);
        TalkingDataSDK.OnPause();

        // The lines of both failed pauses come out with the third, in their order and without
        // duplicates.
        Assert.Equal(["Init", "OnPause", "OnPause", "OnPause"], Lines().Select(l => l.GetProperty("call").GetString()));
    }

    [Fact]
    public void The_file_name_setting_names_the_file_in_the_data_folder()
    {
        TalkingDataSettings.Current = new TalkingDataSettings { FileName = "analytics.jsonl" };
        TalkingDataSDK.Init("td-app", "store", "");
        TalkingDataSDK.OnPause();

        Assert.True(File.Exists(Path.Combine(Engine.DataFolder, "analytics.jsonl")));
    }

    [Theory]
    [InlineData("")]
    [InlineData("..")]
    [InlineData("../escape.jsonl")]
    [InlineData("/tmp/escape.jsonl")]
    [InlineData("logs/events.jsonl")]
    public void A_file_name_that_is_not_a_plain_name_in_the_data_folder_is_refused(string name)
    {
        var before = TalkingDataSettings.Current;
        var e = Assert.Throws<ArgumentException>(() => TalkingDataSettings.Current = new TalkingDataSettings { FileName = name });

        Assert.Contains("FileName", e.Message);
        Assert.Same(before, TalkingDataSettings.Current);
    }
}
