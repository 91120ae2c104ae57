/*
 * Runs the static store BrimLocalSave on real files, mostly in the test engine's data folder.
 * Results are checked from two sides: through the store itself, and through SaveFile with the path
 * and password that the store is expected to have used. Settings and path are static and outlive a
 * test, so the store is reset before and after each one, and most tests begin with Init to choose
 * password and file. Log expectations compare the whole engine log, or the part after a remembered
 * count.
 */
using System.Text;
using Brim.Engine;
using Brim.Host.Core;
using Brim.SaveFiles;

namespace Brim.Host.Tests.Core;

public sealed class BrimLocalSaveTests : HostTest
{
    /// <summary>
    /// xUnit makes a new instance for each test and theory row, so each starts without settings
    /// left by another. The test of the state before Init depends on this.
    /// </summary>
    public BrimLocalSaveTests() => BrimLocalSave.Reset();

    /// <summary>
    /// The store is reset before the base class cleans up, so that no path or password of this test
    /// is left in the static state.
    /// </summary>
    public override void Dispose()
    {
        BrimLocalSave.Reset();
        base.Dispose();
    }

    /// <summary>
    /// The full path expected for a name given to Init. An inner slash is kept, so "saves/one"
    /// means a file in a subfolder.
    /// </summary>
    private string InData(string name) => Path.Combine(Engine.DataFolder, name);

    /// <summary>
    /// Built anew at each read, as value tuples that Assert.Equal compares by content. A test that
    /// cares only about later lines keeps the Length first and slices from there.
    /// </summary>
    private (string Message, LogType Type)[] Lines => Engine.Log.Entries.Select(e => (e.Message, e.Type)).ToArray();

    private static SaveFileSettings Aes(string password) => new(SaveFileEncryption.Aes, password);

    [Fact]
    public void Init_without_encryption_still_saves_with_aes_under_its_password_in_the_data_folder()
    {
        // The first argument turns encryption off, yet the checks below expect a file that opens
        // only as AES under "script-pass".
        BrimLocalSave.Init(false, "script-pass", "slot_a");
        BrimLocalSave.Save("hero", "灰林的旅人");
        var loaded = BrimLocalSave.Load<string>("hero");

        var path = InData("slot_a");
        Assert.Equal("灰林的旅人", loaded);
        Assert.DoesNotContain("灰林的旅人", Encoding.UTF8.GetString(File.ReadAllBytes(path)));
        Assert.Equal("灰林的旅人", SaveFile.Load<string>("hero", path, Aes("script-pass")));
        Assert.Throws<SaveFileUnreadableException>(() => SaveFile.Load<string>("hero", path, Aes("guess")));
        // This is the whole log, so the direct SaveFile calls above must not have added a line.
        Assert.Equal(new[] { ("LocalSave 保存数据: hero", LogType.Log), ($"LocalSave 加载数据: hero, Path: {path}", LogType.Log) }, Lines);
    }

    [Fact]
    public void A_save_removes_the_temporary_files_that_killed_saves_left_in_the_data_folder()
    {
        // The default save file is "_data". This name has 32 hexadecimal digits between that and
        // ".tmp"; the second file has none and must survive the save.
        var stale = InData("._data.5f0c9e2a7b6d4c1e8f3a2b1c0d9e8f7a.tmp");
        File.WriteAllText(stale, "half a save");
        File.WriteAllText(InData("._data.tmp"), "not of our naming");

        BrimLocalSave.Save("coins", 3);

        Assert.False(File.Exists(stale));
        Assert.True(File.Exists(InData("._data.tmp")));
        Assert.Equal(3, BrimLocalSave.Load<int>("coins"));
    }

