/*
 * Exercises the encrypted save file end to end, from typed keys and raw content to refused files
 * and interrupted writes. Each test writes to one path, Slot, in its own temporary folder, then
 * reads it back through SaveFile or compares the bytes on disk. The two theories over named
 * operations take their cases from the static data methods and go through Run, which turns a name
 * into a call. The hook AtomicFile.BeforeReplace and the default password are static, so a test
 * that changes either must put it back.
 */
using System.Text;

namespace Brim.SaveFiles.Tests;

public sealed class SaveFileTests : IDisposable
{
    /// <summary>
    /// Differs from Other only in its password, so a file written with Other is intact and still
    /// can't be opened with this one.
    /// </summary>
    private static readonly SaveFileSettings Player = new(SaveFileEncryption.Aes, "player-pass");
    private static readonly SaveFileSettings Other = new(SaveFileEncryption.Aes, "other-pass");

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so theory rows don't see each
    /// other's files either.
    /// </summary>
    private readonly SaveFolder _folder = new();

    /// <summary>
    /// Only a path: no file is there until a test writes one, which the missing-file checks rely
    /// on.
    /// </summary>
    private string Slot => _folder.File("slot");

    public sealed record Progress(int Chapter, List<string> Seen);

    public void Dispose()
    {
        // The hook outlives the instance, so it is cleared here too, in case a test fails before
        // its own reset; otherwise it would throw in later tests' saves.
        AtomicFile.BeforeReplace = null;
        _folder.Dispose();
    }

    [Fact]
    public void Typed_values_round_trip_and_each_save_keeps_the_other_keys()
    {
        SaveFile.Save("name", "灰林", Slot, Player);
        SaveFile.Save("level", 7, Slot, Player);
        SaveFile.Save("gold", long.MaxValue, Slot, Player);
        SaveFile.Save("ratio", 0.1, Slot, Player);
        SaveFile.Save("flag", true, Slot, Player);
        SaveFile.Save("progress", new Progress(3, ["intro", "well"]), Slot, Player);
        // A stored null is not a missing key: KeyExists is true for it and Load returns null,
        // where an absent key makes Load throw.
        SaveFile.Save<string?>("nothing", null, Slot, Player);
        SaveFile.Save("level", 8, Slot, Player);

        Assert.Equal("灰林", SaveFile.Load<string>("name", Slot, Player));
        Assert.Equal(8, SaveFile.Load<int>("level", Slot, Player));
        Assert.Equal(long.MaxValue, SaveFile.Load<long>("gold", Slot, Player));
        Assert.Equal(0.1, SaveFile.Load<double>("ratio", Slot, Player));
        Assert.True(SaveFile.Load<bool>("flag", Slot, Player));
        // Compared member by member, because a record's equality compares its List by reference
        // and a loaded list is a new object.
        var progress = SaveFile.Load<Progress>("progress", Slot, Player)!;
        Assert.Equal(3, progress.Chapter);
        Assert.Equal(["intro", "well"], progress.Seen);
        Assert.True(SaveFile.KeyExists("nothing", Slot, Player));
        Assert.Null(SaveFile.Load<string>("nothing", Slot, Player));
        Assert.False(SaveFile.KeyExists("missing", Slot, Player));
    }

    [Fact]
    public void Rewriting_one_key_keeps_every_other_value_exactly_as_written()
    {
        // These 27 significant digits exceed what a double can hold, so passing through one during
        // a rewrite would show. The date-like string below likewise catches a JSON reader that
        // turns such text into a date and writes it back differently.
        SaveFile.Save("money", 1.23456789012345678901234567m, Slot, Player);
        SaveFile.Save("when", "2024-01-02T03:04:05", Slot, Player);
        SaveFile.Save("other", 1, Slot, Player);
        SaveFile.Save("other", 2, Slot, Player);

        Assert.Equal(1.23456789012345678901234567m, SaveFile.Load<decimal>("money", Slot, Player));
        Assert.Equal("2024-01-02T03:04:05", SaveFile.Load<string>("when", Slot, Player));
        // The exact text also pins the layout: no added whitespace, and the rewritten key keeps
        // its place.
        Assert.Equal("""{"money":1.23456789012345678901234567,"when":"2024-01-02T03:04:05","other":2}""", SaveFile.LoadRawString(Slot, Player));
    }

