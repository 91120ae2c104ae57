namespace Brim.Engine;

/// <summary>How a tween's progress over time maps to the share of the way covered.</summary>
public enum Ease
{
    Linear,
    InQuad,
    /// <summary>Fast at first, slowing to a stop: the default.</summary>
    OutQuad,
    InOutQuad,
}

internal static class Easing
{
    /// <summary>The share of the way covered at <paramref name="t"/> (0..1) of the time.</summary>
    public static float Evaluate(Ease ease, float t) => ease switch
    {
        Ease.InQuad => t * t,
        Ease.OutQuad => t * (2f - t),
        Ease.InOutQuad => t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t),
        _ => t,
    };
}
