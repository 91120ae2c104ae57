using Brim.Engine;

namespace Brim.Host.Content;

/// <summary>A particle of the physics test scene, pulled toward the origin of its parent's space in proportion to its distance.</summary>
public class Nucleon : ScriptComponent
{
    /// <summary>Force per unit of distance.</summary>
    public float attractionForce;

    private Rigidbody? body;

    protected override void Awake() => body = SceneObject.GetComponent<Rigidbody>();

    protected override void FixedUpdate() => body?.AddForce(Transform.LocalPosition * -attractionForce);
}
