using Brim.Lua;

namespace Brim.Bench;

/// <summary>The same file test with a script path and with a name the member joins to the folder itself.</summary>
[LuaBind]
public sealed class ScriptPathTarget(string folder)
{
    public bool Exists([ScriptPath] string path) => File.Exists(path);

    public bool ExistsJoined(string path) => File.Exists(Path.Combine(folder, path));
}
