/*
 * Pins down how a version record turns its text into numbers, how two records are compared for
 * changed bundles, and how the record is read from and written to JSON. The number tests work on
 * records built in memory. The file tests write version.json into the engine's data folder, load
 * it through VersionFile and then read the engine's log, since a load that fails returns null and
 * only the log tells why.
 */
using Brim.Engine;
using Brim.Host.Update;

namespace Brim.Host.Tests.Update;

public sealed class BrimVersionInfoTests : HostTest
{
    private static BrimVersionInfo V(string version) => new() { version = version };

    [Theory]
    [InlineData("1.23.22101017", 12322101017L, 1, 23)]
    [InlineData("1.2.3.4", 123L, 1, 2)]
    [InlineData("1.10.0", 1100L, 1, 10)]
    [InlineData("1.9.99", 1999L, 1, 9)]
    public void Numbers_come_from_the_first_three_parts(string text, long number, int major, int minor)
    {
        var v = V(text);
        Assert.Equal(number, v.GetVersionLong());
        Assert.Equal(major, v.GetMajorVersion());
        Assert.Equal(minor, v.GetMinorVersion());
        Assert.Equal(text.Split('.')[..3].Select(int.Parse), v.GetVersionDigitArray());
    }

    /// <summary>
    /// A part such as 2210101712 exceeds the int limit of 2147483647, so the digit array overflows
    /// while the joined long still fits. The last row joins to 9223372036854775807, the largest
    /// long.
    /// </summary>
    [Theory]
    [InlineData("1.23.2210101712", 1232210101712L)]
    [InlineData("1.0.9223372036854775", 109223372036854775L)]
    [InlineData("9.22337203685477580.7", long.MaxValue)]
    public void Only_the_joined_number_must_fit_64_bits_not_each_part_32(string text, long number)
    {
        Assert.Equal(number, V(text).GetVersionLong());
        Assert.Throws<OverflowException>(() => V(text).GetVersionDigitArray());
    }

    /// <summary>
    /// The first row joins to one more than the largest long. "1..3" would join to a valid 13, so
    /// its failure shows that an empty part is refused by itself and not lost in the joining.
    /// </summary>
    [Theory]
    [InlineData("9.22337203685477580.8", typeof(OverflowException))]
    [InlineData("1..3", typeof(FormatException))]
    [InlineData("1. 2.3", typeof(FormatException))]
    [InlineData("1.2.3a", typeof(FormatException))]
    public void A_joined_number_that_overflows_or_a_part_that_is_no_integer_fails(string text, Type failure) =>
        Assert.Throws(failure, () => V(text).GetVersionLong());

    /// <summary>
    /// Joining drops the width of each part: 1.10.0 becomes 1100 and 1.9.99 becomes 1999, while
    /// 2.0.0 is only 200. Code that compares these longs gets version order only where the parts
    /// have matching digit counts.
    /// </summary>
    [Fact]
    public void Ordering_is_by_the_joined_digits_not_part_by_part()
    {
        Assert.True(V("1.10.0").GetVersionLong() < V("1.9.99").GetVersionLong());
        Assert.True(V("2.0.0").GetVersionLong() < V("1.10.0").GetVersionLong());
    }

    [Fact]
    public void Too_few_or_bad_parts_fail_the_operations_that_read_them()
    {
        // Two parts are enough for the major and minor number; the joined number and the array
        // need three.
        var v = V("2.0");
        Assert.Equal(2, v.GetMajorVersion());
        Assert.Equal(0, v.GetMinorVersion());
        Assert.Throws<FormatException>(() => v.GetVersionLong());
        Assert.Throws<FormatException>(() => v.GetVersionDigitArray());
        Assert.Throws<FormatException>(() => V("1.x.3").GetVersionLong());
        // Each part fits a long, but joined they have 21 digits, more than the 19 a long can hold.
        Assert.Throws<OverflowException>(() => V("99999.99999.99999999999").GetVersionLong());
    }

