using System.Numerics;

namespace Brim.Engine;

/// <summary>
/// A point mass moved by the engine's fixed step. Forces added between two steps add up; each step, after the
/// components' fixed updates, turns them into velocity (velocity += force / mass × step), moves the object
/// (world position += velocity × step) and clears them. With a <see cref="Drag"/> the velocity then loses that share
/// of itself per second. It has no collisions and no rotation. A body on an inactive object does not move, and its
/// forces are dropped.
/// </summary>
public sealed class Rigidbody : Component
{
    [SerializeField] private float mass = 1f;
    [SerializeField] private bool useGravity;
    [SerializeField] private float drag;

    private Vector3 _velocity;
    private Vector3 _force;
    private Vector3 _impulse;

    public Rigidbody() => EngineRuntime.Current.Physics.Add(this);

    /// <summary>In kilograms; always positive.</summary>
    public float Mass
    {
        get => mass;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "A mass must be a positive, finite number.");
            mass = value;
        }
    }

    /// <summary>World units per second.</summary>
    public Vector3 Velocity
    {
        get => _velocity;
        set => _velocity = value;
    }

    /// <summary>Whether <see cref="Physics.Gravity"/> pulls the body; off unless set.</summary>
    public bool UseGravity
    {
        get => useGravity;
        set => useGravity = value;
    }

    /// <summary>
    /// Linear damping per second, 0 (none) unless set: each step multiplies the velocity by 1 − drag × step, never
    /// below 0, so a body left alone comes to rest.
    /// </summary>
    public float Drag
    {
        get => drag;
        set
        {
            if (!(value >= 0f) || !float.IsFinite(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "A drag must be a finite number, 0 or more.");
            drag = value;
        }
    }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        switch (mode)
        {
            case ForceMode.Force: _force += force; break;
            case ForceMode.Acceleration: _force += force * mass; break;
            case ForceMode.Impulse: _impulse += force; break;
            case ForceMode.VelocityChange: _impulse += force * mass; break;
            default: throw new ArgumentOutOfRangeException(nameof(mode), mode, "Unknown force mode.");
        }
    }

    /// <summary>The continuous force (accelerations as forces on this mass) that the next step will apply.</summary>
    public Vector3 GetAccumulatedForce() => _force;

    internal void Step(float deltaTime, Vector3 gravity)
    {
        if (SceneObject.ActiveInHierarchy)
        {
            // A document can hold a mass that the setter would refuse.
            var kilograms = mass > 0f && float.IsFinite(mass) ? mass : 1f;
            _velocity += _force / kilograms * deltaTime + _impulse / kilograms;
            if (useGravity) _velocity += gravity * deltaTime;
            if (drag > 0f) _velocity *= MathF.Max(0f, 1f - drag * deltaTime);
            Transform.Position += _velocity * deltaTime;
        }
        _force = Vector3.Zero;
        _impulse = Vector3.Zero;
    }
}
