using System.Diagnostics;
using Newtonsoft.Json.Linq;

namespace Brim.Host.Tests.Content;

/// <summary>
/// The FlatBuffers compiler as the peer of the configuration tables: it turns JSON into buffers and buffers back
/// into JSON, using the same schema files that the host's accessors were generated from.
/// </summary>
internal sealed class Flatc : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "brim-flatc-" + Guid.NewGuid().ToString("N"));

    public Flatc() => Directory.CreateDirectory(_folder);

    private static string Schema(string root) => Path.Combine(AppContext.BaseDirectory, "ConfigTables", root + ".fbs");

    /// <summary>The buffer flatc builds from the JSON text with the schema of <paramref name="root"/>.</summary>
    public byte[] Build(string root, string json, bool sizePrefixed) => Build(root, json, SizePrefix(sizePrefixed));

    /// <summary>A plain buffer whose root is <paramref name="table"/> of the schema of <paramref name="root"/>.</summary>
    public byte[] BuildWithRoot(string root, string table, string json) => Build(root, json, ["--root-type", table]);

    private byte[] Build(string root, string json, string[] options)
    {
        var input = Path.Combine(_folder, "data.json");
        File.WriteAllText(input, json);
        Run(["-b", .. options, "-o", _folder, Schema(root), input]);
        return File.ReadAllBytes(Path.Combine(_folder, "data.bin"));
    }

    /// <summary>The buffer decoded by flatc with the schema of <paramref name="root"/>.</summary>
    public JObject Decode(string root, byte[] buffer, bool sizePrefixed)
    {
        var input = Path.Combine(_folder, "made.bin");
        File.WriteAllBytes(input, buffer);
        // Our buffers carry no file identifier, which flatc only accepts when told to.
        Run(["--json", "--strict-json", "--raw-binary", .. SizePrefix(sizePrefixed), "-o", _folder, Schema(root), "--", input]);
        return JObject.Parse(File.ReadAllText(Path.Combine(_folder, "made.json")));
    }

    private static string[] SizePrefix(bool sizePrefixed) => sizePrefixed ? ["--size-prefixed"] : [];

    private static void Run(string[] arguments)
    {
        var start = new ProcessStartInfo("flatc") { RedirectStandardError = true, RedirectStandardOutput = true };
        start.ArgumentList.Add("--no-warnings");
        foreach (var argument in arguments) start.ArgumentList.Add(argument);
        using var process = Process.Start(start) ?? throw new InvalidOperationException("flatc could not be started");
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEnd();
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, $"flatc failed ({process.ExitCode}): {error}{output.Result}");
    }

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }
}
