using System.Collections;
using Brim.Engine;
using Brim.Host.Core;
using Brim.Vendor.AgeGate;

namespace Brim.Host.Services;

/// <summary>
/// The age and play-time gate before the hot update: initialises the anti-addiction SDK, starts its check for this
/// device a moment later, starts over when the SDK asks for it, and lets the player through once it answers 500.
/// The pass happens once: results that arrive after it, or after this component is gone, are ignored, since a
/// second pass would start a second update.
/// </summary>
public class AddictionController : ScriptComponent
{
    private const float StartupDelay = 0.3f;
    private const int CodePass = 500;
    private const int CodeStartOver = 9002;

    private static Action<string>? _exceptionHandler;

    private bool _passed;

    public void DoAntiAddiction(Action passCallback)
    {
        var key = AppConfig.Inst?.TapAntiAddictionKey ?? "";
        EngineLog.Info("初始化防沉迷SDK");
        AntiAddictionUIKit.Init(key, useTimeLimit: true, usePaymentLimit: true, showSwitchAccount: false,
            data => OnResult(data, passCallback),
            _exceptionHandler ??= text => EngineLog.Error($"异常了： {text}"));
        StartRoutine(DelayStartup());
    }

    private IEnumerator DelayStartup()
    {
        yield return new WaitSeconds(StartupDelay);
        var userId = Application.DeviceUniqueIdentifier;
        if (AppConfig.Inst?.ChannelName is "iOSTapAntiAddiction" or "iOSAntiAddictionTapTapCorvane")
            userId += Brim.Engine.Random.Range(10000, 99999).ToString(System.Globalization.CultureInfo.InvariantCulture);
        AntiAddictionUIKit.Startup(useTapLogin: false, userId);
    }

    private void OnResult(AntiAddictionCallbackData data, Action? passCallback)
    {
        if (_passed || !IsAlive(this)) return;
        EngineLog.Info($"初始化返回，Code: {data.code}");
        switch (data.code)
        {
            case CodeStartOver:
                StartRoutine(DelayStartup());
                break;
            case CodePass:
                _passed = true;
                AntiAddictionUIKit.EnterGame();
                EngineLog.Info("玩家登录后判断当前玩家可以进行游戏");
                passCallback?.Invoke();
                break;
        }
    }
}
