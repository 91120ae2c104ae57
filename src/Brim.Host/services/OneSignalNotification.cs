using Brim.Host.Core;

namespace Brim.Host.Services;

/// <summary>The place of push notifications; empty on this build, and nothing in the host creates it.</summary>
public class OneSignalNotification : BrimSingleton<OneSignalNotification>;
