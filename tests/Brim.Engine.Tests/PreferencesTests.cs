/*
 * Checks how preferences are stored, reloaded and recovered from a damaged file. Tests set values,
 * optionally call Save, and use Restart to end the running engine and start another on the same
 * data folder, so that later reads come from disk. They also look at the folder itself, to show
 * that saving leaves a single file and that a file which cannot be read is kept under another
 * name.
 */
namespace Brim.Engine.Tests;

public sealed class PreferencesTests : EngineTest
{
    private string PreferencesFile => Path.Combine(Settings.DataFolder, "preferences.json");

    /// <summary>
    /// Sorted by ordinal comparison because Directory.GetFiles promises no order.
    /// </summary>
    private string[] DataFolderFiles() =>
        Directory.GetFiles(Settings.DataFolder).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;

    [Fact]
    public void A_missing_key_reads_as_empty_or_as_the_given_default()
    {
        Assert.Equal("", Preferences.GetString("nothing"));
        Assert.Equal("fallback", Preferences.GetString("nothing", "fallback"));
        Assert.False(Preferences.HasKey("nothing"));

        Preferences.SetInt("number", 3);
        Assert.Equal("", Preferences.GetString("number")); // a number is not a string
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Values_are_kept_in_one_file_in_the_data_folder_written_on_save_and_at_application_end(bool saveExplicitly)
    {
        Preferences.SetString("name", "Ada \"the\" player ✓");
        Preferences.SetInt("level", 12);
        Preferences.SetFloat("volume", 0.75f);

        // Without the explicit save, the values can reach the disk only through the write at
        // application end inside Restart.
        if (saveExplicitly)
        {
            Preferences.Save();
            Assert.Contains("level", File.ReadAllText(PreferencesFile));
        }
        Restart();

        Assert.Equal("Ada \"the\" player ✓", Preferences.GetString("name"));
        Assert.Equal(12, Preferences.GetInt("level"));
        Assert.Equal(0.75f, Preferences.GetFloat("volume"));
        Assert.Equal(["preferences.json"], DataFolderFiles());
    }

    [Fact]
    public void Saving_replaces_the_whole_file_and_leaves_no_temporary_file_behind()
    {
        Preferences.SetString("old", "1");
        Preferences.SetString("kept", "2");
        Preferences.Save();
        // The second save must drop "old" from the file as well. Merging into the existing content
        // would bring the key back after the restart.
        Preferences.DeleteKey("old");
        Preferences.Save();
        Assert.Equal(["preferences.json"], DataFolderFiles());

        Restart();

        Assert.False(Preferences.HasKey("old"));
        Assert.Equal("2", Preferences.GetString("kept"));
        Assert.Equal(["preferences.json"], DataFolderFiles());
    }

    [Fact]
    public void A_corrupt_file_is_moved_aside_untouched_and_preferences_start_empty()
    {
        Preferences.SetString("lost", "value");
        Preferences.Save();
        // JSON cut off in the middle of a string, as an interrupted write could leave it.
        const string garbage = "{\"lost\": \"val";
        File.WriteAllText(PreferencesFile, garbage);

        // Nothing was changed since the last save, so the ending engine must not write its values
        // over the damaged file.
        Restart();

        Assert.Equal("", Preferences.GetString("lost"));
        Assert.Contains(LoggedAs(LogType.Warning), w => w.Message.Contains("unreadable"));
        // Single also shows that starting empty does not create a new preferences file by itself.
        var aside = Assert.Single(Directory.GetFiles(Settings.DataFolder));
        Assert.NotEqual(PreferencesFile, aside);
        Assert.Equal(garbage, File.ReadAllText(aside));

        Preferences.SetString("fresh", "start");
        Restart();

        Assert.Equal("start", Preferences.GetString("fresh"));
        Assert.Equal(garbage, File.ReadAllText(aside));
        // The set-aside file and the newly written preferences.json.
        Assert.Equal(2, Directory.GetFiles(Settings.DataFolder).Length);
    }

    [Fact]
    public void Each_corrupt_file_is_kept_even_when_several_turn_up_in_a_row()
    {
        string[] garbage = ["first garbage", "second garbage", "third garbage"];
        // Every round moves a file aside, so each needs a name not yet taken, or an earlier one
        // would be overwritten.
        foreach (var content in garbage)
        {
            File.WriteAllText(PreferencesFile, content);
            Restart();
        }

        var kept = Directory.GetFiles(Settings.DataFolder).Select(File.ReadAllText).Order(StringComparer.Ordinal);
        // The array is already in ordinal order, so it can be compared directly with the sorted
        // contents.
        Assert.Equal(garbage, kept);
    }
}
