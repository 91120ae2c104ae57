/*
 * Tests the static helpers of BrimUtils: timestamps on a fixed UTC+8 scale, calendar days, text
 * width, JSON, preferences, platform checks, folder copies, file hashes, shuffles and comparisons.
 * Time tests put a FixedClock into the static BrimUtils.WallClock, and Dispose brings the system
 * clock back. File tests build their folders under the engine's root. Platform and language tests
 * stop the engine they were given and start one with other settings, because the helpers answer
 * for the running engine.
 */
using System.Globalization;
using Brim.Engine;
using Brim.Host.Core;
using Brim.Testing;

namespace Brim.Host.Tests.Core;

public sealed class BrimUtilsTests : HostTest
{
    /// <summary>A device clock stopped at one instant, in a chosen zone.</summary>
    private sealed class FixedClock(DateTimeOffset utcNow, TimeZoneInfo zone) : TimeProvider
    {
        /// <summary>
        /// TimeProvider works out local time from this and LocalTimeZone, so overriding the two is
        /// enough to fix both UTC and local time.
        /// </summary>
        public override DateTimeOffset GetUtcNow() => utcNow;

        public override TimeZoneInfo LocalTimeZone => zone;
    }

    /// <summary>
    /// Has public fields, which the JSON tests expect to be read and written under these exact
    /// names. It defines no equality of its own, so two records with equal contents are still
    /// different elements.
    /// </summary>
    private sealed class Rec
    {
        public string? name;
        public int count;
        public Rec? child;
    }

    /// <summary>
    /// WallClock is static, so a stopped clock would carry over into later tests.
    /// </summary>
    public override void Dispose()
    {
        BrimUtils.WallClock = TimeProvider.System;
        base.Dispose();
    }

    /// <summary>
    /// The F digits are optional, so readings with and without a fraction both parse. The result
    /// carries no zone mark.
    /// </summary>
    private static DateTime Reading(string text) =>
        DateTime.ParseExact(text, "yyyy-MM-dd HH:mm:ss.FFFFFFF", CultureInfo.InvariantCulture);

    /// <summary>
    /// The zone has no daylight saving rules, so its offset is the same at any instant. The format
    /// builds ids such as UTC+9.5, UTC-5 and UTC+0.
    /// </summary>
    private static TimeZoneInfo Zone(double hours) =>
        TimeZoneInfo.CreateCustomTimeZone($"UTC{hours:+0.#;-0.#;+0}", TimeSpan.FromHours(hours), "test zone", "test zone");

    private static void StopClockAt(DateTimeOffset instant, TimeZoneInfo zone) => BrimUtils.WallClock = new FixedClock(instant, zone);

    /// <summary>
    /// The shift is the zone's offset less 8 hours, in seconds: at -5 it is -13 * 3600 = -46800,
    /// and at 9.5 it is 1.5 * 3600 = 5400.
    /// </summary>
    [Theory]
    [InlineData(8, 0)]
    [InlineData(0, -28800)]
    [InlineData(-5, -46800)]
    [InlineData(9.5, 5400)]
    public void The_current_timestamp_is_Unix_time_shifted_by_the_zone_s_distance_from_UTC_plus_8(double zoneHours, long shiftSeconds)
    {
        // The 456 milliseconds must drop out of the two readings in seconds and stay in the
        // 13-digit one.
        var instant = new DateTimeOffset(2024, 5, 6, 1, 2, 3, 456, TimeSpan.Zero);
        StopClockAt(instant, Zone(zoneHours));

        Assert.Equal(instant.ToUnixTimeSeconds() + shiftSeconds, BrimUtils.GetNowTimestamp());
        Assert.Equal(instant.ToUnixTimeSeconds() + shiftSeconds, BrimUtils.NowTimestamp);
        Assert.Equal(instant.ToUnixTimeMilliseconds() + shiftSeconds * 1000, BrimUtils.GetNowTimestamp13());
    }

