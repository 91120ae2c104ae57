namespace Brim.Lua.Tests;

/// <summary>Paths from scripts, resolved by the environment's folders; C# passes its own.</summary>
public sealed class ScriptPathTests : IDisposable
{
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
        UseFolders();
        File.WriteAllText(Path.Combine(ReadOnly, "shipped.txt"), "");

        Assert.Equal(
            new object?[] { Path.Combine(Writable, "a", "b.txt"), Path.Combine(ReadOnly, "shipped.txt"), Path.Combine(Writable, "shipped.txt"), Path.Combine(Writable, "missing.txt"), null },
            _scripts.Run("return Shelf.Where('a/./b.txt'), Shelf.WhereToRead('shipped.txt'), Shelf.Where('shipped.txt'), Shelf.WhereToRead('missing.txt'), Shelf.Where(nil)"));
        Assert.Equal("/etc/hostname", Samples.Shelf.Where("/etc/hostname"));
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
        _scripts.Lua.Globals["p"] = path;

        var error = Assert.Throws<LuaScriptException>(() => _scripts.Run("return Shelf.Where(p)"));

        Assert.Contains("bad argument to 'Shelf.Where' (#1: ", error.Message, StringComparison.Ordinal);
        Assert.Contains(reason, error.Message, StringComparison.Ordinal);
        Assert.Equal(new object?[] { null }, _scripts.Run("return Shelf.Perhaps(p)"));
    }

    private void UseFolders()
    {
        Directory.CreateDirectory(Writable);
        Directory.CreateDirectory(ReadOnly);
        _scripts.Lua.ScriptFolders = new ScriptFolders(() => Writable, () => ReadOnly);
    }

    public void Dispose()
    {
        _scripts.Dispose();
        _root.Delete(recursive: true);
    }
}
