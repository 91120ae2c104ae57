using Brim.Engine;
using Brim.Host.Core;

namespace Brim.Player.Tests;

/// <summary>
/// One process, one start: what a start leaves in the process (the configuration read, bundles that stay open for
/// a process's whole life, the default font looked up once, the game's values and the save store's setup) is
/// dropped, so the next start in the same process begins as a new process would.
/// </summary>
internal static class NextProcess
{
    public static void ForgetTheLastStart()
    {
        AppConfig.Unload();
        AppConfig.ASSETS_VERSION = "";
        AppConfig.FORCE_UPDATE = false;
        AssetBundle.UnloadAllAssetBundles(true);
        Text.DefaultFont = null;
        SValueData.SetJson("{}");
        BrimLocalSave.Reset();
    }
}
