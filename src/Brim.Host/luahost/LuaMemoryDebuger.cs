using Brim.Engine;
using Brim.Host.Core;

namespace Brim.Host.LuaHost;

/// <summary>Development overlay: shows the Lua host's memory readout every frame, on the development channel only.</summary>
public class LuaMemoryDebuger : ScriptComponent
{
    public Text? mText;

    protected override void Awake()
    {
        EngineObject.KeepAcrossSceneLoads(this);
        // Switched off here, before its first frame, so it never updates outside the development channel.
        if (AppConfig.Inst?.IsDevelopmentChannel() != true) SceneObject.SetActive(false);
    }

    protected override void Update()
    {
        if (BrimLuaEngine.IsNull()) return;
        mText!.Value = BrimLuaEngine.Inst.GetLuaMemory();
    }
}
