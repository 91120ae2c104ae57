/*
 * Pins the fixed answers of the platform-dependent services in this build and reads the engine log
 * to see that calling them stays quiet. The notification singletons create their scene objects on
 * first read, and later reads must return the same instance.
 */
using Brim.Engine;
using Brim.Host.Services;

namespace Brim.Host.Tests.Services;

/// <summary>The places this build leaves to a platform build: they answer their fixed values and change nothing.</summary>
public sealed class PlatformStubTests : HostTest
{
    [Fact]
    public void Tracking_is_never_allowed_not_even_after_asking_and_no_screen_has_a_notch()
    {
        Assert.False(iOS14AppTracking.IsAllowAppTracking());
        iOS14AppTracking.ShowAppTracking();
        Assert.False(iOS14AppTracking.IsAllowAppTracking());
        Assert.False(NativeInterface.IsNotchScreen());
    }

    [Fact]
    public void The_notification_singletons_come_into_being_on_first_read_and_do_nothing()
    {
        var local = LocalNotification.Inst;
        local.ConstructAndroidChannel();
        local.ConstructAndroidNotification();
        local.ConstructAndroidNotification2();
        var push = OneSignalNotification.Inst;
        // Two frames give the new components the chance to run their own frame steps before the
        // log is examined.
        Engine.Frames(2);

        Assert.Same(local, LocalNotification.Inst);
        Assert.Equal("LocalNotification", local.SceneObject.Name);
        Assert.Equal("OneSignalNotification", push.SceneObject.Name);
        Assert.Equal(("Default", 1992120901, 1992120902),
            (LocalNotification.AndroidNotificationChannelName, LocalNotification.notifyId1, LocalNotification.notifyId2));
        // Plain log lines are accepted; a warning, error or exception fails the test.
        Assert.DoesNotContain(Engine.Log.Entries, e => e.Type != LogType.Log);
    }
}
