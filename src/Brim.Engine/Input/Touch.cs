using System.Numerics;

namespace Brim.Engine;

public enum TouchPhase
{
    /// <summary>The pointer went down this frame.</summary>
    Began,
    /// <summary>Held, and it moved since the previous frame.</summary>
    Moved,
    /// <summary>Held, and it did not move.</summary>
    Stationary,
    /// <summary>The pointer was lifted this frame.</summary>
    Ended,
}

/// <summary>The one touch of a single-pointer screen, as scripts written for phones read it.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);
