using Brim.Engine;
using Brim.Host.Core;
using Brim.Host.Services;

namespace Brim.Host.Update;

/// <summary>
/// Starts the host from the first scene: fixes the frame pacing, loads the configuration, lets the age gate decide
/// when the configuration asks for it, runs the hot update and, when it has ended, replaces the first scene with
/// "Starter", where the Lua host starts the scripts.
/// </summary>
public class BrimLuaGameStarter : ScriptComponent
{
    public const string StarterScene = "Starter";

    private static Action? _onUpdateEnd;

    protected override void Awake()
    {
        Time.TargetFrameRate = 60;
        Screen.SleepTimeout = SleepTimeout.NeverSleep;
        EngineLog.Info($"网络状态: {Application.InternetReachability}");
    }

    protected override void Start()
    {
        HttpPackageDefaults.KeepAlive = false;
        HttpPackageDefaults.Timeout = TimeSpan.FromSeconds(5);
        var config = AppConfig.Inst
            ?? throw new InvalidOperationException("The application configuration could not be loaded; the game cannot start.");
        InitGame(config);
    }

    private void InitGame(AppConfig config)
    {
        if (!config.AntiAddiction)
        {
            StartUpdate();
            return;
        }
        SceneObject.AddComponent<AddictionController>().DoAntiAddiction(OnAntiAddictionPassed);
    }

    private void OnAntiAddictionPassed() => StartUpdate();

    private static void StartUpdate()
    {
        var manager = BrimVersionManager.Inst;
        var gameIdentifier = AppConfig.Inst!.GameIdentifier ?? "";
        manager.StartUpdate(gameIdentifier, _onUpdateEnd ??= OnUpdateEnd);
    }

    private static void OnUpdateEnd() => BrimUtils.LoadScene(StarterScene);
}
