namespace Brim.Host.Content;

/// <summary>One bit per UTF-16 unit from U+0000 to U+FFFE. U+FFFF lies outside the set: it reads clear and cannot be set.</summary>
internal sealed class UnitBitSet
{
    public const int Length = 65535;

    private readonly uint[] _bits = new uint[(Length + 31) / 32];

    public bool this[char unit] => unit < Length && (_bits[unit >> 5] & (1u << unit)) != 0;

    public void Set(char unit)
    {
        if (unit < Length) _bits[unit >> 5] |= 1u << unit;
    }
}
