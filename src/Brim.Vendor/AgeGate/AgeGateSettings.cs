namespace Brim.Vendor.AgeGate;

/// <summary>
/// How the stand-in of the anti-addiction SDK behaves. Each start-up reports the next code of
/// <see cref="Codes"/> (the last one repeats), after <see cref="DelaySeconds"/> of real time; when
/// <see cref="ExceptionText"/> is set, each start-up reports that text to the exception handler instead.
/// </summary>
public sealed record AgeGateSettings
{
    public static AgeGateSettings Current { get; set; } = new();

    public int[] Codes { get; init; } = [500];

    public double DelaySeconds { get; init; } = 1.0;

    public string? ExceptionText { get; init; }
}
