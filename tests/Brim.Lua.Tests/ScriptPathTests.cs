/*
 * Checks how a path given by a script is turned into a file path, or refused, before a bound C#
 * method receives it. The Shelf methods return their argument unchanged, so what a script gets
 * back is exactly what the binding passed in. Tests that need folders call UseFolders first, which
 * creates both and hands them to the environment; a test that skips it sees the environment
 * without folders.
 */
namespace Brim.Lua.Tests;

/// <summary>Paths from scripts, resolved by the environment's folders; C# passes its own.</summary>
public sealed class ScriptPathTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so no case sees files or links left by
    /// another.
    /// </summary>
    private readonly DirectoryInfo _root = Directory.CreateTempSubdirectory("brim-script-paths-");
    private readonly Scripts _scripts = new();

    private string Writable => Path.Combine(_root.FullName, "data");

    private string ReadOnly => Path.Combine(_root.FullName, "packaged");

    [Fact]
    public void Without_folders_every_path_is_refused()
    {
        var error = Assert.Throws<LuaScriptException>(() => _scripts.Run("return Shelf.Where('notes.txt')"));

        Assert.Contains("bad argument to 'Shelf.Where' (#1: scripts have no folder for files here)", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_path_leads_into_the_writable_folder_and_reads_fall_back_on_the_read_only_one()
    {
        // Has to come first, because the next line writes into a folder that this call creates.
        UseFolders();
        File.WriteAllText(Path.Combine(ReadOnly, "shipped.txt"), "");

        // In order: the '.' segment drops out; a read finds the file only in the packaged folder;
        // the same name through Where stays in the data folder, though no file is there; a name
        // found in neither folder also gives the data path; nil stays null.
        Assert.Equal(
            new object?[] { Path.Combine(Writable, "a", "b.txt"), Path.Combine(ReadOnly, "shipped.txt"), Path.Combine(Writable, "shipped.txt"), Path.Combine(Writable, "missing.txt"), null },
            _scripts.Run("return Shelf.Where('a/./b.txt'), Shelf.WhereToRead('shipped.txt'), Shelf.Where('shipped.txt'), Shelf.WhereToRead('missing.txt'), Shelf.Where(nil)"));
        // A direct C# call does not pass through the binding, so even a rooted path arrives
        // untouched.
        Assert.Equal("/etc/hostname", Samples.Shelf.Where("/etc/hostname"));
        Assert.Equal("/etc/hostname", Samples.Shelf.Fetch("/etc/hostname"));
    }

    [Theory]
    [InlineData("../x", "climbs out with '..'")]
    [InlineData("a/../../x", "climbs out with '..'")]
    [InlineData("/etc/hostname", "is rooted")]
    [InlineData("", "names no file")]
    [InlineData(".", "leads outside the data folder")]
    [InlineData("a\0b", "'a\\0b' holds a NUL character")]
    public void A_refused_path_is_a_bad_argument_or_nil_for_a_member_that_fails_with_nil(string path, string reason)
    {
        UseFolders();
        // Passed as a global rather than pasted into the script text, so the NUL character needs
        // no escaping.
        _scripts.Lua.Globals["p"] = path;

        var error = Assert.Throws<LuaScriptException>(() => _scripts.Run("return Shelf.Where(p)"));

        Assert.Contains("bad argument to 'Shelf.Where' (#1: ", error.Message, StringComparison.Ordinal);
        Assert.Contains(reason, error.Message, StringComparison.Ordinal);
        Assert.Equal(new object?[] { null }, _scripts.Run("return Shelf.Perhaps(p)"));
    }

    /// <summary>
    /// Attribute arguments must be constants, but the temporary folders are known only at run time,
    /// hence the {data} and {packaged} marks. The "{data}-other" row guards against a plain prefix
    /// test, which would take a sibling folder for the data folder.
    /// </summary>
    [Theory]
    [InlineData("https://example.org/a?b=../c", "https://example.org/a?b=../c")]
    [InlineData("http://127.0.0.1:8080/x", "http://127.0.0.1:8080/x")]
    [InlineData("{data}/a/b.txt", "{data}/a/b.txt")]
    [InlineData("file://{data}/a%20b.txt", "{data}/a b.txt")]
    [InlineData("{packaged}/shipped.txt", "{packaged}/shipped.txt")]
    [InlineData("{data}/a/../b.txt", null)]
    [InlineData("{data}", null)]
    [InlineData("{data}-other/b.txt", null)]
    [InlineData("/etc/hostname", null)]
    [InlineData("file:///etc/hostname", null)]
    [InlineData("{data}/b\0.txt", null)]
    [InlineData("{data}/out/hostname", null)]
    [InlineData("a/b.txt", null)]
    [InlineData("ftp://example.org/a", null)]
    public void A_request_address_passes_to_a_server_or_names_a_file_in_the_folders_or_reaches_the_member_as_null(string address, string? expected)
    {
        UseFolders();
        File.WriteAllText(Path.Combine(ReadOnly, "shipped.txt"), "");
        // Makes "{data}/out/hostname" lie inside the data folder by its text but outside it once
        // the link is followed, so the expected result is null.
        Directory.CreateSymbolicLink(Path.Combine(Writable, "out"), "/etc");
        _scripts.Lua.Globals["p"] = InFolders(address);

        Assert.Equal(new object?[] { expected is null ? null : InFolders(expected) }, _scripts.Run("return Shelf.Fetch(p)"));
    }

    private string InFolders(string text) => text.Replace("{data}", Writable, StringComparison.Ordinal).Replace("{packaged}", ReadOnly, StringComparison.Ordinal);

    private void UseFolders()
    {
        Directory.CreateDirectory(Writable);
        Directory.CreateDirectory(ReadOnly);
        _scripts.Lua.ScriptFolders = new ScriptFolders(() => Writable, () => ReadOnly);
    }

    /// <summary>
    /// The recursive delete removes the symbolic link itself and does not enter the folder it
    /// points to.
    /// </summary>
    public void Dispose()
    {
        _scripts.Dispose();
        _root.Delete(recursive: true);
    }
}
