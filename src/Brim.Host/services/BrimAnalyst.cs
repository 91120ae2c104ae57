using Brim.Engine;
using Brim.Vendor.TalkingData;

namespace Brim.Host.Services;

/// <summary>
/// Usage reports of the scripts to the TalkingData analytics SDK: a thin facade, each call one SDK call, nothing
/// kept or retried here. When its object goes, at the end of the application, the SDK is told to pause.
/// </summary>
public class BrimAnalyst : ScriptComponent
{
    private const int MaxProfileProperties = 10;

    private static BrimAnalyst? _inst;

    public static BrimAnalyst Inst
    {
        get
        {
            if (!EngineObject.IsAlive(_inst))
            {
                var holder = new SceneObject(nameof(BrimAnalyst));
                EngineObject.KeepAcrossSceneLoads(holder);
                _inst = holder.AddComponent<BrimAnalyst>();
            }
            return _inst;
        }
    }

    public void Init(string appId, string channelName) => TalkingDataSDK.Init(appId, channelName, "");

    public void OnPageBegin(string pageName) => TalkingDataSDK.OnPageBegin(pageName);

    public void OnPageEnd(string pageName) => TalkingDataSDK.OnPageEnd(pageName);

    /// <summary>Logs the player in with a profile of the name and the first ten properties, if any are given.</summary>
    public void OnLogin(string deviceId, string name, string[]? properties)
    {
        var profile = TalkingDataProfile.CreateProfile();
        profile.SetName(name);
        if (properties is not null)
        {
            for (var i = 0; i < properties.Length && i < MaxProfileProperties; i++) SetProperty(profile, i + 1, properties[i]);
        }
        TalkingDataSDK.OnLogin(deviceId, profile);
    }

    public void OnEventNoParam(string eventName, double eventValue) => TalkingDataSDK.OnEvent(eventName, eventValue, null);

    public void OnEventNumberParam(string eventName, double eventValue, string[]? paramNames, int[]? paramValues) =>
        TalkingDataSDK.OnEvent(eventName, eventValue, Parameters(paramNames, paramValues));

    public void OnEventStringParam(string eventName, double eventValue, string[]? paramNames, string[]? paramValues) =>
        TalkingDataSDK.OnEvent(eventName, eventValue, Parameters(paramNames, paramValues));

    protected override void OnDestroy() => TalkingDataSDK.OnPause();

    /// <summary>
    /// Pairs names and values by index; the last pair wins for a repeated name. Empty (never none) when either array
    /// is absent; values beyond the names are unused, and too few values fail before anything is sent.
    /// </summary>
    private static Dictionary<string, object> Parameters<T>(string[]? names, T[]? values) where T : notnull
    {
        var parameters = new Dictionary<string, object>();
        if (names is null || values is null) return parameters;
        for (var i = 0; i < names.Length; i++) parameters[names[i]] = values[i];
        return parameters;
    }

    private static void SetProperty(TalkingDataProfile profile, int number, string value)
    {
        switch (number)
        {
            case 1: profile.SetProperty1(value); break;
            case 2: profile.SetProperty2(value); break;
            case 3: profile.SetProperty3(value); break;
            case 4: profile.SetProperty4(value); break;
            case 5: profile.SetProperty5(value); break;
            case 6: profile.SetProperty6(value); break;
            case 7: profile.SetProperty7(value); break;
            case 8: profile.SetProperty8(value); break;
            case 9: profile.SetProperty9(value); break;
            case 10: profile.SetProperty10(value); break;
        }
    }
}
