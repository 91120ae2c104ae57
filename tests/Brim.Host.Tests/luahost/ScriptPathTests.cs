/*
 * Runs short Lua calls against a data folder and an outside folder filled with the same files, and
 * checks which paths the host's file members accept. The constructor builds both folders, and the
 * rows of `Members` feed two theories: one expects refusal and no change on disk, the other
 * expects the call to work on the data folder alone. Each row's call reads its path from the Lua
 * global `P`, so that global must be set before the call runs. The remaining tests cover packaged
 * assets and symbolic links that stay inside, lead out or loop.
 */
using Brim.Host.Core;

namespace Brim.Host.Tests.LuaHost;

/// <summary>
/// Every member that takes a file path, called from Lua with names that lead out of the data folder and with a
/// plain name. The folder holds a symbolic link to a folder outside that has the same files, so a followed link
/// would reach them.
/// </summary>
public sealed class ScriptPathTests : HostTest
{
    /// <summary>
    /// As a field initializer this runs before the base constructor, so the bindings are installed
    /// before the folders below are filled; scripts run only later, in the tests.
    /// </summary>
    private readonly HostScripts _scripts = new();
    /// <summary>
    /// The name "../outside/..." used below lands here only when the data folder sits directly
    /// under `Engine.Root`.
    /// </summary>
    private readonly string _outside;

    public ScriptPathTests()
    {
        // The save settings are static and outlive a test, so they are cleared before the rows
        // that call `Init` as well as after them.
        BrimLocalSave.Reset();
        _outside = Path.Combine(Engine.Root, "outside");
        foreach (var folder in new[] { Engine.DataFolder, _outside })
        {
            Directory.CreateDirectory(Path.Combine(folder, "folder"));
            File.WriteAllText(Path.Combine(folder, "inside.txt"), "kept");
            // Different text from inside.txt, so the `Replace` rows can tell whether the content
            // really moved: inside.txt must then read "new".
            File.WriteAllText(Path.Combine(folder, "other.txt"), "new");
            File.WriteAllText(Path.Combine(folder, "folder", "a.txt"), "kept");
        }
        Directory.CreateSymbolicLink(Path.Combine(Engine.DataFolder, "link"), _outside);
    }

    /// <summary>
    /// How a refusal shows itself to the script. It picks the assertion in the refusal theory and
    /// plays no part in the plain-name one.
    /// </summary>
    public enum Road
    {
        /// <summary>The script gets an error naming the refused argument.</summary>
        Error,

        /// <summary>The member gives nothing, as it does for any failure.</summary>
        Nil,
    }

