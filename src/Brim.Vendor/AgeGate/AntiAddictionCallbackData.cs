namespace Brim.Vendor.AgeGate;

/// <summary>A result of the anti-addiction check. 500: the player may play; 9002: start over; others: see the SDK's dialogs.</summary>
public sealed class AntiAddictionCallbackData
{
    public int code;
    public string? extras;
}
