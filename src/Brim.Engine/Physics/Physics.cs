using System.Numerics;

namespace Brim.Engine;

/// <summary>Settings of the rigid-body step.</summary>
public static class Physics
{
    /// <summary>The acceleration that pulls bodies with <see cref="Rigidbody.UseGravity"/>; (0, −9.81, 0) unless set.</summary>
    public static Vector3 Gravity
    {
        get => EngineRuntime.Current.Physics.Gravity;
        set => EngineRuntime.Current.Physics.Gravity = value;
    }
}