    /// <summary>
    /// "Bundles/b" is listed twice locally and the remote digest equals the first entry's, so it
    /// counts as unchanged; letting the last entry win would report it. "Bundles/c" is reported
    /// because digests are compared with case, "abc" against "ABC".
    /// </summary>
    [Fact]
    public void Changed_bundles_are_those_missing_or_with_another_digest_in_remote_order()
    {
        var local = new BrimVersionInfo
        {
            bundles =
            [
                new() { bundle_name = "Bundles/a", md5 = "11" },
                new() { bundle_name = "Bundles/b", md5 = "22" },
                new() { bundle_name = "Bundles/b", md5 = "99" },
                new() { bundle_name = "Bundles/c", md5 = "abc" },
            ],
        };
        var remote = new BrimVersionInfo
        {
            bundles =
            [
                new() { bundle_name = "Bundles/new", md5 = "44" },
                new() { bundle_name = "Bundles/c", md5 = "ABC" },
                new() { bundle_name = "Bundles/b", md5 = "22" },
                new() { bundle_name = "Bundles/a", md5 = "12" },
            ],
        };
        Assert.Equal(["Bundles/new", "Bundles/c", "Bundles/a"], local.GetUpdateBundleInfo(remote).Select(b => b.bundle_name));
    }

    /// <summary>
    /// Members the record does not know are skipped on reading, and absent ones stay null. Writing
    /// keeps nulls as explicit members, so an empty record still lists all three names.
    /// </summary>
    [Fact]
    public void The_file_format_reads_case_insensitively_and_writes_compact_with_nulls()
    {
        var record = VersionFile.Parse("""{"Version":"1.0.2","BUNDLES":[{"bundle_name":"Bundles/x","md5":"aa","size":5,"extra":1}],"unknown":true}""")!;
        Assert.Equal("1.0.2", record.version);
        Assert.Null(record.asset_date);
        Assert.Equal(5, Assert.Single(record.bundles!).size);

        Assert.Equal("""{"version":"1.0.2","asset_date":null,"bundles":[{"bundle_name":"Bundles/x","md5":"aa","size":5}]}""", VersionFile.Serialize(record));
        Assert.Equal("""{"version":null,"asset_date":null,"bundles":null}""", VersionFile.Serialize(new BrimVersionInfo()));
    }

    /// <summary>
    /// Null content means that no file is written. Blank text and a JSON null leave just the
    /// opening log line; a missing or empty file adds a message below error level, and only
    /// malformed JSON logs an error.
    /// </summary>
    [Theory]
    [InlineData(null, "Version 文件不存在", false)]
    [InlineData("", "Version 文件内容为空", false)]
    [InlineData("   \n", null, false)]
    [InlineData("null", null, false)]
    [InlineData("{not json", "读取Version文件出错: ", true)]
    public void Unusable_files_load_as_nothing(string? content, string? message, bool isError)
    {
        var path = Path.Combine(Engine.DataFolder, "version.json");
        if (content is not null) File.WriteAllText(path, content);

        Assert.Null(VersionFile.Load(path));

        var lines = Engine.Log.Entries.ToList();
        Assert.Equal($"加载 Version 文件: {path}", lines[0].Message);
        // Compared by its start, since the parse failure's line goes on after this prefix.
        if (message is not null) Assert.StartsWith(message, lines[1].Message);
        else Assert.Single(lines);
        Assert.Equal(isError, lines.Any(l => l.Type == LogType.Error));
    }

    [Fact]
    public void A_good_file_loads_with_its_success_line()
    {
        var path = Path.Combine(Engine.DataFolder, "version.json");
        File.WriteAllText(path, """{"version":"3.1.4","asset_date":"2026-12-01","bundles":[]}""");

        var record = VersionFile.Load(path);

        Assert.Equal("2026-12-01", record!.asset_date);
        Assert.Equal("Version 信息加载成功: 3.1.4", Engine.Log.Entries[^1].Message);
    }
}
