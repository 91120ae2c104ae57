using Brim.Host.Core;
using Brim.Vendor.GroMore;

namespace Brim.Host.Services;

/// <summary>Start-up calls into the platform's native SDKs.</summary>
public static class BrimNativeInterface
{
    /// <summary>Sets the ad mediation SDK up, with its logging on, under the game's identifier as the application name.</summary>
    public static void InitGromoreSDK(string appId)
    {
        var config = AppConfig.Inst
            ?? throw new InvalidOperationException("The ad SDK cannot be set up: the application configuration could not be loaded, so there is no application name.");
        var userConfig = new ABUUserConfig { logEnable = true };
        ABUAdSDK.setupMSDK(appId, config.GameIdentifier!, userConfig);
    }
}
