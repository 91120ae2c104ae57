/*
 * Runs the built player from a private copy of its folder and compares its error stream, exit code
 * and side effects with a table of cases. One copy serves the whole test class, so each case first
 * puts its own settings file there, or removes the one left by the case before. The case's options
 * are then completed with defaults that keep the run short and local, and the process is started
 * and awaited. Refused starts must leave nothing behind, while starts that only warn must still
 * run their one frame.
 */
namespace Brim.Player.Tests;

/// <summary>A copy of the built program in a folder of its own, whose settings file the tests write.</summary>
public sealed class PlayerProgramCopy : IDisposable
{
    /// <summary>
    /// The property initializers run before this body, so Root already has its unique name when
    /// Folder is read.
    /// </summary>
    public PlayerProgramCopy() => BuiltPlayer.CopyTo(Folder);

    public string Root { get; } = Path.Combine(Path.GetTempPath(), "brim-player-copy-" + Guid.NewGuid().ToString("N"));

    public string Folder => Path.Combine(Root, "program");

    /// <summary>Writes the settings file, or removes it when <paramref name="json"/> is null.</summary>
    public void WriteSettings(string? json)
    {
        // The copy is shared between cases, so a null has to delete the file: otherwise a
        // command-line case would start with the previous case's settings. File.Delete accepts a
        // file that is already absent.
        var path = Path.Combine(Folder, PlayerSettings.FileName);
        if (json is null) File.Delete(path);
        else File.WriteAllText(path, json);
    }

    public void Dispose()
    {
        // A folder that cannot be removed because of an IOException is left in the temp directory
        // and does not fail the run.
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
    }
}

/// <summary>The player started as a process with bad command lines and settings: each gives one line and its exit code.</summary>
public sealed class PlayerCommandLineTests(PlayerProgramCopy program) : IClassFixture<PlayerProgramCopy>, IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each case, so each one gets an empty scratch folder, and the
    /// data path inside it does not exist when the player starts.
    /// </summary>
    private readonly string _scratch = Directory.CreateTempSubdirectory("brim-player-cli-").FullName;

    // {data} is a fresh data folder that does not exist yet, {file} an existing file. Nothing listens on port 9.
    [Theory]
    [InlineData(null, "--frames abc", 2, "Brim.Player: --frames takes a number of frames to run, a whole number from 0 up, not 'abc'. See --help.")]
    [InlineData(null, "--frames -1", 2, "Brim.Player: --frames takes a number of frames to run, a whole number from 0 up, not '-1'. See --help.")]
    [InlineData(null, "--fixed-delta 0", 2, "Brim.Player: --fixed-delta takes the seconds each frame lasts, a number greater than 0, not '0'. See --help.")]
    [InlineData(null, "--frames", 2, "Brim.Player: Required argument missing for option: '--frames'. See --help.")]
    [InlineData(null, "--bogus", 2, "Brim.Player: Unrecognized command or argument '--bogus'. See --help.")]
    [InlineData(null, "--scene Bogus", 2, "Brim.Player: There is no built-in scene 'Bogus': use Launch, ScrollListDemo, NucleonDemo, Starter.")]
    [InlineData(null, "--platform Symbian", 2, "Brim.Player: Unknown platform 'Symbian': use Android, iOS or Editor.")]
    [InlineData(null, "--remote-url ftp://127.0.0.1/", 2, "Brim.Player: The resource server 'ftp://127.0.0.1/' is not an http or https address.")]
    [InlineData(null, "--data {file}", 2, "Brim.Player: The data folder '{file}' is a file. Name a folder with --data.")]
    [InlineData(null, "--data {file}/data", 2, "Brim.Player: The data folder '{file}/data' cannot be made: '{file}' is a file. Name a writable folder with --data.")]
    [InlineData(null, "--data /proc/brim-data", 2, "Brim.Player: The data folder '/proc/brim-data' cannot be made: no folder can be made in '/proc'. Name a writable folder with --data.")]
    [InlineData("""{"screenWidth":-5}""", "", 2, "Brim.Player: settings.json: screenWidth must be a number of pixels from 64 to 16384, not -5.")]
    [InlineData("""{"screenHeight":0}""", "", 2, "Brim.Player: settings.json: screenHeight must be a number of pixels from 64 to 16384, not 0.")]
    [InlineData("""{"screenWidth":100000}""", "", 2, "Brim.Player: settings.json: screenWidth must be a number of pixels from 64 to 16384, not 100000.")]
    [InlineData("""[1, 2]""", "", 2, "Brim.Player: {program}/settings.json is not a valid settings file: it does not hold one JSON object.")]
    [InlineData("""{"platfrom":"iOS"}""", "", 0, "Brim.Player: warning: settings.json: there is no setting 'platfrom'; it is ignored.")]
    [InlineData("""{"host":{"RemoteUrI":"http://127.0.0.1:9"},"gromore":{"VideoSecs":1}}""", "", 0,
        "Brim.Player: warning: settings.json: there is no setting 'host.RemoteUrI'; it is ignored.\nBrim.Player: warning: settings.json: there is no setting 'gromore.VideoSecs'; it is ignored.")]
    [InlineData("""{"Platform":"iOS","host":{"remoteUrl":"http://127.0.0.1:9"}}""", "", 0, "")]
    public async Task Each_bad_command_line_or_setting_gives_its_exit_code_and_one_line(string? settings, string arguments, int exitCode, string message)
    {
        // Only Linux is expected to have /proc; elsewhere these cases pass without starting the
        // player.
        if (arguments.Contains("/proc/", StringComparison.Ordinal) && !OperatingSystem.IsLinux()) return;
        var file = Path.Combine(_scratch, "a-file");
        File.WriteAllText(file, "");
        var data = Path.Combine(_scratch, "data");
        // Attribute arguments must be constants, so paths known only at run time stand in them as
        // placeholders. The same replacement is used on the arguments and on the expected message.
        string Fill(string text) => text.Replace("{file}", file).Replace("{data}", data).Replace("{program}", program.Folder);
        program.WriteSettings(settings);
        // Splitting comes before filling in, so a temp path containing a space remains one
        // argument.
        var given = arguments.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(Fill).ToList();
        var args = new List<string> { "--headless" };
        // A default is added only when the case does not name that option itself, so no option is
        // given twice.
        foreach (var (option, value) in new[] { ("--frames", "1"), ("--data", data), ("--remote-url", "http://127.0.0.1:9") })
            if (!given.Contains(option)) args.AddRange([option, value]);
        // The case's own arguments go last: a bare "--frames" then ends the command line and has
        // nothing after it to take as its value.
        args.AddRange(given);

        var (code, output, error) = await BuiltPlayer.RunInAsync(program.Folder, [.. args]);

        // The whole error stream is compared, so an extra line fails the case, and an empty
        // message demands a silent start.
        Assert.Equal(Fill(message), error.TrimEnd('\n'));
        Assert.Equal(exitCode, code);
        if (exitCode == 0) Assert.Contains("Log Player stopped after 1 frames", output);
        // A refused start makes nothing: no data folder, and nothing on standard output.
        else Assert.Equal(("", false), (output, Directory.Exists(data)));
    }

    public void Dispose() => Directory.Delete(_scratch, recursive: true);
}
