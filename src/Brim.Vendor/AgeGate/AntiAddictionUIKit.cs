namespace Brim.Vendor.AgeGate;

/// <summary>
/// Stand-in for the TapTap anti-addiction SDK's entry points. A start-up shows a small "checking" dialog, waits,
/// and answers with the result that <see cref="AgeGateSettings"/> names. Both handlers are called on the main
/// thread, as the real SDK does.
/// </summary>
public static class AntiAddictionUIKit
{
    private static readonly Lock Gate = new();
    private static Action<AntiAddictionCallbackData>? _onResult;
    private static Action<string>? _onException;
    private static int _startups;

    /// <summary>Calls made so far (names and arguments, never the client key), for whoever inspects the stand-in.</summary>
    public static IReadOnlyList<string> Calls
    {
        get { lock (Gate) return [.. CallLog]; }
    }

    private static readonly List<string> CallLog = [];

    public static void Init(string gameIdentifier, bool useTimeLimit, bool usePaymentLimit, bool showSwitchAccount,
        Action<AntiAddictionCallbackData> handleAsyncAntiAddictionMsg, Action<string> handleAsyncAntiAddictionMsgException)
    {
        ArgumentNullException.ThrowIfNull(gameIdentifier);
        lock (Gate)
        {
            _onResult = handleAsyncAntiAddictionMsg;
            _onException = handleAsyncAntiAddictionMsgException;
            _startups = 0;
            CallLog.Clear();
            CallLog.Add($"Init({useTimeLimit}, {usePaymentLimit}, {showSwitchAccount})");
        }
    }

    /// <summary>Starts the check for a user; its result arrives later, on the main thread.</summary>
    public static void Startup(bool useTapLogin, string userIdentifier)
    {
        var settings = AgeGateSettings.Current;
        int code;
        lock (Gate)
        {
            CallLog.Add($"Startup({useTapLogin}, {userIdentifier})");
            var codes = settings.Codes is { Length: > 0 } ? settings.Codes : [500];
            code = codes[Math.Min(_startups, codes.Length - 1)];
            _startups++;
        }
        var mainThread = SynchronizationContext.Current
            ?? throw new InvalidOperationException("The anti-addiction check must be started on the engine's main thread.");
        var dialog = CheckingDialog.Show();
        _ = Task.Delay(TimeSpan.FromSeconds(Math.Max(0, settings.DelaySeconds))).ContinueWith(
            _ => mainThread.Post(_ => Deliver(dialog, code, settings.ExceptionText), null),
            TaskScheduler.Default);
    }

    public static void EnterGame()
    {
        lock (Gate) CallLog.Add("EnterGame()");
    }

    private static void Deliver(CheckingDialog dialog, int code, string? exceptionText)
    {
        dialog.Close();
        Action<AntiAddictionCallbackData>? onResult;
        Action<string>? onException;
        lock (Gate)
        {
            onResult = _onResult;
            onException = _onException;
        }
        if (exceptionText is not null) onException?.Invoke(exceptionText);
        else onResult?.Invoke(new AntiAddictionCallbackData { code = code });
    }
}
