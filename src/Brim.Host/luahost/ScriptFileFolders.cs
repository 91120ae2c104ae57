using Brim.Engine;
using Brim.Lua;

namespace Brim.Host.LuaHost;

/// <summary>
/// Where the scripts' file paths lead: the writable data folder, and for reads also the packaged-assets folder,
/// which the host copies the shipped bundles from. Read anew on every call, as the engine may change between runs.
/// </summary>
internal static class ScriptFileFolders
{
    public static ScriptFolders DataAndPackaged { get; } = new(() => Application.DataPath, () => Application.PackagedAssetsPath);
}
