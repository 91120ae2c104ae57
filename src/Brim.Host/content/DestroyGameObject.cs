using Brim.Engine;

namespace Brim.Host.Content;

/// <summary>Destroys its own object at start: after <see cref="delay"/> seconds when that is positive, otherwise at the end of the frame.</summary>
public class DestroyGameObject : ScriptComponent
{
    public float delay;

    protected override void Start()
    {
        if (delay > 0f) Destroy(SceneObject, delay);
        else Destroy(SceneObject);
    }
}
