/*
 * Calls the player's entry point inside the test process, with a temporary program folder and two
 * string writers in place of the console, then checks the exit code, the text written and the
 * state left behind. A test writes its settings file first, because the run reads it from the
 * program folder. Runs change static settings that outlive them, so tests put back what they
 * changed, and parallel running is turned off for the assembly. The last test starts the built
 * program as a separate process instead.
 */
using Brim.Engine;
using Brim.Host.Core;
using Brim.SaveFiles;
using Brim.Vendor.GroMore;
using Brim.Vendor.TalkingData;

[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Brim.Player.Tests;

public sealed class PlayerTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so folders and writers are not shared between
    /// cases.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "brim-player-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Both writers gather text from all runs within one test; a test that runs twice must look for
    /// text that only the second run can write.
    /// </summary>
    private readonly StringWriter _out = new();
    private readonly StringWriter _err = new();

    public PlayerTests()
    {
        // Only the program folder is made here. The data folder is left to the run, which lets a
        // test check that a refused start did not create it.
        Directory.CreateDirectory(ProgramFolder);
    }

    private string ProgramFolder => Path.Combine(_root, "program");
    private string DataFolder => Path.Combine(_root, "data");

    private void WriteSettings(string json) => File.WriteAllText(Path.Combine(ProgramFolder, PlayerSettings.FileName), json);

    /// <summary>
    /// Runs in this process, so static settings and the engine's running state can be read directly
    /// afterwards.
    /// </summary>
    private int Run(params string[] args) => PlayerApp.Run(args, ProgramFolder, _out, _err);

    [Fact]
    public void Headless_run_opens_the_first_scene_runs_the_frames_and_exits_cleanly()
    {
        var code = Run("--headless", "--frames", "4", "--fixed-delta", "0.02", "--data", DataFolder);

        Assert.Equal(0, code);
        // Dropping empty entries removes the piece after the final line break, so the last element
        // is the stop message. The start and stop messages must be the very first and last lines.
        var lines = _out.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal($"Log Player started: platform Android, data folder {DataFolder}", lines[0]);
        Assert.Equal("Log Player stopped after 4 frames", lines[^1]);
        Assert.False(EngineRuntime.IsRunning);
        // One start must leave exactly one log file, holding the same stop message as the output.
        var logFile = Assert.Single(Directory.GetFiles(Path.Combine(DataFolder, "Logs")));
        Assert.Contains("Player stopped after 4 frames", File.ReadAllText(logFile));
    }

    [Fact]
    public void The_command_line_wins_over_the_settings_file()
    {
        // The relative folder is expected under the program folder, not under the current
        // directory.
        WriteSettings("""{"platform":"iOS","dataFolder":"from-file","host":{"devCustomKey":"key-from-settings"}}""");

        Assert.Equal(0, Run("--headless", "--frames", "1"));
        Assert.Contains("platform iOS", _out.ToString());
        Assert.Contains(Path.Combine(ProgramFolder, "from-file"), _out.ToString());
        Assert.Equal("key-from-settings", HostSettings.Current.DevCustomKey);

        // The settings file is still in place, so iOS and "from-file" would show up again if the
        // options did not override them.
        Assert.Equal(0, Run("--headless", "--frames", "1", "--platform", "Editor", "--data", DataFolder));
        Assert.Contains($"data folder {DataFolder}", _out.ToString());
        // The Editor platform is reported as WindowsEditor on Windows and as OSXEditor on other
        // systems, Linux included.
        Assert.Contains(OperatingSystem.IsWindows() ? "WindowsEditor" : "OSXEditor", _out.ToString());
    }

    [Fact]
    public void The_save_store_default_password_is_a_setting()
    {
        // The password is static and would carry over into later tests, so it is restored even
        // when an assertion fails.
        var standing = SaveFileSettings.DefaultPassword;
        try
        {
            WriteSettings("""{"saveDefaultPassword":"from-the-settings-file"}""");
            Assert.Equal(0, Run("--headless", "--frames", "1", "--data", DataFolder));
            Assert.Equal("from-the-settings-file", SaveFileSettings.DefaultPassword);
        }
        finally
        {
            SaveFileSettings.DefaultPassword = standing;
        }
    }

    [Fact]
    public void The_vendor_stand_ins_take_their_behaviour_from_the_settings_file()
    {
        // Both settings objects are static; the references are kept so that the finally block can
        // put them back.
        var (ads, analytics) = (GroMoreSettings.Current, TalkingDataSettings.Current);
        try
        {
            WriteSettings("""{"gromore":{"LoadErrorCode":20001,"VideoSeconds":2},"talkingData":{"FileName":"td.jsonl"}}""");
            Assert.Equal(0, Run("--headless", "--frames", "1", "--data", DataFolder));
            // The file gives only the error code and the video length. The message "no ad fill"
            // and the delay of 1.0 second are expected although the file does not name them.
            Assert.Equal((20001, "no ad fill", 2.0, 1.0), (GroMoreSettings.Current.LoadErrorCode, GroMoreSettings.Current.LoadErrorMessage,
                GroMoreSettings.Current.VideoSeconds, GroMoreSettings.Current.LoadDelaySeconds));
            Assert.Equal("td.jsonl", TalkingDataSettings.Current.FileName);
        }
        finally
        {
            (GroMoreSettings.Current, TalkingDataSettings.Current) = (ads, analytics);
        }
    }

    /// <summary>
    /// The second case is JSON cut off after the colon, so it fails in parsing; the others parse
    /// and are refused for their values.
    /// </summary>
    [Theory]
    [InlineData("""{"platform":"Symbian"}""", "Unknown platform 'Symbian'")]
    [InlineData("""{"platform":""", "is not a valid settings file")]
    [InlineData("""{"gromore":{"VideoSeconds":-1}}""", "settings.json: GroMore setting VideoSeconds must be a number of seconds")]
    [InlineData("""{"talkingData":{"FileName":"../events.jsonl"}}""", "settings.json: TalkingData setting FileName must be a plain file name")]
    [InlineData("""{"host":{"VersionFileSizeLimit":0}}""", "settings.json: host setting VersionFileSizeLimit must be a positive number of bytes, not 0.")]
    [InlineData("""{"host":{"BundleEntrySizeLimit":-1}}""", "settings.json: host setting BundleEntrySizeLimit must be a positive number of bytes, not -1.")]
    public void Bad_settings_are_refused_with_a_clear_message(string settings, string expected)
    {
        WriteSettings(settings);
        Assert.Equal(2, Run("--headless", "--frames", "1", "--data", DataFolder));
        Assert.Contains(expected, _err.ToString());
        // A refusal must not leave the engine running, since the next test starts it in this same
        // process.
        Assert.False(EngineRuntime.IsRunning);
    }

    [Theory]
    [InlineData("--frames", "-1")]
    [InlineData("--fixed-delta", "0")]
    public void Bad_numbers_are_refused(string option, string value)
    {
        // Checks only that the message starts with the program's name; the exact wording is
        // covered by the tests that start the player as a process.
        Assert.Equal(2, Run("--headless", option, value, "--data", DataFolder));
        Assert.StartsWith("Brim.Player: ", _err.ToString());
    }

    [Theory]
    [InlineData(DemoScenes.ScrollList)]
    [InlineData(DemoScenes.Nucleons)]
    public void A_demo_scene_can_be_opened_instead_of_the_first_scene(string scene)
    {
        // The temporary program folder starts empty, so the sprite is copied from the test's
        // output folder to the same relative path beneath it.
        var sprite = Path.Combine(ProgramFolder, DemoScenes.NucleonSpritePath);
        Directory.CreateDirectory(Path.GetDirectoryName(sprite)!);
        File.Copy(Path.Combine(AppContext.BaseDirectory, DemoScenes.NucleonSpritePath), sprite);

        // Thirty frames of 0.02 seconds give the scene 0.6 seconds of game time in which to log a
        // problem.
        Assert.Equal(0, Run("--headless", "--frames", "30", "--fixed-delta", "0.02", "--scene", scene, "--data", DataFolder));
        Assert.DoesNotContain("Error", _out.ToString());
        Assert.DoesNotContain("Exception", _out.ToString());
    }

    [Fact]
    public void An_unknown_scene_is_refused()
    {
        Assert.Equal(2, Run("--headless", "--frames", "1", "--scene", "Elsewhere", "--data", DataFolder));
        Assert.Equal("Brim.Player: There is no built-in scene 'Elsewhere': use Launch, ScrollListDemo, NucleonDemo, Starter.", _err.ToString().TrimEnd());
        // The scene name must be rejected before the data folder is made.
        Assert.False(Directory.Exists(DataFolder));
        Assert.False(EngineRuntime.IsRunning);
    }

    [Fact]
    public void Without_a_display_it_refuses_to_open_a_window()
    {
        // The test depends on the Linux display variables, so it passes without checking anything
        // on other systems.
        if (!OperatingSystem.IsLinux()) return;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        try
        {
            // Setting null removes a variable for the whole process. Without --headless the run
            // needs a window and must find neither display.
            Environment.SetEnvironmentVariable("DISPLAY", null);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", null);
            Assert.Equal(2, Run("--frames", "1", "--data", DataFolder));
            Assert.Contains("no display", _err.ToString());
            Assert.False(EngineRuntime.IsRunning);
        }
        finally
        {
            // Restores the saved values for later window tests; a null leaves the variable unset,
            // as it was.
            Environment.SetEnvironmentVariable("DISPLAY", display);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", wayland);
        }
    }

    [Fact]
    public async Task The_built_program_runs_headless_as_its_own_process()
    {
        // The shipped configuration starts the update: its server is kept on this machine (nothing listens there).
        var (exitCode, stdout, stderr) = await BuiltPlayer.RunAsync("--headless", "--frames", "3", "--data", DataFolder, "--remote-url", "http://127.0.0.1:9");

        // The program reads its own folder here, so only the data folder comes from this test, and
        // a clean run must write nothing to the error stream.
        Assert.Equal(0, exitCode);
        Assert.Equal("", stderr);
        Assert.Contains("Log Player stopped after 3 frames", stdout);
    }

    public void Dispose()
    {
        // Runs can leave values such as "key-from-settings" in this static, so a fresh object
        // replaces it after each test.
        HostSettings.Current = new HostSettings();
        try { Directory.Delete(_root, recursive: true); }
        catch (IOException) { }
    }
}
