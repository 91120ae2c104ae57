using System.Diagnostics;
using System.Runtime.CompilerServices;

namespace Brim.Engine;

public enum LogType
{
    Error,
    Assert,
    Warning,
    Log,
    Exception,
}

/// <summary>A set of log message types.</summary>
[Flags]
public enum LogTypes
{
    None = 0,
    Error = 1 << (int)LogType.Error,
    Assert = 1 << (int)LogType.Assert,
    Warning = 1 << (int)LogType.Warning,
    Log = 1 << (int)LogType.Log,
    Exception = 1 << (int)LogType.Exception,

    /// <summary>Errors, failed assertions and exceptions.</summary>
    Failures = Error | Assert | Exception,
    All = Failures | Warning | Log,
}

/// <summary>Receives one engine log message: its text, the stack trace that came with it, and its type.</summary>
public delegate void LogCallback(string message, string stackTrace, LogType type);

/// <summary>
/// The engine log. Both events are raised synchronously inside the log call: <see cref="MessageLogged"/> for
/// messages logged on the main thread, <see cref="MessageLoggedThreaded"/> on the logging thread for every message.
/// </summary>
/// <remarks>
/// Capturing a stack trace costs far more than the rest of a log call, so a message comes with one only when some
/// listener shows the traces of its type; to every other listener the trace is empty. A listener added through an
/// event shows every trace; <see cref="Listen"/> names the types it shows.
/// </remarks>
public static class EngineLog
{
    private const int MaxNesting = 4;

    [ThreadStatic]
    private static int _nesting;

    private static readonly object ListenersGate = new();

    // Replaced whole on every change, never changed in place: a raise reads the current array without a lock and
    // without copying it.
    private static Listener[] _mainThreadListeners = [];
    private static Listener[] _anyThreadListeners = [];
    private static volatile LogTypes _tracedTypes;

    private sealed record Listener(LogCallback Callback, LogTypes TracesShown);

    /// <summary>Messages logged on the engine's main thread.</summary>
    public static event LogCallback? MessageLogged
    {
        add => Add(ref _mainThreadListeners, value, LogTypes.All);
        remove => Remove(ref _mainThreadListeners, value);
    }

    /// <summary>Messages of every thread, raised on the thread that logged.</summary>
    public static event LogCallback? MessageLoggedThreaded
    {
        add => Add(ref _anyThreadListeners, value, LogTypes.All);
        remove => Remove(ref _anyThreadListeners, value);
    }

    /// <summary>
    /// Adds a listener to <see cref="MessageLogged"/> (<paramref name="mainThreadOnly"/>) or to
    /// <see cref="MessageLoggedThreaded"/> that shows the stack traces of <paramref name="tracesShown"/> only. It is
    /// removed from its event as any other listener is.
    /// </summary>
    public static void Listen(LogCallback listener, LogTypes tracesShown, bool mainThreadOnly = false)
    {
        ArgumentNullException.ThrowIfNull(listener);
        if (mainThreadOnly) Add(ref _mainThreadListeners, listener, tracesShown);
        else Add(ref _anyThreadListeners, listener, tracesShown);
    }

    // The log methods and CaptureStack stay real frames: the stack trace skips exactly those two, and inlining
    // either would make it skip the caller instead.
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Info(object? message) => Write(Text(message), CaptureStack(LogType.Log), LogType.Log);

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Warning(object? message) => Write(Text(message), CaptureStack(LogType.Warning), LogType.Warning);

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Error(object? message) => Write(Text(message), CaptureStack(LogType.Error), LogType.Error);

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Assert(bool condition, object? message = null)
    {
        if (!condition) Write(message is null ? "Assertion failed" : Text(message), CaptureStack(LogType.Assert), LogType.Assert);
    }

    /// <summary>
    /// Logs an error: its type and message as the text, and its stack trace (with inner errors). An error that was
    /// never thrown has no trace of its own, so it gets the trace of the log call.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Exception(Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        var stack = "";
        if (IsTraced(LogType.Exception))
        {
            stack = exception.StackTrace ?? CaptureStack(LogType.Exception);
            if (exception.InnerException is not null) stack += Environment.NewLine + " ---> " + exception.InnerException;
        }
        Write($"{exception.GetType().FullName}: {exception.Message}", stack, LogType.Exception);
    }

    private static string Text(object? message) => message?.ToString() ?? "Null";

    private static bool IsTraced(LogType type) => (_tracedTypes & (LogTypes)(1 << (int)type)) != 0;

    // Skips the frames of the log call itself; empty when no listener shows the traces of the type.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static string CaptureStack(LogType type) => IsTraced(type) ? new StackTrace(2, false).ToString() : "";

    private static void Write(string message, string stackTrace, LogType type)
    {
        if (_nesting >= MaxNesting) return;
        _nesting++;
        try
        {
            Raise(_anyThreadListeners, message, stackTrace, type);
            if (EngineRuntime.IsMainThread) Raise(_mainThreadListeners, message, stackTrace, type);
        }
        finally
        {
            _nesting--;
        }
    }

    private static void Raise(Listener[] listeners, string message, string stackTrace, LogType type)
    {
        foreach (var listener in listeners)
        {
            try
            {
                listener.Callback(message, stackTrace, type);
            }
            catch (Exception e)
            {
                // A broken log handler must not take the caller down, and cannot log through itself.
                Console.Error.WriteLine($"A log handler failed: {e}");
            }
        }
    }

    private static void Add(ref Listener[] listeners, LogCallback? callback, LogTypes tracesShown)
    {
        if (callback is null) return;
        lock (ListenersGate)
        {
            Volatile.Write(ref listeners, [.. listeners, new Listener(callback, tracesShown)]);
            GatherTracedTypes();
        }
    }

    // As an event does, the last listener that was added with this callback is the one removed.
    private static void Remove(ref Listener[] listeners, LogCallback? callback)
    {
        if (callback is null) return;
        lock (ListenersGate)
        {
            var index = Array.FindLastIndex(listeners, l => l.Callback == callback);
            if (index < 0) return;
            Volatile.Write(ref listeners, [.. listeners[..index], .. listeners[(index + 1)..]]);
            GatherTracedTypes();
        }
    }

    private static void GatherTracedTypes()
    {
        var traced = LogTypes.None;
        foreach (var listener in _mainThreadListeners) traced |= listener.TracesShown;
        foreach (var listener in _anyThreadListeners) traced |= listener.TracesShown;
        _tracedTypes = traced;
    }
}

/// <summary>Prints every engine log message as one line: its type, a space, the message.</summary>
public sealed class ConsoleLogSink : IDisposable
{
    private readonly TextWriter _writer;
    private readonly object _gate = new();

    public ConsoleLogSink(TextWriter writer)
    {
        _writer = writer;
        // It prints no stack trace, so it asks for none.
        EngineLog.Listen(OnMessage, LogTypes.None);
    }

    private void OnMessage(string message, string stackTrace, LogType type)
    {
        lock (_gate)
        {
            _writer.WriteLine($"{type} {message}");
            _writer.Flush();
        }
    }

    public void Dispose() => EngineLog.MessageLoggedThreaded -= OnMessage;
}
