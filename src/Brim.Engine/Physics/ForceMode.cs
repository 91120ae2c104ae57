namespace Brim.Engine;

/// <summary>How <see cref="Rigidbody.AddForce"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>A continuous force in newtons, acting over the next fixed step; mass counts.</summary>
    Force,
    /// <summary>A continuous acceleration, acting over the next fixed step; mass does not count.</summary>
    Acceleration,
    /// <summary>A blow (newton-seconds) changing the velocity at once; mass counts.</summary>
    Impulse,
    /// <summary>A change of velocity at once; mass does not count.</summary>
    VelocityChange,
}
