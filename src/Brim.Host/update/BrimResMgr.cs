using Brim.Engine;
using Brim.Host.Core;
using Brim.Lua;

namespace Brim.Host.Update;

/// <summary>
/// The one entry point for loading assets and Lua code at run time; every request goes to the bundle loader.
/// Its creation reads the bundle manifest and index once, so nothing may create it before the hot update ends.
/// </summary>
[LuaBind]
public class BrimResMgr : BrimSingleton<BrimResMgr>
{
    private IBrimResAgent? resAgent;

    /// <summary>A flag for the scripts' own use; the host never reads it.</summary>
    public bool DEBUG_BUNDLE;

    private IBrimResAgent Agent => resAgent ?? throw new InvalidOperationException("The resource manager has not been initialised.");

    protected override void InitOnCreate()
    {
        resAgent = new BrimReleaseAssetBundleManager();
        resAgent.Init();
    }

    public T? LoadAsset<T>(string path) where T : EngineObject => Agent.LoadAsset<T>(path);

    /// <summary>A new clone of the object template at <paramref name="path"/>, placed in the current scene.</summary>
    /// <exception cref="ArgumentException">No template loads from that path.</exception>
    public SceneObject Instantiate(string path)
    {
        var template = LoadAsset<ObjectTemplate>(path);
        if (!EngineObject.IsAlive(template)) throw new ArgumentException($"The object to instantiate is missing: no template loads from '{path}'.", nameof(path));
        return template.Instantiate();
    }

    public byte[]? LoadLuaCode(string path) => Agent.LoadLuaCode(path);

    /// <summary>Loads synchronously and hands the result (which may be null) to the callback before returning.</summary>
    public void LoadAssetSyncCallback<T>(string path, Action<T?>? callback) where T : EngineObject
    {
        var asset = LoadAsset<T>(path);
        callback?.Invoke(asset);
    }
}