    [Fact]
    public void Raw_content_replaces_the_whole_file_and_reads_back_as_given()
    {
        SaveFile.Save("old", 1, Slot, Player);
        // All 256 byte values are not valid UTF-8 together, so any detour through text would alter
        // them.
        var binary = Enumerable.Range(0, 256).Select(i => (byte)i).ToArray();
        SaveFile.SaveRaw(binary, Slot, Player);
        Assert.Equal(binary, SaveFile.LoadRawBytes(Slot, Player));

        SaveFile.SaveRaw("""{"chapter":"第二章","count":2}""", Slot, Player);
        Assert.Equal("""{"chapter":"第二章","count":2}""", SaveFile.LoadRawString(Slot, Player));
        Assert.Equal("第二章", SaveFile.Load<string>("chapter", Slot, Player));
        Assert.False(SaveFile.KeyExists("old", Slot, Player));

        // With a repeated key the last value counts, and the next keyed save writes the key once:
        // count 1 and 2 become a single 2.
        SaveFile.SaveRaw("""{"count":1,"count":2}""", Slot, Player);
        Assert.Equal(2, SaveFile.Load<int>("count", Slot, Player));
        SaveFile.Save("other", 0, Slot, Player);
        Assert.Equal("""{"count":2,"other":0}""", SaveFile.LoadRawString(Slot, Player));
    }

    [Fact]
    public void Content_is_never_on_disk_in_the_clear_and_every_write_looks_different()
    {
        const string secret = "the-secret-ending";
        SaveFile.SaveRaw(secret, Slot, Player);
        var first = File.ReadAllBytes(Slot);
        SaveFile.SaveRaw(secret, Slot, Player);
        var second = File.ReadAllBytes(Slot);
        SaveFile.SaveRaw(secret, _folder.File("twin"), Player);
        var twin = File.ReadAllBytes(_folder.File("twin"));

        // The secret is plain ASCII, so it would survive this decoding even among invalid bytes.
        Assert.DoesNotContain(secret, Encoding.UTF8.GetString(first));
        // Content, password and path are the same for both writes, so the difference must come
        // from something chosen anew per write.
        Assert.NotEqual(first, second);
        Assert.NotEqual(first, twin);
        Assert.Equal(secret, SaveFile.LoadRawString(Slot, Player));
    }

    [Fact]
    public void Calls_without_settings_use_the_default_password_setting()
    {
        // Kept so that the finally block can restore the process-wide default even when an
        // assertion fails.
        var shipped = SaveFileSettings.DefaultPassword;
        try
        {
            SaveFileSettings.DefaultPassword = "deployment-pass";
            SaveFile.Save("k", 5, Slot);

            Assert.Equal(5, SaveFile.Load<int>("k", Slot, new SaveFileSettings(SaveFileEncryption.Aes, "deployment-pass")));
            // Failing with the earlier default shows that the save really used the password set
            // above.
            Assert.Throws<SaveFileUnreadableException>(() => SaveFile.Load<int>("k", Slot, new SaveFileSettings(SaveFileEncryption.Aes, shipped)));
        }
        finally
        {
            SaveFileSettings.DefaultPassword = shipped;
        }
    }

    [Fact]
    public void Missing_files_and_keys()
    {
        Assert.False(SaveFile.KeyExists("k", Slot, Player));
        Assert.Throws<FileNotFoundException>(() => SaveFile.Load<int>("k", Slot, Player));
        Assert.Throws<FileNotFoundException>(() => SaveFile.LoadRawBytes(Slot, Player));
        // Deleting from a missing file, or deleting the file itself, does nothing: it neither
        // throws nor creates the file.
        SaveFile.DeleteKey("k", Slot, Player);
        SaveFile.DeleteFile(Slot);
        Assert.False(File.Exists(Slot));

        SaveFile.Save("a", 1, Slot, Player);
        SaveFile.Save("b", 2, Slot, Player);
        Assert.Throws<KeyNotFoundException>(() => SaveFile.Load<int>("c", Slot, Player));
        var before = File.ReadAllBytes(Slot);
        SaveFile.DeleteKey("c", Slot, Player);
        // Every write yields different bytes, so equal bytes prove that deleting an absent key
        // wrote nothing at all.
        Assert.Equal(before, File.ReadAllBytes(Slot));

        SaveFile.DeleteKey("a", Slot, Player);
        Assert.False(SaveFile.KeyExists("a", Slot, Player));
        Assert.Equal(2, SaveFile.Load<int>("b", Slot, Player));

        SaveFile.DeleteFile(Slot);
        Assert.False(File.Exists(Slot));
    }