    /// <summary>Each member with a path, as a call on <c>P</c>, the plain name it takes, and what shows it worked.</summary>
    public static TheoryData<string, string, Road, string> Members => new()
    {
        { "BrimLocalSave.WriteBytesToPersistentPath(P, 'new')", "inside.txt", Road.Error, "DataFile.ReadAllText('inside.txt') == 'new'" },
        { "return BrimLocalSave.LoadBytesFromPersistentPath(P)", "inside.txt", Road.Nil, "true" },
        { "BrimLocalSave.SaveRawStringWithKeyAndFile('new', P, 'pass')", "inside.txt", Road.Error, "DataFile.ReadAllText('inside.txt') ~= 'kept'" },
        { "BrimLocalSave.SaveRawBytesWithkeyAndFile('new', P, 'pass')", "inside.txt", Road.Error, "DataFile.ReadAllText('inside.txt') ~= 'kept'" },
        { "BrimLocalSave.Init(true, 'pass', P); BrimLocalSave.SaveRawString('new')", "inside.txt", Road.Error, "BrimLocalSave.LoadRawString() == 'new'" },
        { "BrimLocalSave.Init(true, 'pass', P); BrimLocalSave.DeleteData()", "inside.txt", Road.Error, "not DataFile.Exists('inside.txt')" },
        { "LuaInterface.DeleteFile(P)", "inside.txt", Road.Error, "not DataFile.Exists('inside.txt')" },
        { "LuaInterface.MoveFile(P, 'moved.txt')", "inside.txt", Road.Error, "DataFile.Exists('moved.txt')" },
        { "LuaInterface.MoveFile('inside.txt', P)", "new.txt", Road.Error, "DataFile.Exists('new.txt')" },
        { "BrimUtils.DirectoryCopy(P, 'copy', true)", "folder", Road.Error, "DataFile.ReadAllText('copy/a.txt') == 'kept'" },
        { "BrimUtils.DirectoryCopy('folder', P, true)", "copy", Road.Error, "DataFile.ReadAllText('copy/a.txt') == 'kept'" },
        { "return BrimUtils.GetMD5HashFromFile(P)", "inside.txt", Road.Error, "BrimUtils.GetMD5HashFromFile('inside.txt') == '" + KeptMd5 + "'" },
        { "return DataFile.Exists(P)", "inside.txt", Road.Error, "DataFile.Exists('inside.txt')" },
        { "return DataFile.ReadAllText(P)", "inside.txt", Road.Error, "true" },
        { "DataFile.WriteAllText(P, 'new')", "inside.txt", Road.Error, "DataFile.ReadAllText('inside.txt') == 'new'" },
        { "DataFile.AppendAllText(P, '+')", "inside.txt", Road.Error, "DataFile.ReadAllText('inside.txt') == 'kept+'" },
        { "return DataFile.ReadAllLines(P)", "inside.txt", Road.Error, "DataFile.ReadAllLines('inside.txt')[1] == 'kept'" },
        { "DataFile.WriteAllLines(P, { 'new' })", "inside.txt", Road.Error, "DataFile.ReadAllLines('inside.txt')[1] == 'new'" },
        { "DataFile.AppendAllLines(P, { '+' })", "inside.txt", Road.Error, "DataFile.ReadAllLines('inside.txt')[1] == 'kept+'" },
        { "return DataFile.ReadAllBytes(P)", "inside.txt", Road.Error, "true" },
        { "DataFile.WriteAllBytes(P, 'new')", "inside.txt", Road.Error, "DataFile.ReadAllText('inside.txt') == 'new'" },
        { "DataFile.Copy(P, 'copy.txt')", "inside.txt", Road.Error, "DataFile.ReadAllText('copy.txt') == 'kept'" },
        { "DataFile.Copy('inside.txt', P, true)", "copy.txt", Road.Error, "DataFile.ReadAllText('copy.txt') == 'kept'" },
        { "DataFile.Move(P, 'moved.txt')", "inside.txt", Road.Error, "DataFile.Exists('moved.txt')" },
        { "DataFile.Move('inside.txt', P, true)", "new.txt", Road.Error, "DataFile.Exists('new.txt')" },
        { "DataFile.Replace('other.txt', P, nil)", "inside.txt", Road.Error, "DataFile.ReadAllText('inside.txt') == 'new'" },
        { "DataFile.Replace('other.txt', 'inside.txt', P)", "backup.txt", Road.Error, "DataFile.ReadAllText('backup.txt') == 'kept'" },
        { "DataFile.Delete(P)", "inside.txt", Road.Error, "not DataFile.Exists('inside.txt')" },
        { "DataFile.Create(P)", "inside.txt", Road.Error, "DataFile.ReadAllText('inside.txt') == ''" },
        { "return DataFile.GetCreationTime(P)", "inside.txt", Road.Error, "true" },
        { "return DataFile.GetLastWriteTime(P)", "inside.txt", Road.Error, "true" },
        { "return DataFile.GetLastAccessTime(P)", "inside.txt", Road.Error, "true" },
        { "DataFile.SetLastWriteTime(P, DataFile.GetLastWriteTime('folder/a.txt'))", "inside.txt", Road.Error, "true" },
        { "return DataFile.GetAttributes(P)", "inside.txt", Road.Error, "true" },
        { "DataFile.SetAttributes(P, DataFile.GetAttributes('folder/a.txt'))", "inside.txt", Road.Error, "true" },
    };