    [Fact]
    public void On_the_device_s_own_clock_the_timestamp_follows_the_machine_s_zone()
    {
        var before = DateTimeOffset.UtcNow;
        var timestamp = BrimUtils.GetNowTimestamp();
        var after = DateTimeOffset.UtcNow;

        // The same shift worked out from the machine's own zone; 28800 is 8 hours in seconds. The
        // clock runs during the test, so the result only has to lie between the values before and
        // after.
        long Expected(DateTimeOffset at) =>
            at.ToUnixTimeSeconds() + (long)TimeZoneInfo.Local.GetUtcOffset(at).TotalSeconds - 28800;
        Assert.InRange(timestamp, Expected(before), Expected(after));
    }

    /// <summary>
    /// The epoch reads 08:00 on this clock, so midnight is 8 hours earlier, -28800. Half a second
    /// before the epoch gives 0, and 1.5 seconds before gives -1, where rounding down would give
    /// -2.
    /// </summary>
    [Theory]
    [InlineData("1970-01-01 08:00:00", 0)]
    [InlineData("1970-01-01 07:59:59.5", 0)]
    [InlineData("1970-01-01 08:00:01.999", 1)]
    [InlineData("1970-01-01 07:59:58.5", -1)]
    [InlineData("1970-01-01 00:00:00", -28800)]
    [InlineData("2024-01-01 08:00:00", 1704067200)]
    public void Timestamps_count_whole_seconds_from_the_UTC_plus_8_epoch_truncated_toward_zero(string reading, long expected)
    {
        var time = Reading(reading);

        Assert.Equal(expected, BrimUtils.DateTime2UnixTimestamp(time));
        // The reading counts as it stands, whatever zone mark it carries.
        Assert.Equal(expected, BrimUtils.DateTime2UnixTimestamp(DateTime.SpecifyKind(time, DateTimeKind.Utc)));
        Assert.Equal(expected, BrimUtils.DateTime2UnixTimestamp(DateTime.SpecifyKind(time, DateTimeKind.Local)));
    }

    [Fact]
    public void A_timestamp_converts_back_to_a_reading_on_the_UTC_plus_8_clock()
    {
        Assert.Equal(Reading("1970-01-01 08:00:00"), BrimUtils.UnixTimestamp2DateTime(0));
        Assert.Equal(Reading("2024-01-01 08:00:00"), BrimUtils.UnixTimestamp2DateTime(1704067200));
        Assert.Equal(Reading("1969-12-31 08:00:00"), BrimUtils.UnixTimestamp2DateTime(-86400));
        // This many seconds is over 12,000 years, past the last year a DateTime can hold.
        Assert.Throws<ArgumentOutOfRangeException>(() => BrimUtils.UnixTimestamp2DateTime(400_000_000_000));
    }

    /// <summary>
    /// Past days count as positive and future days as negative. 23:59 on the 9th is less than 11
    /// hours before the stopped clock, yet counts as a full day, since only dates are compared.
    /// From 10 February to 10 March is 29 days because 2024 is a leap year.
    /// </summary>
    [Theory]
    [InlineData("2024-03-09 23:59:00", 1)]
    [InlineData("2024-03-10 00:00:00", 0)]
    [InlineData("2024-03-10 23:59:59.9999999", 0)]
    [InlineData("2024-03-11 00:01:00", -1)]
    [InlineData("2024-02-10 12:00:00", 29)]
    [InlineData("2025-03-10 12:00:00", -365)]
    public void Day_difference_counts_calendar_days_to_the_local_today(string reading, int expected)
    {
        // 2024-03-10 10:30 on a UTC+8 clock.
        StopClockAt(new DateTimeOffset(2024, 3, 10, 2, 30, 0, TimeSpan.Zero), Zone(8));
        Assert.Equal(expected, BrimUtils.DayDiffOfNow(Reading(reading)));
    }

    [Fact]
    public void Today_is_the_date_of_the_local_clock_not_of_UTC()
    {
        // 23:30 UTC on the 9th is already the 10th on a UTC+8 clock.
        StopClockAt(new DateTimeOffset(2024, 3, 9, 23, 30, 0, TimeSpan.Zero), Zone(8));
        // With the UTC date as today, these two results would be -1 and 0.
        Assert.Equal(0, BrimUtils.DayDiffOfNow(Reading("2024-03-10 00:00:00")));
        Assert.Equal(1, BrimUtils.DayDiffOfNow(Reading("2024-03-09 23:59:00")));
    }

