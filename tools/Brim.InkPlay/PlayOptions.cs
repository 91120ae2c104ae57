namespace Brim.InkPlay;

/// <summary>What to play: the choices to take in order, which test functions to bind, and the random seed.</summary>
public sealed record PlayOptions(IReadOnlyList<int> Choices, ExternalsMode Externals, int? Seed);

/// <summary>Whether the three test functions are bound, and how.</summary>
public enum ExternalsMode
{
    None,
    /// <summary>f1 and f2 look-ahead safe, f3 not.</summary>
    Bound,
    /// <summary>All three not look-ahead safe.</summary>
    AllUnsafe,
}