    /// <summary>
    /// The hash expected for inside.txt as the constructor writes it; changing the text "kept"
    /// there means changing this value too.
    /// </summary>
    private const string KeptMd5 = "4d8b6084f3d167b76cac66a22a91be02";

    [Theory]
    [MemberData(nameof(Members))]
    public void A_name_that_leads_out_of_the_data_folder_is_refused_and_reaches_nothing(string call, string name, Road road, string worked)
    {
        _ = worked;
        // For "inside.txt" these are a step up through the parent, an absolute path, a name with a
        // NUL inside, and a path through the link. The NUL name ends in ".png", but code that
        // stops at the NUL would open inside.txt.
        var refused = new[]
        {
            "../outside/" + name,
            Path.Combine(_outside, name),
            name + "\0.png",
            "link/" + name,
        };
        // Taken once for the four names: they run in turn on the same folders without a rebuild,
        // so a change made by one of them shows in the final comparison.
        var before = Snapshot();

        foreach (var path in refused)
        {
            // Passing the path as a value, not as script text, spares it Lua's quoting and
            // escapes, so backslashes and the NUL arrive unchanged.
            _scripts.Lua.Globals["P"] = path;
            if (road == Road.Nil)
            {
                Assert.Null(_scripts.Run(call)[0]);
            }
            else
            {
                // `Failure` already fails when nothing is raised. The text check then separates a
                // refused argument from other errors, such as a missing file.
                var message = _scripts.Failure(call);
                Assert.Contains("bad argument to", message, StringComparison.Ordinal);
            }
        }

        Assert.Equal(before, Snapshot());
    }

    /// <summary>
    /// xUnit builds a new instance for each row, so every call starts from the constructor's files.
    /// With `AppendAllText(P, '+')` and "inside.txt", the file goes from "kept" to "kept+", which
    /// is what `worked` tests.
    /// </summary>
    [Theory]
    [MemberData(nameof(Members))]
    public void A_plain_name_is_a_file_of_the_data_folder(string call, string name, Road road, string worked)
    {
        _ = road;
        var outsideBefore = Snapshot(_outside);
        _scripts.Lua.Globals["P"] = name;

        var result = _scripts.Run(call);

        // Calls without a return may give an empty array, so the first result is read only for the
        // others. For reading rows whose `worked` is just "true", this shows that something came
        // back.
        if (call.StartsWith("return ", StringComparison.Ordinal)) Assert.NotNull(result[0]);
        // Runs in the same environment after the call, because `LoadRawString` depends on the file
        // and password that the row gave to `Init`.
        Assert.Equal(true, _scripts.Eval(worked));
        Assert.Equal(outsideBefore, Snapshot(_outside));
    }

    [Fact]
    public void Reads_also_find_the_packaged_assets_but_writes_stay_in_the_data_folder()
    {
        File.WriteAllText(Path.Combine(Engine.PackagedAssetsFolder, "shipped.txt"), "shipped");
        Directory.CreateSymbolicLink(Path.Combine(Engine.PackagedAssetsFolder, "link"), _outside);

        // These reads must precede the write below, which puts a second shipped.txt in the data
        // folder; until then the name exists only among the packaged assets.
        Assert.Equal(new object?[] { "shipped", true, "8407efe4e76e884909955a5e7293661e" },
            _scripts.Run("return DataFile.ReadAllText('shipped.txt'), DataFile.Exists('shipped.txt'), BrimUtils.GetMD5HashFromFile('shipped.txt')"));
        _scripts.Run("DataFile.WriteAllText('shipped.txt', 'changed')");

        Assert.Equal("shipped", File.ReadAllText(Path.Combine(Engine.PackagedAssetsFolder, "shipped.txt")));
        Assert.Equal("changed", File.ReadAllText(Path.Combine(Engine.DataFolder, "shipped.txt")));
        // Both folders now hold a "link" to the outside folder, so neither the data folder nor the
        // packaged one may serve this name.
        Assert.Contains("bad argument to", _scripts.Failure("DataFile.ReadAllText('link/inside.txt')"), StringComparison.Ordinal);
        Assert.Null(_scripts.Eval("BrimLocalSave.LoadBytesFromPersistentPath('missing-here.txt')"));
    }