    [Fact]
    public void Before_Init_the_save_file_is_data_under_the_stores_default_password()
    {
        Assert.Null(BrimLocalSave.saveSetting);
        Assert.Equal(InData("_data"), BrimLocalSave.PATH);

        BrimLocalSave.Save("coins", 3);

        // Reading past the store shows which password Save used while saveSetting was null.
        Assert.Equal(3, SaveFile.Load<int>("coins", InData("_data"), Aes(SaveFileSettings.DefaultPassword)));
        Assert.Equal(3, BrimLocalSave.Load<int>("coins"));
    }

    [Fact]
    public void PATH_joins_the_data_folder_and_each_Init_replaces_file_and_password()
    {
        BrimLocalSave.Init(true, "first-pass", "saves/one");
        Assert.Equal(InData("saves/one"), BrimLocalSave.PATH);
        BrimLocalSave.Save("k", 1);

        // PATH must return this path as given, without putting the data folder in front of it.
        var elsewhere = Path.Combine(Engine.Root, "elsewhere", "two");
        BrimLocalSave.Init(true, "second-pass", elsewhere);
        Assert.Equal(elsewhere, BrimLocalSave.PATH);
        BrimLocalSave.Save("k", 2);

        // The second Init redirects later saves only: the first file still holds 1 and still opens
        // with the first password.
        Assert.Equal(1, SaveFile.Load<int>("k", InData("saves/one"), Aes("first-pass")));
        Assert.Equal(2, SaveFile.Load<int>("k", elsewhere, Aes("second-pass")));
        Assert.Empty(Engine.Log.Errors);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_key_never_saved_loads_as_the_default_with_the_missing_key_line(bool fileExists)
    {
        BrimLocalSave.Init(true, "p", "slot");
        if (fileExists) BrimLocalSave.Save("other", 1);
        // With fileExists the save above has already logged a line, so the comparison starts after
        // it.
        var before = Lines.Length;

        Assert.Null(BrimLocalSave.Load<string>("name"));
        Assert.Equal(0, BrimLocalSave.Load<int>("level"));
        Assert.False(BrimLocalSave.Load<bool>("flag"));
        // The overload with a path logs only the missing-key line. Four loads therefore give 2 + 2
        // + 2 + 1 = 7 lines, the same whether the file is missing or just lacks the key.
        Assert.Equal(0, BrimLocalSave.Load<int>("level", InData("slot")));

        var path = InData("slot");
        Assert.Equal(new[]
        {
            ($"LocalSave 加载数据: name, Path: {path}", LogType.Log),
            ("WARNING: BrimLocalSave Key 不存在: name", LogType.Log),
            ($"LocalSave 加载数据: level, Path: {path}", LogType.Log),
            ("WARNING: BrimLocalSave Key 不存在: level", LogType.Log),
            ($"LocalSave 加载数据: flag, Path: {path}", LogType.Log),
            ("WARNING: BrimLocalSave Key 不存在: flag", LogType.Log),
            ("WARNING: BrimLocalSave Key 不存在: level", LogType.Log),
        }, Lines[before..]);
    }

    [Fact]
    public void A_file_written_under_another_password_raises_on_load_and_Load_turns_that_into_its_error_line_and_the_default()
    {
        BrimLocalSave.Init(true, "old-pass", "slot");
        BrimLocalSave.Save("gold", 99);
        // Only the settings change here; the file on disk stays encrypted under "old-pass".
        BrimLocalSave.Init(true, "new-pass", "slot");
        var before = Lines.Length;

        Assert.Throws<SaveFileUnreadableException>(() => SaveFile.Load<int>("gold", BrimLocalSave.PATH, BrimLocalSave.saveSetting));
        Assert.Throws<SaveFileUnreadableException>(() => BrimLocalSave.HasKey("gold"));
        Assert.Equal(0, BrimLocalSave.Load<int>("gold"));
        Assert.Equal(0, BrimLocalSave.Load<int>("gold", BrimLocalSave.PATH));

        var lines = Lines[before..];
        // Load without a path logs its loading line and an error, Load with a path only the error.
        // The two calls that throw log nothing, which makes three.
        Assert.Equal(3, lines.Length);
        Assert.Equal(($"LocalSave 加载数据: gold, Path: {BrimLocalSave.PATH}", LogType.Log), lines[0]);
        foreach (var (message, type) in lines[1..])
        {
            Assert.Equal(LogType.Error, type);
            // The whole error as the run-time renders it: type, message and stack trace.
            Assert.StartsWith("BrimLocalSave Load Exception: Brim.SaveFiles.SaveFileUnreadableException: The save file", message);
            Assert.Contains("   at Brim.SaveFiles.", message);
        }
    }

    /// <summary>
    /// Each name selects a case of the switch below. A name without a case would leave the file
    /// readable, so Save would change it and the comparison of bytes would fail.
    /// </summary>
    public static TheoryData<string> UnopenableFiles => ["other password", "damaged", "not a document"];

    [Theory]
    [MemberData(nameof(UnopenableFiles))]
    public void Save_and_Remove_never_write_over_a_save_file_they_cannot_open(string file)
    {
        BrimLocalSave.Init(true, "player-pass", "slot");
        BrimLocalSave.Save("gold", 99);
        switch (file)
        {
            case "other password": BrimLocalSave.Init(true, "another-pass", "slot"); break;
            // Dropping the last four bytes leaves an incomplete file while the password stays
            // right.
            case "damaged": File.WriteAllBytes(BrimLocalSave.PATH, File.ReadAllBytes(BrimLocalSave.PATH)[..^4]); break;
            // Written through the store itself, so the password fits and only the content is
            // wrong.
            case "not a document": BrimLocalSave.SaveRawString("plain notes, not a key/value document"); break;
        }
        // Taken after the file was spoiled, so that the comparison covers just the two calls
        // below.
        var bytes = File.ReadAllBytes(BrimLocalSave.PATH);
        var before = Lines.Length;

        BrimLocalSave.Save("gold", 0);
        BrimLocalSave.Remove("gold");

        Assert.Equal(bytes, File.ReadAllBytes(BrimLocalSave.PATH));
        var lines = Lines[before..];
        // Both calls must return without throwing, and together they may log no more than the save
        // line and one error.
        Assert.Equal(2, lines.Length);
        Assert.Equal(("LocalSave 保存数据: gold", LogType.Log), lines[0]);
        Assert.Equal(LogType.Error, lines[1].Type);
        Assert.StartsWith("BrimLocalSave Save Exception: Brim.SaveFiles.SaveFileUnreadableException: ", lines[1].Message);
    }

    [Fact]
    public void Save_and_Load_with_a_file_path_use_that_file_and_the_current_settings()
    {
        BrimLocalSave.Init(true, "p", "main");
        var other = Path.Combine(Engine.DataFolder, "other");

        BrimLocalSave.Save("k", 5, other);

        Assert.Equal(5, BrimLocalSave.Load<int>("k", other));
        Assert.Equal(5, SaveFile.Load<int>("k", other, Aes("p")));
        // The path argument replaces PATH for that call, so the file named in Init is not created.
        Assert.False(File.Exists(BrimLocalSave.PATH));
        Assert.Equal(new[] { ("LocalSave 保存数据: k", LogType.Log) }, Lines);
    }

    [Fact]
    public void Remove_deletes_one_key_and_is_silent_when_there_is_nothing_to_remove()
    {
        BrimLocalSave.Init(true, "p", "slot");
        BrimLocalSave.Remove("absent");
        // Removing from a missing file must not create one.
        Assert.False(File.Exists(BrimLocalSave.PATH));

        BrimLocalSave.Save("a", 1);
        BrimLocalSave.Save("b", 2);
        var before = Lines.Length;
        BrimLocalSave.Remove("absent");
        BrimLocalSave.Remove("a");

        // Covers both calls: Remove logs nothing for an absent key, nor for one it deletes.
        Assert.Empty(Lines[before..]);
        Assert.False(BrimLocalSave.HasKey("a"));
        Assert.True(BrimLocalSave.HasKey("b"));
    }

    [Fact]
    public void Raw_reads_and_writes_cover_the_whole_save_file()
    {
        BrimLocalSave.Init(true, "p", "slot");
        BrimLocalSave.Save("a", 1);
        Assert.Equal("""{"a":1}""", BrimLocalSave.LoadRawString());

        BrimLocalSave.SaveRawString("""{"chapter":"序章"}""");
        Assert.Equal("序章", BrimLocalSave.Load<string>("chapter"));
        // The raw text replaced the whole document, so the key saved before it is gone.
        Assert.False(BrimLocalSave.HasKey("a"));

        // The bytes 254 and 255 cannot occur in UTF-8, so a detour through text would change them.
        byte[] bytes = [0, 1, 254, 255];
        BrimLocalSave.SaveRawBytes(bytes);
        Assert.Equal(bytes, BrimLocalSave.LoadRawBytes());

        BrimLocalSave.DeleteData();
        Assert.False(File.Exists(BrimLocalSave.PATH));
        // Without a file HasKey answers false, whereas the raw read throws.
        Assert.False(BrimLocalSave.HasKey("chapter"));
        Assert.Throws<FileNotFoundException>(BrimLocalSave.LoadRawBytes);
        Assert.Empty(Engine.Log.Errors);
    }

    [Fact]
    public void Writing_another_encrypted_file_leaves_the_save_file_and_its_settings_alone()
    {
        BrimLocalSave.Init(true, "main-pass", "main");
        BrimLocalSave.SaveRawString("main content");
        var settings = BrimLocalSave.saveSetting;

        // The arguments are content, file name and password, as the reads below show; content and
        // name merely share a text here.
        BrimLocalSave.SaveRawStringWithKeyAndFile("letter", "letter", "letter-pass");
        BrimLocalSave.SaveRawBytesWithkeyAndFile([7, 8, 9], "blob", "blob-pass");

        // Compares references: the same settings object must still be in place, not an equal one.
        Assert.Same(settings, BrimLocalSave.saveSetting);
        Assert.Equal(InData("main"), BrimLocalSave.PATH);
        Assert.Equal("main content", BrimLocalSave.LoadRawString());
        Assert.Equal("letter", SaveFile.LoadRawString(InData("letter"), Aes("letter-pass")));
        Assert.Equal([7, 8, 9], SaveFile.LoadRawBytes(InData("blob"), Aes("blob-pass")));
        Assert.Throws<SaveFileUnreadableException>(() => SaveFile.LoadRawString(InData("letter"), settings));
    }

    [Fact]
    public void Plain_byte_files_are_written_and_read_unencrypted_with_their_lines()
    {
        var path = InData("plain.bin");
        BrimLocalSave.WriteBytesToPersistentPath("plain.bin", []);
        Assert.Empty(File.ReadAllBytes(path));
        // The second write replaces the empty file. Had it been appended to or left alone, the
        // read below would differ.
        BrimLocalSave.WriteBytesToPersistentPath("plain.bin", [1, 2, 3]);

        Assert.Equal([1, 2, 3], File.ReadAllBytes(path));
        Assert.Equal([1, 2, 3], BrimLocalSave.LoadBytesFromPersistentPath("plain.bin"));
        Assert.Null(BrimLocalSave.LoadBytesFromPersistentPath("missing.bin"));
        Assert.Throws<DirectoryNotFoundException>(() => BrimLocalSave.WriteBytesToPersistentPath("no/such/folder.bin", [1]));

        // The write into a missing folder throws without a line, and the load of a missing file
        // logs its attempt but no completion.
        Assert.Equal(new[]
        {
            ($"保存数据: {path}", LogType.Log),
            ($"保存数据: {path}", LogType.Log),
            ($"尝试加载数据: {path}", LogType.Log),
            ("数据加载完成: data is null: False", LogType.Log),
            ($"尝试加载数据: {InData("missing.bin")}", LogType.Log),
        }, Lines);
    }
}
