using Brim.Engine;

namespace Brim.Host.Content;

/// <summary>Destroys its object's parent at start, and so its own object with it.</summary>
public class DestroyParentGameObject : ScriptComponent
{
    protected override void Start() => Destroy(Transform.Parent?.SceneObject);
}