    /// <summary>
    /// The time of day is dropped even when the date moves by 0 days. Negative counts go back, and
    /// months, years and the leap day are crossed as in the calendar.
    /// </summary>
    [Theory]
    [InlineData("2024-02-28 17:30:00", 1, "2024-02-29 00:00:00")]
    [InlineData("2024-02-28 17:30:00", 0, "2024-02-28 00:00:00")]
    [InlineData("2024-02-28 17:30:00", -28, "2024-01-31 00:00:00")]
    [InlineData("2023-12-31 23:59:59", 1, "2024-01-01 00:00:00")]
    public void A_future_date_is_midnight_of_the_date_moved_by_whole_days(string from, int days, string expected)
    {
        Assert.Equal(Reading(expected), BrimUtils.GetFutureDate(Reading(from), days));
    }

    [Fact]
    public void Weekdays_are_named_Sunday_first_and_only_Saturday_and_Sunday_are_the_weekend()
    {
        Assert.Equal(["日", "一", "二", "三", "四", "五", "六"], BrimUtils.DayOfWeek);
        var monday = Reading("2024-03-04 12:00:00");
        // Listed from Monday to follow the loop, while DayOfWeek counts from Sunday as 0. The last
        // step therefore looks up index 0.
        string[] names = ["一", "二", "三", "四", "五", "六", "日"];
        bool[] weekend = [false, false, false, false, false, true, true];
        for (var i = 0; i < 7; i++)
        {
            var day = monday.AddDays(i);
            Assert.Equal(names[i], BrimUtils.GetDayOfWeek((int)day.DayOfWeek));
            Assert.Equal(weekend[i], BrimUtils.IsWeekend(day));
        }
    }

    /// <summary>
    /// Numbers do not wrap round: 7 is refused and does not mean Sunday.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(7)]
    public void A_weekday_number_outside_0_to_6_is_the_caller_s_error(int day)
    {
        Assert.Throws<IndexOutOfRangeException>(() => BrimUtils.GetDayOfWeek(day));
    }

    /// <summary>
    /// 1.239 tells cutting from rounding, which would give 1.24. -1.239 tells it from rounding
    /// down, which would give -1.24.
    /// </summary>
    [Theory]
    [InlineData(2.675f, 2.67f)]
    [InlineData(1.239f, 1.23f)]
    [InlineData(-1.239f, -1.23f)]
    [InlineData(0.999f, 0.99f)]
    [InlineData(-0.001f, 0f)]
    [InlineData(5f, 5f)]
    public void Two_decimals_are_cut_toward_zero_never_rounded(float value, float expected)
    {
        Assert.Equal(expected, BrimUtils.Keep2Decimal(value));
    }

    /// <summary>
    /// The doubled range runs from U+4E00 to U+9FBB; the characters just outside it count 1.
    /// Counting goes by UTF-16 units, so an emoji made of two surrogates gives 2. A full-width
    /// comma, kana and hangul count 1 each, and null counts 0.
    /// </summary>
    [Theory]
    [InlineData("abc", 3)]
    [InlineData("\u4E00\u9FBB", 4)]
    [InlineData("\u9FBC", 1)]
    [InlineData("\u4DFF", 1)]
    [InlineData("a中b", 4)]
    [InlineData("，あ한", 3)]
    [InlineData("😀", 2)]
    [InlineData("", 0)]
    [InlineData(null, 0)]
    public void Display_length_counts_the_common_ideographs_double(string? text, int expected)
    {
        Assert.Equal(expected, BrimUtils.GetContentLength(text));
    }

    [Fact]
    public void Json_is_written_compactly_with_null_members()
    {
        var json = BrimUtils.ToJson(new Rec { name = "灰林", count = 2, child = new Rec { name = "x" } });

        // Members come in the order they are declared, default values are written too, and Chinese
        // characters are not escaped.
        Assert.Equal("""{"name":"灰林","count":2,"child":{"name":"x","count":0,"child":null}}""", json);
    }

    [Fact]
    public void Reading_ignores_unknown_members_and_keeps_defaults_for_missing_ones()
    {
        var rec = BrimUtils.FromJson<Rec>("""{"name":"a","unknown":[1,{"b":2}],"child":{}}""");

        Assert.NotNull(rec);
        Assert.Equal("a", rec.name);
        Assert.Equal(0, rec.count);
        // An empty object still makes a child, whose fields keep their defaults; it is not read as
        // null.
        Assert.NotNull(rec.child);
        Assert.Null(rec.child.name);
        Assert.Empty(Engine.Log.Errors);
    }

