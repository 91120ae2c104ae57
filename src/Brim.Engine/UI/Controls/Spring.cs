namespace Brim.Engine;

/// <summary>A critically damped spring: eases a value to a target without overshooting, the same way at any frame rate.</summary>
internal static class Spring
{
    /// <summary>Closer than this, the value lands on the target: an exponential approach never quite arrives.</summary>
    private const float Arrived = 0.01f;

    /// <summary>Moves <paramref name="current"/> toward <paramref name="target"/>, taking about <paramref name="smoothTime"/> seconds in all.</summary>
    public static float Damp(float current, float target, ref float velocity, float smoothTime, float deltaTime)
    {
        if (deltaTime <= 0f) return current;
        var omega = 2f / MathF.Max(1e-4f, smoothTime);
        var x = omega * deltaTime;
        // A polynomial stand-in for e^-x, accurate enough for any step a frame takes.
        var decay = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * decay;
        var result = target + (change + temp) * decay;
        if (MathF.Abs(result - target) < Arrived || (target > current) == (result > target))
        {
            velocity = 0f;
            return target;
        }
        return result;
    }
}