    [Fact]
    public void Links_that_stay_inside_and_the_hosts_own_absolute_paths_still_work()
    {
        Directory.CreateSymbolicLink(Path.Combine(Engine.DataFolder, "alias"), Path.Combine(Engine.DataFolder, "folder"));
        // A relative target is resolved from the folder holding the link, so this one goes into
        // "folder", back up, and ends at inside.txt. A ".." in a target is accepted when the
        // result stays inside.
        File.CreateSymbolicLink(Path.Combine(Engine.DataFolder, "climb"), "folder/../inside.txt");

        Assert.Equal(new object?[] { "kept", "kept" }, _scripts.Run("return DataFile.ReadAllText('alias/a.txt'), DataFile.ReadAllText('climb')"));
        // The host's code passes its own absolute paths, which no script chooses.
        Assert.Equal(BrimUtils.GetMD5HashFromFile(Path.Combine(Engine.DataFolder, "inside.txt")), BrimUtils.GetMD5HashFromFile(Path.Combine(_outside, "inside.txt")));
    }

    [Fact]
    public void A_link_that_leads_out_later_on_the_way_or_loops_is_refused()
    {
        // The target looks local, but its path crosses "link" and ends outside, so checking only
        // the first hop would miss it.
        File.CreateSymbolicLink(Path.Combine(Engine.DataFolder, "hop"), "folder/../link/inside.txt");
        // The target does not exist yet, so a check for existing files finds nothing there, while
        // a write through the link would create it.
        File.CreateSymbolicLink(Path.Combine(Engine.DataFolder, "dangling"), Path.Combine(_outside, "created.txt"));
        File.CreateSymbolicLink(Path.Combine(Engine.DataFolder, "loop"), "loop");

        Assert.Contains("bad argument to", _scripts.Failure("DataFile.ReadAllText('hop')"), StringComparison.Ordinal);
        Assert.Contains("bad argument to", _scripts.Failure("DataFile.WriteAllText('dangling', 'x')"), StringComparison.Ordinal);
        Assert.Contains("bad argument to", _scripts.Failure("DataFile.WriteAllText('loop', 'x')"), StringComparison.Ordinal);
        // An error alone would not prove this: the refusal has to come before the file is opened
        // for writing.
        Assert.False(File.Exists(Path.Combine(_outside, "created.txt")));
    }

    /// <summary>Every file under the two folders with its content, links not followed.</summary>
    private string Snapshot() => Snapshot(Engine.DataFolder) + "\n" + Snapshot(_outside);

    /// <summary>
    /// Gives one line per entry, such as a path followed by "=kept@", the write time and the
    /// attributes; folders give only their path. Ordinal sorting makes the text independent of
    /// enumeration order. Setting `AttributesToSkip` replaces the default, so hidden and system
    /// files are included. Access time is left out, since reading the files here can change it.
    /// </summary>
    private static string Snapshot(string folder) =>
        string.Join("\n", new DirectoryInfo(folder)
            .EnumerateFileSystemInfos("*", new EnumerationOptions { RecurseSubdirectories = true, AttributesToSkip = FileAttributes.ReparsePoint })
            .OrderBy(f => f.FullName, StringComparer.Ordinal)
            .Select(f => f is FileInfo file ? $"{f.FullName}={File.ReadAllText(file.FullName)}@{file.LastWriteTimeUtc.Ticks}:{file.Attributes}" : f.FullName));

    public override void Dispose()
    {
        _scripts.Dispose();
        // Without this, a file name and password set by an `Init` row would carry over into later
        // tests.
        BrimLocalSave.Reset();
        base.Dispose();
    }
}