    /// <summary>
    /// Passing through a numeric type would lose the text: 1.50 would become 1.5, and the 23-digit
    /// number does not fit in a long. The digits must survive in dictionary values as well as in
    /// fields.
    /// </summary>
    [Theory]
    [InlineData("42")]
    [InlineData("1.50")]
    [InlineData("1e3")]
    [InlineData("-0.0")]
    [InlineData("1.0E+2")]
    [InlineData("12345678901234567890123")]
    public void A_number_read_into_a_text_field_keeps_its_digits_as_written(string number)
    {
        Assert.Equal(number, BrimUtils.FromJson<Rec>("{\"name\":" + number + "}")!.name);
        Assert.Equal(number, BrimUtils.FromJson<Dictionary<string, string>>("{\"k\":" + number + "}")!["k"]);
    }

    /// <summary>
    /// Text left over after a complete value makes the whole read fail, even if that rest is valid
    /// JSON itself.
    /// </summary>
    [Theory]
    [InlineData("""{"name":"a"} trailing""")]
    [InlineData("""{"name":"a"}{"name":"b"}""")]
    [InlineData("""{"name":""")]
    [InlineData("""{"count":"many"}""")]
    [InlineData("not json")]
    public void A_text_that_does_not_read_logs_the_text_and_the_type_and_gives_the_default(string text)
    {
        Assert.Null(BrimUtils.FromJson<Rec>(text));

        // The type appears by its full name, in which a plus sign joins a nested type to the one
        // around it. The failure is logged and not thrown, so callers have to check the result.
        Assert.Equal($"Json 反序列化失败: {text} Type: Brim.Host.Tests.Core.BrimUtilsTests+Rec", Assert.Single(Engine.Log.Errors));
    }

    [Fact]
    public void A_failed_read_gives_the_default_of_value_types_and_names_generic_types_in_full()
    {
        Assert.Equal(0, BrimUtils.FromJson<int>("x"));
        // A null text is handled like any other that does not read. It is logged as nothing, which
        // leaves two blanks in a row in the message.
        Assert.Null(BrimUtils.FromJson<List<int>>(null!));

        Assert.Equal(
            [
                "Json 反序列化失败: x Type: System.Int32",
                $"Json 反序列化失败:  Type: {typeof(List<int>).FullName}",
            ],
            Engine.Log.Errors);
        // The full name of a generic type spells out its argument with assembly and version. The
        // version depends on the runtime, so only the part before it is compared.
        Assert.StartsWith("System.Collections.Generic.List`1[[System.Int32, System.Private.CoreLib, Version=", typeof(List<int>).FullName);
    }

    [Fact]
    public void Preference_strings_go_to_the_plain_preferences_without_writing_them_out()
    {
        // A key that was never saved gives an empty string, not null.
        Assert.Equal("", BrimUtils.LoadStrDataFromLocal("never-saved"));

        BrimUtils.SaveStrDataToLocal("name", "灰林");

        Assert.Equal("灰林", BrimUtils.LoadStrDataFromLocal("name"));
        Assert.Equal("灰林", Preferences.GetString("name"));
        // The value can be read back although no preferences file exists yet, so saving alone does
        // not put it on disk.
        Assert.Empty(Directory.GetFiles(Engine.DataFolder, "preferences*"));
    }

    [Theory]
    [InlineData(RuntimePlatform.Android, true, false, false)]
    [InlineData(RuntimePlatform.iOS, false, true, false)]
    [InlineData(RuntimePlatform.WindowsEditor, false, false, true)]
    [InlineData(RuntimePlatform.OSXEditor, false, false, true)]
    [InlineData(RuntimePlatform.LinuxPlayer, false, false, false)]
    public void Platform_tests_answer_for_the_running_platform(RuntimePlatform platform, bool android, bool ios, bool editor)
    {
        // The helpers read the platform from the running engine, so it has to be restarted with
        // the wanted one. LinuxPlayer is a platform for which all the checks say no.
        using var engine = RestartEngine(s => s with { Platform = platform });

        Assert.Equal(android, BrimUtils.IsAndroid());
        Assert.Equal(ios, BrimUtils.IsiOS());
        Assert.Equal(editor, BrimUtils.IsEditor());
        Assert.Equal(editor, BrimUtils.IsRuntimeEditor());
    }

