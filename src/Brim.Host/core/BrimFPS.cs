using Brim.Engine;

namespace Brim.Host.Core;

/// <summary>Keeps its scene object, and what hangs under it, alive across scene loads.</summary>
public class BrimFPS : ScriptComponent
{
    protected override void Awake() => EngineObject.KeepAcrossSceneLoads(this);
}
