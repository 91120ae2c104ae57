/*
 * Checks how user records are created and loaded on top of the encrypted local save.
 * CreateInstance runs the creation hook, while LoadOrCreateLocalData falls back to a fresh record
 * without it. The save layer is static, so it is reset and initialised before each test and reset
 * again afterwards. Several tests compare log lines, because these tell a missing or unreadable
 * record from a loaded one.
 */
using Brim.Engine;
using Brim.Host.Core;
using Newtonsoft.Json;

namespace Brim.Host.Tests.Core;

public sealed class UserDataTests : HostTest
{
    public UserDataTests()
    {
        BrimLocalSave.Reset();
        BrimLocalSave.Init(true, "user-pass", "user_data");
    }

    public override void Dispose()
    {
        BrimLocalSave.Reset();
        base.Dispose();
    }

    public sealed class Profile : UserDataBase
    {
        public string? Name { get; set; }
        public int Level { get; set; }

        /// <summary>
        /// Kept out of the saved text, so the count shows only the hook calls made on this very
        /// instance; a loaded record has 0.
        /// </summary>
        [JsonIgnore]
        public int Hooks { get; private set; }

        public override void OnInstanceCreated() => Hooks++;
    }

    private (string Message, LogType Type)[] Lines => Engine.Log.Entries.Select(e => (e.Message, e.Type)).ToArray();

    [Fact]
    public void CreateInstance_runs_the_creation_hook_exactly_once()
    {
        Assert.Equal(1, UserDataBase.CreateInstance<Profile>().Hooks);
    }

    [Fact]
    public void A_missing_record_is_created_without_the_hook_after_both_missing_lines()
    {
        var profile = UserDataBase.LoadOrCreateLocalData<Profile>("profile");

        Assert.Null(profile.Name);
        Assert.Equal(0, profile.Hooks);
        // The whole log is compared, so any additional line, even one written during set-up, fails
        // the test.
        Assert.Equal(new[]
        {
            ($"LocalSave 加载数据: profile, Path: {BrimLocalSave.PATH}", LogType.Log),
            ("WARNING: BrimLocalSave Key 不存在: profile", LogType.Log),
            ("本地数据加载失败: profile", LogType.Log),
        }, Lines);
    }

    [Fact]
    public void A_saved_record_loads_back_without_the_failure_line()
    {
        BrimLocalSave.Save("profile", new Profile { Name = "灰林", Level = 4 });

        var loaded = UserDataBase.LoadLocalData<Profile>("profile")!;
        var again = UserDataBase.LoadOrCreateLocalData<Profile>("profile");

        Assert.Equal(("灰林", 4), (loaded.Name, loaded.Level));
        Assert.Equal(("灰林", 4, 0), (again.Name, again.Level, again.Hooks));
        Assert.DoesNotContain(Lines, l => l.Message.StartsWith("本地数据加载失败", StringComparison.Ordinal));
    }

    [Fact]
    public void A_record_that_cannot_be_read_counts_as_missing()
    {
        BrimLocalSave.Save("profile", new Profile { Name = "灰林" });
        // Initialising again with another password makes the record just saved under the first one
        // unreadable.
        BrimLocalSave.Init(true, "another-pass", "user_data");

        Assert.Null(UserDataBase.LoadLocalData<Profile>("profile"));
        Assert.Null(UserDataBase.LoadOrCreateLocalData<Profile>("profile").Name);

        // Each of the two loads above tries the record and logs its own error and its own failure
        // line, hence 2 of each.
        Assert.Equal(2, Engine.Log.Errors.Count(e => e.StartsWith("BrimLocalSave Load Exception: ", StringComparison.Ordinal)));
        Assert.Equal(2, Lines.Count(l => l == ("本地数据加载失败: profile", LogType.Log)));
    }
}
