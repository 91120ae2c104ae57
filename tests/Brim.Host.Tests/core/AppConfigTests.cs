/*
 * Exercises how AppConfig is loaded, cached, queried and written back, through resources placed in
 * a test engine. The first read of AppConfig.Inst picks a source by platform: development defaults
 * in the editor, a JSON resource on the two phone platforms, null on the Linux player. A loaded
 * instance stays cached until AppConfig.Unload, while a missing or unreadable resource leaves
 * nothing cached, so the next read tries again. A resource must therefore be written before the
 * read that is meant to see it. The editor and platform classes are separate because each needs an
 * engine started with another platform.
 */
using System.Text;
using Brim.Engine;
using Brim.Host.Core;
using Newtonsoft.Json;

namespace Brim.Host.Tests.Core;

public sealed class AppConfigTests : HostTest
{
    /// <summary>
    /// VERSION is split at the dots, so "2.5.7" gives major 2 and minor 5. IsChinese is absent from
    /// the JSON and follows from Lang being "zh". The last assertion pins the caching: a second
    /// read returns the same object.
    /// </summary>
    [Fact]
    public void Android_reads_its_resource_and_derives_IsChinese()
    {
        Engine.WriteResource("AndroidAppConfig.json",
            """{"ChannelName":"Store","ProductName":"灰林","Lang":"zh","VERSION":"2.5.7","GameIdentifier":"valeon","AntiAddiction":true}""");

        var config = AppConfig.Inst;

        Assert.NotNull(config);
        Assert.IsNotType<DevAppConfig>(config);
        Assert.Equal("灰林", config.ProductName);
        Assert.True(config.IsChinese);
        Assert.True(config.AntiAddiction);
        Assert.False(config.IsDevelopmentChannel());
        Assert.Equal(2, config.GetMajorVersion());
        Assert.Equal(5, config.GetMinorVersion());
        Assert.Same(config, AppConfig.Inst);
    }

    /// <summary>
    /// The match is case-sensitive and takes no regional suffix. The row with "en" and a stored
    /// IsChinese of true must still give false, so the value in the JSON cannot override what Lang
    /// says. The last row has no Lang at all, which also counts as not Chinese.
    /// </summary>
    [Theory]
    [InlineData("\"Lang\":\"zh\"", true)]
    [InlineData("\"Lang\":\"ZH\"", false)]
    [InlineData("\"Lang\":\"zh-CN\"", false)]
    [InlineData("\"Lang\":\"en\",\"IsChinese\":true", false)]
    [InlineData("\"VERSION\":\"1.0.0\"", false)]
    public void IsChinese_is_exactly_Lang_zh(string members, bool expected)
    {
        Engine.WriteResource("AndroidAppConfig.json", "{" + members + "}");
        Assert.Equal(expected, AppConfig.Inst!.IsChinese);
    }

    [Theory]
    [InlineData("Development", true)]
    [InlineData("iOSDevelopment", true)]
    [InlineData("development", false)]
    [InlineData("Store", false)]
    [InlineData(null, false)]
    public void The_development_channel_is_matched_exactly(string? channel, bool expected)
    {
        // Built directly, without Inst, so neither a resource nor the cache plays a part. A null
        // channel must answer false, not throw.
        var config = new AppConfig { ChannelName = channel };
        Assert.Equal(expected, config.IsDevelopmentChannel());
    }

    [Fact]
    public void A_missing_resource_leaves_it_unloaded_until_the_resource_appears()
    {
        // The null result must not be cached: the resource appears next and is found without a
        // call to Unload.
        Assert.Null(AppConfig.Inst);

        Engine.WriteResource("AndroidAppConfig.json", """{"Lang":"en"}""");
        Assert.NotNull(AppConfig.Inst);
        Assert.Equal("en", AppConfig.Inst!.Lang);
    }

