namespace Brim.Engine;

/// <summary>One key of an <see cref="AnimationCurve"/>: a value at a time, with the slopes the curve leaves and reaches it by.</summary>
/// <remarks>An infinite tangent holds the value flat up to the next key (a step).</remarks>
public readonly record struct Keyframe(float Time, float Value, float InTangent = 0f, float OutTangent = 0f);

/// <summary>What a curve does before its first key or after its last.</summary>
public enum WrapMode
{
    /// <summary>Holds the end value.</summary>
    Clamp,

    /// <summary>Starts again from the first key.</summary>
    Loop,

    /// <summary>Runs back and forth.</summary>
    PingPong,
}
