namespace Brim.Host.Services;

/// <summary>Queries of the device that a platform build answers natively.</summary>
public static class NativeInterface
{
    /// <summary>Whether the screen has a notch; no device of this build reports one.</summary>
    public static bool IsNotchScreen() => false;
}
