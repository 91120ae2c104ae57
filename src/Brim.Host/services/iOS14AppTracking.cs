namespace Brim.Host.Services;

/// <summary>
/// The app-tracking consent of newer iOS versions. This build has no consent dialog, so tracking is never
/// allowed; a platform build fills the two places in without its callers changing.
/// </summary>
public class iOS14AppTracking
{
    /// <summary>Asks the player for consent; nothing to ask on this build.</summary>
    public static void ShowAppTracking() { }

    public static bool IsAllowAppTracking() => false;
}