    [Theory]
    [InlineData(SystemLanguage.Chinese, true)]
    [InlineData(SystemLanguage.ChineseSimplified, true)]
    [InlineData(SystemLanguage.ChineseTraditional, true)]
    [InlineData(SystemLanguage.Japanese, false)]
    [InlineData(SystemLanguage.English, false)]
    [InlineData(SystemLanguage.Unknown, false)]
    public void The_Chinese_region_is_any_of_the_three_Chinese_system_languages(SystemLanguage language, bool expected)
    {
        using var engine = RestartEngine(s => s with { Language = language });

        Assert.Equal(expected, BrimUtils.IsChineseRegion());
    }

    [Fact]
    public void Loading_a_scene_replaces_the_open_one_at_the_next_frame()
    {
        Engine.Runtime.Scenes.Register("Next", () => _ = new SceneObject("built"));
        _ = new SceneObject("old");

        // Only asks for the change; the old scene's object is gone and the new one built after the
        // frame has run.
        BrimUtils.LoadScene("Next");
        Engine.Frame();

        var scene = Engine.Runtime.Scenes.ActiveScene;
        Assert.Equal("Next", scene.Name);
        Assert.Equal(["built"], scene.RootObjects.Select(o => o.Name));
    }

    [Fact]
    public void A_directory_copy_skips_engine_metadata_and_copies_subfolders_when_asked()
    {
        var source = MakeTree();
        // None of these folders exists, so the copy has to create the whole path.
        var dest = Path.Combine(Engine.Root, "out", "deep", "copy");

        BrimUtils.DirectoryCopy(source, dest, copySubDirs: true);

        // b.meta and .DS_Store are left out, while c.META and d.ds_store are copied, so the
        // comparison minds upper and lower case. The skipping applies in subfolders too.
        Assert.Equal(
            ["a.txt", "c.META", "d.ds_store", "sub/deeper/g.txt", "sub/e.txt", "x.tar.gz"],
            FilesUnder(dest));
        Assert.Equal("sub/e", File.ReadAllText(Path.Combine(dest, "sub", "e.txt")));
    }

    [Fact]
    public void Without_subfolders_only_the_top_files_are_copied()
    {
        var source = MakeTree();
        var dest = Path.Combine(Engine.Root, "out");

        BrimUtils.DirectoryCopy(source, dest, copySubDirs: false);

        Assert.Equal(["a.txt", "c.META", "d.ds_store", "x.tar.gz"], FilesUnder(dest));
        // The subfolder is not even made as an empty one.
        Assert.Empty(Directory.GetDirectories(dest));
    }

    [Fact]
    public void A_new_extension_replaces_the_last_extension_of_every_copied_file()
    {
        var source = MakeTree();
        var dest = Path.Combine(Engine.Root, "out");

        BrimUtils.DirectoryCopy(source, dest, copySubDirs: true, ".bytes");

        // Only the last extension changes, so x.tar.gz becomes x.tar.bytes. Metadata is still
        // skipped by its old name: c.META is copied and becomes c.bytes, but there is no b.bytes.
        Assert.Equal(
            ["a.bytes", "c.bytes", "d.bytes", "sub/deeper/g.bytes", "sub/e.bytes", "x.tar.bytes"],
            FilesUnder(dest));
        Assert.Equal("a", File.ReadAllText(Path.Combine(dest, "a.bytes")));
    }

    [Fact]
    public void A_copy_never_overwrites_a_file_already_at_the_destination()
    {
        var source = MakeTree();
        var dest = Path.Combine(Engine.Root, "out");
        Directory.CreateDirectory(dest);
        File.WriteAllText(Path.Combine(dest, "a.txt"), "kept");

        // A single file in the way makes the copy throw, and that file keeps its text.
        Assert.Throws<IOException>(() => BrimUtils.DirectoryCopy(source, dest, copySubDirs: true));
        Assert.Equal("kept", File.ReadAllText(Path.Combine(dest, "a.txt")));

        var second = Path.Combine(Engine.Root, "second");
        BrimUtils.DirectoryCopy(source, second, copySubDirs: true);
        // A copy repeated onto its own result throws as well, so it cannot be used to refresh a
        // folder; the destination has to be cleared first.
        Assert.Throws<IOException>(() => BrimUtils.DirectoryCopy(source, second, copySubDirs: true));
    }

