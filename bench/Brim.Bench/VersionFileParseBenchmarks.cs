using System.Text;
using BenchmarkDotNet.Attributes;
using Brim.Host.Update;
using Newtonsoft.Json;

namespace Brim.Bench;

/// <summary>
/// A remote version file just under the 16 MB cap (about 150,000 bundles), read as the remote check receives it:
/// UTF-8 bytes. Parsed straight from the bytes, and through one decoded text first, as a whole-text parse would.
/// The allocated bytes are the figure to compare.
/// </summary>
[ShortRunJob]
[MemoryDiagnoser]
public class VersionFileParseBenchmarks
{
    private byte[] _body = [];

    [GlobalSetup]
    public void Setup()
    {
        var record = new BrimVersionInfo
        {
            version = "1.23.2210101712",
            asset_date = "2026-12-31",
            bundles = Enumerable.Range(0, 150_000).Select(i => new VersionBundleInfo
            {
                bundle_name = $"Bundles/chapter-{i:D6}.assets",
                md5 = Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(BitConverter.GetBytes(i))),
                size = 1_000_000 + i,
            }).ToArray(),
        };
        _body = Encoding.UTF8.GetBytes(VersionFile.Serialize(record));
        if (_body.Length > 16 * 1024 * 1024) throw new InvalidOperationException($"The file is {_body.Length} bytes, past the cap.");
    }

    [Benchmark(Baseline = true)]
    public int ThroughOneText() => JsonConvert.DeserializeObject<BrimVersionInfo>(Encoding.UTF8.GetString(_body))!.bundles!.Length;

    [Benchmark]
    public int FromTheBytes() => VersionFile.Parse(_body)!.bundles!.Length;
}
