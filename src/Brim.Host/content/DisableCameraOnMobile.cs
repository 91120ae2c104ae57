using Brim.Engine;

namespace Brim.Host.Content;

/// <summary>Switches its own object off at start: what it holds is for desktop work only.</summary>
public class DisableCameraOnMobile : ScriptComponent
{
    protected override void Start() => SceneObject.SetActive(false);
}