    [Fact]
    public void A_missing_source_folder_raises_and_creates_nothing()
    {
        var missing = Path.Combine(Engine.Root, "missing");
        var dest = Path.Combine(Engine.Root, "out");

        var error = Assert.Throws<DirectoryNotFoundException>(() => BrimUtils.DirectoryCopy(missing, dest, copySubDirs: true));

        Assert.Equal("Source directory does not exist or could not be found: " + missing, error.Message);
        // The source is checked before the destination is made, so a failed call leaves no empty
        // folder behind.
        Assert.False(Directory.Exists(dest));
    }

    [Theory]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72")]
    [InlineData("灰林", "9fac72242583d51527116b508b3f1599")]
    public void A_file_hash_is_the_MD5_of_its_bytes_in_lower_case_hex_and_leaves_the_file_closed(string content, string expected)
    {
        var path = Path.Combine(Engine.Root, "bundle");
        // Written as UTF-8 without a byte order mark, so the expected hash covers just the bytes
        // of the text.
        File.WriteAllText(path, content);

        Assert.Equal(expected, BrimUtils.GetMD5HashFromFile(path));
        // Opening without sharing throws if the hash left its own stream open.
        using (new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None)) { }
    }

    [Fact]
    public void Hashing_a_file_that_cannot_be_read_raises_with_the_underlying_reason()
    {
        var path = Path.Combine(Engine.Root, "missing");

        var error = Assert.ThrowsAny<Exception>(() => BrimUtils.GetMD5HashFromFile(path));

        // The original error stays available as the inner exception, and its message is repeated
        // in the outer one.
        Assert.IsType<FileNotFoundException>(error.InnerException);
        Assert.Equal("GetMD5HashFromFile() fail,error:" + error.InnerException.Message, error.Message);
    }

    [Fact]
    public void Fewer_than_three_elements_are_never_reordered()
    {
        // A single round could leave two elements in place by luck. If they were swapped half the
        // time, 100 rounds without a swap would be all but impossible.
        for (var i = 0; i < 100; i++)
        {
            List<int> list = [1, 2];
            int[] array = [1, 2];
            BrimUtils.ShuffleList(list);
            BrimUtils.ShuffleArray(array);
            Assert.Equal([1, 2], list);
            Assert.Equal([1, 2], array);
        }
        // Null and empty input must simply be accepted; these calls pass by not throwing.
        BrimUtils.ShuffleList<int>(null);
        BrimUtils.ShuffleArray<int>(null);
        BrimUtils.ShuffleArray(Array.Empty<int>());
    }

    [Fact]
    public void A_shuffle_keeps_the_elements_and_reaches_every_order()
    {
        var listOrders = new HashSet<string>();
        var arrayOrders = new HashSet<string>();
        for (var i = 0; i < 600; i++)
        {
            List<int> list = [1, 2, 3];
            int[] array = [1, 2, 3];
            BrimUtils.ShuffleList(list);
            BrimUtils.ShuffleArray(array);
            // Compares a sorted view, so a lost or doubled element shows whatever the order.
            Assert.Equal([1, 2, 3], list.Order());
            Assert.Equal([1, 2, 3], array.Order());
            // Joined into a string such as "312", so that the set counts distinct orders; three
            // elements have 3 * 2 * 1 = 6.
            listOrders.Add(string.Concat(list));
            arrayOrders.Add(string.Concat(array));
        }
        // Missing one of the six orders in 600 fair draws has odds of about 1e-47.
        Assert.Equal(6, listOrders.Count);
        Assert.Equal(6, arrayOrders.Count);
    }

    /// <summary>
    /// Position matters, so the same elements in reverse are not the same array. Different lengths
    /// are never equal, and two empty arrays are.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 2, 3 }, new[] { 1, 2, 3 }, true)]
    [InlineData(new[] { 1, 2, 3 }, new[] { 3, 2, 1 }, false)]
    [InlineData(new[] { 1, 2 }, new[] { 1, 2, 3 }, false)]
    [InlineData(new int[0], new int[0], true)]
    public void Arrays_are_the_same_when_equal_element_by_element(int[] a, int[] b, bool expected)
    {
        Assert.Equal(expected, BrimUtils.IsArraySame(a, b));
    }

    [Fact]
    public void Array_sameness_uses_the_elements_own_equality_and_a_clone_is_shallow()
    {
        Rec[] records = [new Rec { name = "a" }, new Rec { name = "b" }];
        var clone = BrimUtils.CloneArray(records);

        Assert.NotSame(records, clone);
        // The clone is a new array holding the same objects, so a change to a record shows in
        // both.
        Assert.Same(records[1], clone[1]);
        Assert.True(BrimUtils.IsArraySame(records, clone));
        // The new record has the same name but is another object, and Rec compares by reference.
        Assert.False(BrimUtils.IsArraySame(records, [new Rec { name = "a" }, records[1]]));
        // The strings on the right are new copies, so this passes only if they are compared by
        // their text.
        Assert.True(BrimUtils.IsArraySame(["a", "b"], new[] { "a", "b" }.Select(s => new string(s)).ToArray()));
    }

    [Fact]
    public void Dictionaries_have_the_same_keys_whatever_their_values()
    {
        var a = new Dictionary<string, int> { ["x"] = 1, ["y"] = 2 };

        Assert.True(BrimUtils.IsDictSameKey(a, new Dictionary<string, int> { ["y"] = 9, ["x"] = 8 }));
        // The smaller dictionary lacks a key, so containing only shared keys is not enough. The
        // next case has equal counts and one key that differs.
        Assert.False(BrimUtils.IsDictSameKey(a, new Dictionary<string, int> { ["x"] = 1 }));
        Assert.False(BrimUtils.IsDictSameKey(a, new Dictionary<string, int> { ["x"] = 1, ["z"] = 2 }));
        // Each side is looked up with its own comparer: the first finds "X", but the second does not find "x".
        var ignoringCase = new Dictionary<string, int>(StringComparer.OrdinalIgnoreCase) { ["x"] = 1, ["y"] = 2 };
        Assert.False(BrimUtils.IsDictSameKey(ignoringCase, new Dictionary<string, int> { ["X"] = 1, ["y"] = 2 }));
    }

    [Fact]
    public void A_debug_list_is_one_info_line_with_every_element_followed_by_a_comma()
    {
        BrimUtils.DebugList(new List<object> { 1, "two", 3.5 });

        // The blank and comma after the last element are part of the expected text.
        Assert.Equal(["1, two, 3.5, "], Engine.Log.Messages(LogType.Log));
    }

    /// <summary>A source folder with engine metadata files beside ordinary ones, two levels deep.</summary>
    private string MakeTree()
    {
        var root = Path.Combine(Engine.Root, "source");
        // The names come in pairs that differ in case, such as b.meta and c.META, to show which
        // are taken as metadata. A test that counts copied files depends on this list, so a new
        // entry changes the expected results.
        foreach (var (path, text) in new[]
                 {
                     ("a.txt", "a"), ("b.meta", "b"), ("c.META", "c"), (".DS_Store", "ds"), ("d.ds_store", "d"),
                     ("x.tar.gz", "x"), ("sub/e.txt", "sub/e"), ("sub/f.meta", "f"), ("sub/deeper/g.txt", "g"),
                     ("sub/deeper/.DS_Store", "ds"),
                 })
        {
            var full = Path.Combine(root, path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllText(full, text);
        }
        return root;
    }

    /// <summary>
    /// Forward slashes and an ordinal sort make the result independent of the platform's separator
    /// and of the order in which the file system lists files.
    /// </summary>
    private static string[] FilesUnder(string folder) =>
        Directory.GetFiles(folder, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(folder, f).Replace('\\', '/'))
            .Order(StringComparer.Ordinal)
            .ToArray();

    // The engine of this test is stopped and one with other settings takes its place.
    private TestEngine RestartEngine(Func<EngineSettings, EngineSettings> configure)
    {
        // The caller owns the engine returned here and has to dispose of it, which the tests do
        // with a using declaration.
        Engine.Dispose();
        return TestEngine.Start(configure);
    }
}
