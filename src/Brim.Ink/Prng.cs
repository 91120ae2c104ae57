namespace Brim.Ink;

/// <summary>The Park–Miller generator (x·48271 mod 2³¹−1) that ink's RANDOM, LIST_RANDOM and shuffles draw from.</summary>
internal struct Prng
{
    private const int Modulus = 2147483647;
    private long _state;

    /// <summary>Seeds are sums (the story seed and the last draw) taken whole, as the JavaScript port's numbers do not wrap at 32 bits.</summary>
    public Prng(long seed)
    {
        _state = seed % Modulus;
        if (_state <= 0)
        {
            _state += Modulus - 1;
        }
    }

    public int Next()
    {
        _state = _state * 48271 % Modulus;
        return (int)_state;
    }
}
