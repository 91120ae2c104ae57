/*
 * Builds the sample twice, or looks inside one build, to show that the output depends on the
 * content alone and not on the clock. Snapshot records the packaged files so that two builds can
 * be compared by name.
 */
using System.IO.Compression;

namespace Brim.Bundler.Tests;

public sealed class ReproducibilityTests : BundlerTest
{
    [Fact]
    public void The_same_input_gives_the_same_bytes()
    {
        Build();
        var first = Snapshot();
        // New file times must not leak into the archives.
        foreach (var file in Directory.EnumerateFiles(Sample.ContentFolder, "*", SearchOption.AllDirectories))
            File.SetLastWriteTimeUtc(file, DateTime.UtcNow.AddDays(1));

        Build();

        Assert.Equal(first, Snapshot());
    }

    [Fact]
    public void Entries_carry_a_fixed_time_not_the_time_of_the_build()
    {
        Build();

        // version.json is plain JSON, while the other files are zip archives.
        foreach (var name in FileNames(PackagedBundles).Where(n => n != "version.json"))
        {
            using var archive = ZipFile.OpenRead(Path.Combine(PackagedBundles, name));
            // 1980 is the earliest year a zip entry can store.
            Assert.All(archive.Entries, e => Assert.Equal(new DateTime(1980, 1, 1), e.LastWriteTime.DateTime));
        }
    }

    [Fact]
    public void A_changed_asset_changes_only_its_bundle_and_the_version_file()
    {
        Build();
        var first = Snapshot();
        Sample.Write("sound/click.wav", Brim.Testing.SampleMedia.Wav(channels: 2, frequency: 8000, sampleFrames: 10));

        Build();

        var second = Snapshot();
        // The index and manifest stay equal because neither asset names nor dependencies changed.
        Assert.Equal(["sound", "version.json"], first.Keys.Where(name => first[name] != second[name]));
    }

    /// <summary>
    /// Hex text compares by value, where byte arrays would compare by reference.
    /// </summary>
    private Dictionary<string, string> Snapshot() =>
        FileNames(PackagedBundles).ToDictionary(n => n, n => Convert.ToHexString(File.ReadAllBytes(Path.Combine(PackagedBundles, n))));
}