    /// <summary>
    /// These are static values shared by the whole process, so this holds only while no other test
    /// leaves them changed.
    /// </summary>
    [Fact]
    public void Process_wide_values_start_empty_and_false()
    {
        Assert.Equal("", AppConfig.ASSETS_VERSION);
        Assert.False(AppConfig.FORCE_UPDATE);
    }

    [Fact]
    public void A_text_that_is_not_a_configuration_fails_to_the_caller_and_nothing_is_kept()
    {
        // A complete object followed by extra text is rejected, so the reader has to check past
        // the closing brace.
        Engine.WriteResource("AndroidAppConfig.json", """{"Lang":"zh"} trailing""");
        Assert.ThrowsAny<JsonException>(() => AppConfig.Inst);

        // The JSON literal null would deserialize to no object. It has to raise an error, which
        // keeps a null Inst for the case of a missing resource.
        Engine.WriteResource("AndroidAppConfig.json", "null");
        Assert.ThrowsAny<JsonException>(() => AppConfig.Inst);

        // No Unload comes between the attempts, so this load succeeds only if the two failures
        // left nothing cached.
        Engine.WriteResource("AndroidAppConfig.json", """{"Lang":"zh"}""");
        Assert.True(AppConfig.Inst!.IsChinese);
    }

    [Fact]
    public void A_missing_version_part_fails_with_the_parse_error()
    {
        // "3" has no second part to read. The exact exception type is left open here, while a
        // major part that is not a number must give FormatException.
        Assert.ThrowsAny<Exception>(() => new AppConfig { VERSION = "3" }.GetMinorVersion());
        Assert.Throws<FormatException>(() => new AppConfig { VERSION = "x.1.2" }.GetMajorVersion());
    }

    [Fact]
    public void WriteConfig_output_loads_back_as_an_equal_record()
    {
        // Each text is set and both flags are true, so a member lost on the way out or back would
        // show up as null or false.
        Engine.WriteResource("AndroidAppConfig.json",
            """{"BundleName":"b","ChannelName":"Store","ProductName":"灰林","Privacy":true,"MarketUrl":"https://example.test/app","CustomKey":"k","AntiAddiction":true,"TapAntiAddictionKey":"tap","Lang":"zh","VERSION":"1.2.3","GameIdentifier":"valeon"}""");
        var loaded = AppConfig.Inst!;
        loaded.WriteConfig(AppConfig.ANDROID_FILE_NAME);

        var path = Path.Combine(Engine.ApplicationFolder, "Resources", AppConfig.ANDROID_FILE_NAME);
        var bytes = File.ReadAllBytes(path);
        // The file starts with the three-byte UTF-8 mark. It is cut off before decoding because
        // GetString would keep it as a character and the comparison would fail.
        Assert.True(bytes.AsSpan().StartsWith(Encoding.UTF8.Preamble));
        var text = Encoding.UTF8.GetString(bytes.AsSpan(3));
        // Pins member order, compact layout and unescaped Chinese text. IsChinese is written last
        // although the input lacked it.
        Assert.Equal(
            """{"BundleName":"b","ChannelName":"Store","ProductName":"灰林","Privacy":true,"MarketUrl":"https://example.test/app","CustomKey":"k","AntiAddiction":true,"TapAntiAddictionKey":"tap","Lang":"zh","VERSION":"1.2.3","GameIdentifier":"valeon","IsChinese":true}""",
            text);

        // Without Unload, Inst would return the object already held and the comparison would prove
        // nothing about the file.
        AppConfig.Unload();
        var again = AppConfig.Inst!;
        Assert.Equal(JsonConvert.SerializeObject(loaded), JsonConvert.SerializeObject(again));
    }

