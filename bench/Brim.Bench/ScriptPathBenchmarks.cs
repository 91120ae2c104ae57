using System.Text;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Brim.Lua;

namespace Brim.Bench;

/// <summary>
/// What resolving a script's path costs on a file call from Lua: the same existence test through a
/// <see cref="ScriptPathAttribute"/> parameter (checked, every link on the way followed) and through a plain name
/// joined to the folder (the unchecked floor), for a file at the top of the folder and one four folders down; and a
/// web request's full-path address four folders down, checked and as it is.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 10)]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class ScriptPathBenchmarks
{
    public const int Calls = 10_000;

    private DirectoryInfo _root = null!;
    private LuaEnvironment _lua = null!;

    [GlobalSetup]
    public void Setup()
    {
        _root = Directory.CreateTempSubdirectory("brim-bench-paths-");
        var deep = Directory.CreateDirectory(Path.Combine(_root.FullName, "a", "b", "c", "d"));
        File.WriteAllText(Path.Combine(_root.FullName, "top.txt"), "");
        File.WriteAllText(Path.Combine(deep.FullName, "deep.txt"), "");
        _lua = new LuaEnvironment { ScriptFolders = new ScriptFolders(() => _root.FullName) };
        LuaBenchBindings.Install(_lua);
        _lua.Globals["target"] = new ScriptPathTarget(_root.FullName);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _lua.Dispose();
        _root.Delete(recursive: true);
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Calls), BenchmarkCategory("Top of the folder")]
    public void TopJoined() => Loop("ExistsJoined", "top.txt");

    [Benchmark(OperationsPerInvoke = Calls), BenchmarkCategory("Top of the folder")]
    public void TopResolved() => Loop("Exists", "top.txt");

    [Benchmark(Baseline = true, OperationsPerInvoke = Calls), BenchmarkCategory("Four folders down")]
    public void DeepJoined() => Loop("ExistsJoined", "a/b/c/d/deep.txt");

    [Benchmark(OperationsPerInvoke = Calls), BenchmarkCategory("Four folders down")]
    public void DeepResolved() => Loop("Exists", "a/b/c/d/deep.txt");

    [Benchmark(Baseline = true, OperationsPerInvoke = Calls), BenchmarkCategory("Request address")]
    public void AddressUnchecked() => Loop("ExistsAtUnchecked", Path.Combine(_root.FullName, "a/b/c/d/deep.txt"));

    [Benchmark(OperationsPerInvoke = Calls), BenchmarkCategory("Request address")]
    public void AddressResolved() => Loop("ExistsAt", Path.Combine(_root.FullName, "a/b/c/d/deep.txt"));

    private void Loop(string member, string path)
    {
        var results = _lua.DoChunk(Encoding.UTF8.GetBytes($"local t = target local n = 0 for i = 1, {Calls} do if t:{member}('{path}') then n = n + 1 end end return n"), "bench");
        if ((long)results[0]! != Calls) throw new InvalidOperationException($"{member}('{path}') did not find the file.");
    }
}
