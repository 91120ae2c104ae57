using Brim.Engine;

namespace Brim.Host.Update;

/// <summary>A resource back end: assets by asset path and Lua code by module path.</summary>
public interface IBrimResAgent
{
    /// <summary>Prepares the agent; called once, before any load.</summary>
    void Init();

    T? LoadAsset<T>(string path) where T : EngineObject;

    /// <summary>The source bytes of the Lua module at <paramref name="path"/> ('/'-separated, no extension), or null.</summary>
    byte[]? LoadLuaCode(string path);
}