    [Fact]
    public void WriteConfig_writes_nulls_for_unset_texts_and_refuses_names_that_leave_the_folder()
    {
        new AppConfig().WriteConfig("Plain.json");
        var written = File.ReadAllText(Path.Combine(Engine.ApplicationFolder, "Resources", "Plain.json"));
        Assert.Equal(
            """{"BundleName":null,"ChannelName":null,"ProductName":null,"Privacy":false,"MarketUrl":null,"CustomKey":null,"AntiAddiction":false,"TapAntiAddictionKey":null,"Lang":null,"VERSION":null,"GameIdentifier":null,"IsChinese":false}""",
            written.TrimStart('\uFEFF'));

        // From the Resources folder this name leads one level up, which is the path checked next.
        // Refusal shows as a logged error and no file, not as an exception.
        new AppConfig().WriteConfig("../escape.json");
        Assert.False(File.Exists(Path.Combine(Engine.ApplicationFolder, "escape.json")));
        Assert.Contains(Engine.Log.Errors, m => m.Contains("not a plain file name"));
    }
}

public sealed class AppConfigEditorTests : HostTest
{
    public AppConfigEditorTests() : base(s => s with { Platform = RuntimePlatform.OSXEditor }) { }

    [Fact]
    public void The_editor_takes_the_development_defaults()
    {
        // A decoy: if the editor read this resource, Lang would be "en" and IsChinese false.
        Engine.WriteResource("AndroidAppConfig.json", """{"Lang":"en"}""");
        var config = Assert.IsType<DevAppConfig>(AppConfig.Inst);

        Assert.Equal("Ashgrove", config.ProductName);
        Assert.True(config.IsChinese);
        Assert.True(config.IsDevelopmentChannel());
        Assert.Equal(1, config.GetMajorVersion());
        // A minor part of two digits shows that the whole part is parsed, not one digit of it.
        Assert.Equal(23, config.GetMinorVersion());
        Assert.Equal("valeon", config.GameIdentifier);
        Assert.Equal("", config.TapAntiAddictionKey);
        Assert.Null(config.MarketUrl);
        Assert.False(config.AntiAddiction);
        Assert.Equal(HostSettings.Current.DevCustomKey, config.CustomKey);
        Assert.Equal(17, config.CustomKey!.Length);
    }

    [Fact]
    public void The_development_key_comes_from_the_settings()
    {
        // HostSettings.Current is static, so the finally block must restore it or later tests
        // would see the altered key. Constructing DevAppConfig directly avoids getting a cached
        // instance made under the old settings.
        var saved = HostSettings.Current;
        try
        {
            HostSettings.Current = saved with { DevCustomKey = "another-dev-key01" };
            Assert.Equal("another-dev-key01", new DevAppConfig().CustomKey);
        }
        finally
        {
            HostSettings.Current = saved;
        }
    }
}

/// <summary>
/// Starts an engine inside each test instead of inheriting one, because the platform differs by
/// case. The tests must therefore call AppConfig.Unload themselves before reading, or an instance
/// cached earlier could be returned.
/// </summary>
public sealed class AppConfigPlatformTests
{
    [Theory]
    [InlineData(RuntimePlatform.iOS, "ios")]
    [InlineData(RuntimePlatform.Android, "android")]
    public void Each_phone_platform_reads_its_own_resource(RuntimePlatform platform, string channel)
    {
        AppConfig.Unload();
        using var engine = Brim.Testing.TestEngine.Start(s => s with { Platform = platform });
        // Both resources exist in either case, so the channel name read back shows which one the
        // platform selected.
        engine.WriteResource("iOSAppConfig.json", """{"ChannelName":"ios"}""");
        engine.WriteResource("AndroidAppConfig.json", """{"ChannelName":"android"}""");
        Assert.Equal(channel, AppConfig.Inst!.ChannelName);
        // Drops the loaded instance so that it does not outlive this engine.
        AppConfig.Unload();
    }

    [Fact]
    public void Any_other_platform_finds_no_configuration()
    {
        AppConfig.Unload();
        using var engine = Brim.Testing.TestEngine.Start(s => s with { Platform = RuntimePlatform.LinuxPlayer });
        // The Android resource is present, so null here means that other platforms do not fall
        // back to it.
        engine.WriteResource("AndroidAppConfig.json", """{"ChannelName":"android"}""");
        Assert.Null(AppConfig.Inst);
    }
}