    [Fact]
    public void A_save_into_a_new_folder_creates_it()
    {
        // "one" is the save file itself; the folder "slots" is what doesn't exist yet.
        var nested = Path.Combine(_folder.Path, "slots", "one");
        SaveFile.Save("k", 1, nested, Player);
        Assert.Equal(1, SaveFile.Load<int>("k", nested, Player));
    }

    /// <summary>
    /// Pairs 4 kinds of file with 6 operations, 24 cases; the raw reads belong here because they
    /// need to open the file as well.
    /// </summary>
    public static TheoryData<string, string> UnopenableFilesAndOperations()
    {
        var data = new TheoryData<string, string>();
        foreach (var file in new[] { "other password", "not a save file", "cut short", "tag byte flipped" })
        foreach (var operation in new[] { "KeyExists", "Load", "Save", "DeleteKey", "LoadRawBytes", "LoadRawString" })
            data.Add(file, operation);
        return data;
    }

    [Theory]
    [MemberData(nameof(UnopenableFilesAndOperations))]
    public void A_file_that_cannot_be_opened_raises_and_is_left_untouched(string file, string operation)
    {
        // Only the "other password" case is left as saved; the others start from a good Player
        // file and are damaged below.
        SaveFile.Save("progress", 41, Slot, file == "other password" ? Other : Player);
        var bytes = File.ReadAllBytes(Slot);
        switch (file)
        {
            case "not a save file": bytes = Encoding.UTF8.GetBytes("""{"progress":41}"""); break;
            case "cut short": bytes = bytes[..^1]; break;
            case "tag byte flipped": bytes[^1] ^= 0x01; break;
        }
        File.WriteAllBytes(Slot, bytes);

        Assert.Throws<SaveFileUnreadableException>(() => Run(operation, Player));
        // Matters most for Save and DeleteKey: treating an unreadable file as empty would
        // overwrite a save that the right password could still open.
        Assert.Equal(bytes, File.ReadAllBytes(Slot));
    }

    /// <summary>
    /// Pairs 5 contents with 4 keyed operations, 20 cases. Raw reads are left out because they
    /// succeed on such content.
    /// </summary>
    public static TheoryData<string, string> NonDocumentsAndOperations()
    {
        var data = new TheoryData<string, string>();
        foreach (var content in new[] { "", "not json", "[1,2]", "\"text\"", """{"a":1} trailing""" })
        foreach (var operation in new[] { "KeyExists", "Load", "Save", "DeleteKey" })
            data.Add(content, operation);
        return data;
    }

    [Theory]
    [MemberData(nameof(NonDocumentsAndOperations))]
    public void Keyed_calls_on_content_that_is_not_a_document_raise_and_leave_it_untouched(string content, string operation)
    {
        // Properly encrypted, so the file opens and the failure can only come from its content,
        // which is not a single JSON object.
        SaveFile.SaveRaw(content, Slot, Player);
        var bytes = File.ReadAllBytes(Slot);

        Assert.Throws<SaveFileUnreadableException>(() => Run(operation, Player));
        Assert.Equal(bytes, File.ReadAllBytes(Slot));
        Assert.Equal(content, SaveFile.LoadRawString(Slot, Player));
    }

    /// <summary>
    /// One offset per region of the file: the labels put the salt at 5 to 20, the nonce at 21 to 32
    /// and the ciphertext from 33.
    /// </summary>
    [Theory]
    [InlineData(0)] // magic
    [InlineData(4)] // format version
    [InlineData(5)] // salt
    [InlineData(21)] // nonce
    [InlineData(33)] // ciphertext
    [InlineData(-1)] // tag
    public void Any_changed_byte_is_detected(int offset)
    {
        SaveFile.Save("progress", 41, Slot, Player);
        var bytes = File.ReadAllBytes(Slot);
        // A negative offset counts from the end, so -1 is the last byte. XOR with a nonzero mask
        // always changes the byte.
        bytes[offset >= 0 ? offset : bytes.Length + offset] ^= 0x40;
        File.WriteAllBytes(Slot, bytes);

        Assert.Throws<SaveFileUnreadableException>(() => SaveFile.Load<int>("progress", Slot, Player));
    }

