using Brim.Host.Core;

namespace Brim.Host.Services;

/// <summary>
/// Local notifications: the channel and the two notifications a platform build posts. On this build every place
/// is empty; nothing in the host creates the component.
/// </summary>
public class LocalNotification : BrimSingleton<LocalNotification>
{
    public const string AndroidNotificationChannelId = "brim_default_channel";
    public const string AndroidNotificationChannelName = "Default";
    public const int notifyId1 = 1992120901;
    public const int notifyId2 = 1992120902;

    /// <summary>A platform build registers its notification channel here.</summary>
    protected override void InitOnCreate() { }

    public void ConstructAndroidChannel() { }

    public void ConstructAndroidNotification() { }

    public void ConstructAndroidNotification2() { }
}
