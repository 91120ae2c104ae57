using Brim.Lua;

namespace Brim.Bench;

/// <summary>
/// The same file test with a script path and with a name the member joins to the folder itself, and with a request's
/// full-path address, checked and unchecked.
/// </summary>
[LuaBind]
public sealed class ScriptPathTarget(string folder)
{
    public bool Exists([ScriptPath] string path) => File.Exists(path);

    public bool ExistsJoined(string path) => File.Exists(Path.Combine(folder, path));

    public bool ExistsAt([ScriptPath(ScriptPathUse.Address)] string? address) => File.Exists(address);

    public bool ExistsAtUnchecked(string address) => File.Exists(address);
}
