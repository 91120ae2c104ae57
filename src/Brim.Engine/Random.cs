using System.Numerics;
using System.Security.Cryptography;

namespace Brim.Engine;

/// <summary>
/// The engine's random numbers: one process-wide generator (xoshiro128**), seeded unpredictably at start, or
/// with <see cref="InitState"/> for a repeatable sequence. Main thread only.
/// </summary>
public static class Random
{
    private static uint _s0, _s1, _s2, _s3;

    static Random() => InitState(RandomNumberGenerator.GetInt32(int.MinValue, int.MaxValue));

    /// <summary>Restarts the sequence: the same seed gives the same numbers.</summary>
    public static void InitState(int seed)
    {
        // SplitMix32 spreads one seed over the four words of state, which must not all be zero.
        var x = (uint)seed;
        _s0 = SplitMix(ref x);
        _s1 = SplitMix(ref x);
        _s2 = SplitMix(ref x);
        _s3 = SplitMix(ref x);
    }

    /// <summary>An integer from <paramref name="min"/> up to but not including <paramref name="maxExclusive"/>; <paramref name="min"/> when the range is empty.</summary>
    public static int Range(int min, int maxExclusive)
    {
        if (maxExclusive <= min) return min;
        var span = (uint)((long)maxExclusive - min);
        // Multiply-and-shift with rejection (Lemire), so every value is equally likely.
        var product = (ulong)NextUInt() * span;
        if ((uint)product < span)
        {
            var threshold = (0u - span) % span;
            while ((uint)product < threshold) product = (ulong)NextUInt() * span;
        }
        return (int)(min + (long)(product >> 32));
    }

    /// <summary>A number from <paramref name="min"/> to <paramref name="max"/>, both included.</summary>
    public static float Range(float min, float max) => min + Value * (max - min);

    /// <summary>A number from 0 to 1, both included.</summary>
    public static float Value => (NextUInt() >> 8) * (1f / 16_777_215f);

    /// <summary>A point drawn uniformly from the surface of the sphere of radius 1 around the origin.</summary>
    public static Vector3 OnUnitSphere
    {
        get
        {
            // The height is uniform on a sphere (Archimedes), and so is the angle around the axis.
            var z = Range(-1f, 1f);
            var angle = Value * MathF.Tau;
            var ring = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
            return new Vector3(ring * MathF.Cos(angle), ring * MathF.Sin(angle), z);
        }
    }

    private static uint NextUInt()
    {
        var result = BitOperations.RotateLeft(_s1 * 5, 7) * 9;
        var t = _s1 << 9;
        _s2 ^= _s0;
        _s3 ^= _s1;
        _s1 ^= _s2;
        _s0 ^= _s3;
        _s2 ^= t;
        _s3 = BitOperations.RotateLeft(_s3, 11);
        return result;
    }

    private static uint SplitMix(ref uint x)
    {
        var z = x += 0x9E3779B9u;
        z = (z ^ (z >> 16)) * 0x85EBCA6Bu;
        z = (z ^ (z >> 13)) * 0xC2B2AE35u;
        return z ^ (z >> 16);
    }
}
