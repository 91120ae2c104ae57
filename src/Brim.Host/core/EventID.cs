/*
 * Numbers events 1001 to 1007 as compile-time constants; using assemblies embed the values, so
 * changing one means rebuilding them too.
 */
namespace Brim.Host.Core;

/// <summary>The host's event ids.</summary>
public static class EventID
{
    public const int OnFreeModeCountChanged = 1001;
    public const int Event_OnActionStart = 1002;
    public const int Event_OnActionEnd = 1003;
    public const int Event_OnVersionState = 1004;
    public const int Event_OnUpdateProgress = 1005;
    public const int Event_OnUpdateEnd = 1006;
    public const int Event_OnVersionMsgBox = 1007;
}