    /// <summary>
    /// Zero or positive values are the length kept, negative ones the bytes cut off the end: 0
    /// leaves an empty file, 20 stops one byte short of the salt's end, -1 loses only the last
    /// byte.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(20)]
    [InlineData(48)]
    [InlineData(-1)]
    [InlineData(-16)]
    public void A_truncated_file_is_detected(int length)
    {
        SaveFile.Save("progress", 41, Slot, Player);
        var bytes = File.ReadAllBytes(Slot);
        File.WriteAllBytes(Slot, bytes[..(length >= 0 ? length : bytes.Length + length)]);

        Assert.Throws<SaveFileUnreadableException>(() => SaveFile.Load<int>("progress", Slot, Player));
    }

    [Fact]
    public void A_write_killed_before_the_replace_leaves_the_old_save_whole()
    {
        SaveFile.Save("progress", 1, Slot, Player);
        var before = File.ReadAllBytes(Slot);
        // Runs once the temporary file is complete and before it takes the slot's place; throwing
        // here stands for the process dying at that moment.
        AtomicFile.BeforeReplace = temp =>
        {
            // The complete new save already exists beside the old one, which is still the file in place.
            Assert.Equal(2, SaveFile.Load<int>("progress", temp, Player));
            Assert.Equal(before, File.ReadAllBytes(Slot));
            throw new IOException("killed");
        };

        // A failed assertion inside the hook is not an IOException, so it fails the test here too.
        Assert.Throws<IOException>(() => SaveFile.Save("progress", 2, Slot, Player));

        AtomicFile.BeforeReplace = null;
        Assert.Equal(before, File.ReadAllBytes(Slot));
        Assert.Equal(1, SaveFile.Load<int>("progress", Slot, Player));
        // The failed write also removed its own temporary file.
        Assert.Equal(["slot"], Directory.GetFiles(_folder.Path).Select(Path.GetFileName));
        SaveFile.Save("progress", 3, Slot, Player);
        Assert.Equal(3, SaveFile.Load<int>("progress", Slot, Player));
    }

    [Fact]
    public void Temporary_files_a_killed_write_left_are_removed_when_the_folder_is_next_written_and_nothing_else_is()
    {
        // A leftover's name is a dot, the target's name, a dot, 32 lowercase hex digits and
        // ".tmp". One of these belongs to another file than the slot, since the sweep covers the
        // whole folder.
        string[] stale = ["._data.0123456789abcdef0123456789abcdef.tmp", ".slot.ffffffffffffffffffffffffffffffff.tmp"];
        // Near misses that must survive: no id, a short id, no leading dot, uppercase digits, an
        // ordinary .tmp file and a data file.
        string[] kept = ["._data.tmp", "._data.0123.tmp", "_data.0123456789abcdef0123456789abcdef.tmp", "._data.0123456789ABCDEF0123456789ABCDEF.tmp", "notes.tmp", "_data"];
        foreach (var name in stale.Concat(kept)) File.WriteAllText(_folder.File(name), "left");

        SaveFile.Save("progress", 1, Slot, Player);

        // Both sides are sorted because Directory.GetFiles promises no order.
        Assert.Equal(kept.Append("slot").Order(StringComparer.Ordinal), Directory.GetFiles(_folder.Path).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.Equal(1, SaveFile.Load<int>("progress", Slot, Player));
    }

    [Fact]
    public void A_sweep_never_takes_a_temporary_file_that_a_write_of_this_process_holds()
    {
        using var held = TemporaryFile.Beside(Slot);
        File.WriteAllText(held.Path, "being written");

        TemporaryFile.RemoveStale(_folder.Path);

        Assert.True(File.Exists(held.Path));
        // Ends the hold and deletes the file; the using declaration disposes it again at the end,
        // so a second Dispose must be harmless.
        held.Dispose();
        Assert.False(File.Exists(held.Path));
    }

    /// <summary>
    /// Operations go by name so that theory rows stay plain strings. An unknown name throws a
    /// different exception than the tests expect, so a misspelled row fails instead of passing.
    /// </summary>
    private void Run(string operation, SaveFileSettings settings)
    {
        switch (operation)
        {
            case "KeyExists": SaveFile.KeyExists("progress", Slot, settings); break;
            case "Load": SaveFile.Load<int>("progress", Slot, settings); break;
            case "Save": SaveFile.Save("progress", 42, Slot, settings); break;
            case "DeleteKey": SaveFile.DeleteKey("progress", Slot, settings); break;
            case "LoadRawBytes": SaveFile.LoadRawBytes(Slot, settings); break;
            case "LoadRawString": SaveFile.LoadRawString(Slot, settings); break;
            default: throw new ArgumentOutOfRangeException(nameof(operation), operation, null);
        }
    }
}
