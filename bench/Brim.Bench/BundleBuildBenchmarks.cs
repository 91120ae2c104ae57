using System.Diagnostics;
using System.Text;
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using Brim.Bundler;

namespace Brim.Bench;

/// <summary>
/// Building 100 MB of content with the bundler, against a plain "zip -r" of the same files: half Lua text, half
/// incompressible bytes standing in for already-compressed images and sounds.
/// </summary>
/// <remarks>
/// Both compress with deflate at its default level; the bundler also plans the bundles, writes the index, the
/// manifest and the version file with every bundle's MD5, and publishes the set from a staging folder. The
/// memory columns count the bundler's allocations only: zip runs in a process of its own.
/// </remarks>
[MemoryDiagnoser]
[ShortRunJob]
public class BundleBuildBenchmarks
{
    public const int Files = 100;
    public const int FileBytes = 1 << 20;

    private string _root = "";
    private string _content = "";
    private string _buildFile = "";
    private string _packaged = "";
    private string _zip = "";

    [GlobalSetup]
    public void Setup()
    {
        _root = Directory.CreateTempSubdirectory("brim-bench-build-").FullName;
        _content = Path.Combine(_root, "content");
        _packaged = Path.Combine(_root, "packaged");
        _zip = Path.Combine(_root, "content.zip");
        var random = new Random(20261227);
        for (var i = 0; i < Files / 2; i++)
        {
            Write(Path.Combine("lua", $"module{i:D2}.lua"), LuaText(i));
            var bytes = new byte[FileBytes];
            random.NextBytes(bytes);
            Write(Path.Combine("media", $"blob{i:D2}.bytes"), bytes);
        }
        _buildFile = Path.Combine(_root, "build.json");
        File.WriteAllText(_buildFile, JsonSerializer.Serialize(new
        {
            game = "bench",
            version = "1.0.0",
            platforms = new[] { "Android" },
            bundles = new object[]
            {
                new { name = "lua", root = "lua", include = new[] { "**/*.lua" } },
                new { name = "media", include = new[] { "media" } },
            },
        }));
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_root, recursive: true);

    [Benchmark(Baseline = true)]
    public void ZipR()
    {
        File.Delete(_zip);
        var start = new ProcessStartInfo("zip") { WorkingDirectory = _content, ArgumentList = { "-r", "-q", _zip, "." } };
        using var zip = Process.Start(start) ?? throw new InvalidOperationException("zip did not start.");
        zip.WaitForExit();
        if (zip.ExitCode != 0) throw new InvalidOperationException($"zip failed with exit code {zip.ExitCode}.");
    }

    [Benchmark]
    public BuildResult Bundler() =>
        Brim.Bundler.Bundler.Build(new BuildRequest(_content, _buildFile) { PackagedFolder = _packaged, Platform = "Android" });

    private void Write(string relativePath, byte[] bytes)
    {
        var path = Path.Combine(_content, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    // Lines of plausible script, each one different, so the text compresses as source code does and not as a repeat.
    private static byte[] LuaText(int module)
    {
        var text = new StringBuilder(FileBytes + 100);
        for (var line = 0; text.Length < FileBytes; line++)
            text.Append("local value_").Append(line).Append(" = table_").Append(module).Append("[\"key ").Append(line * 7919 % 104729).Append("\"] or ").Append(line).Append('\n');
        return Encoding.UTF8.GetBytes(text.ToString(0, FileBytes));
    }
}
