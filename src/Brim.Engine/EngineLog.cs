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

/// <summary>Receives one engine log message: its text, the stack trace that came with it, and its type.</summary>
public delegate void LogCallback(string message, string stackTrace, LogType type);

/// <summary>
/// The engine log. Both events are raised synchronously inside the log call: <see cref="MessageLogged"/> for
/// messages logged on the main thread, <see cref="MessageLoggedThreaded"/> on the logging thread for every message.
/// </summary>
public static class EngineLog
{
    private const int MaxNesting = 4;

    [ThreadStatic]
    private static int _nesting;

    /// <summary>Messages logged on the engine's main thread.</summary>
    public static event LogCallback? MessageLogged;

    /// <summary>Messages of every thread, raised on the thread that logged.</summary>
    public static event LogCallback? MessageLoggedThreaded;

    // The log methods and CaptureStack stay real frames: the stack trace skips exactly those two, and inlining
    // either would make it skip the caller instead.
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Info(object? message) => Write(Text(message), CaptureStack(), LogType.Log);

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Warning(object? message) => Write(Text(message), CaptureStack(), LogType.Warning);

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Error(object? message) => Write(Text(message), CaptureStack(), LogType.Error);

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Assert(bool condition, object? message = null)
    {
        if (!condition) Write(message is null ? "Assertion failed" : Text(message), CaptureStack(), LogType.Assert);
    }

    /// <summary>
    /// Logs an error: its type and message as the text, and its stack trace (with inner errors). An error that was
    /// never thrown has no trace of its own, so it gets the trace of the log call.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Exception(Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        var stack = exception.StackTrace ?? CaptureStack();
        if (exception.InnerException is not null) stack += Environment.NewLine + " ---> " + exception.InnerException;
        Write($"{exception.GetType().FullName}: {exception.Message}", stack, LogType.Exception);
    }

    private static string Text(object? message) => message?.ToString() ?? "Null";

    // Skips the frames of the log call itself.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static string CaptureStack() => new StackTrace(2, false).ToString();

    private static void Write(string message, string stackTrace, LogType type)
    {
        if (_nesting >= MaxNesting) return;
        _nesting++;
        try
        {
            Raise(MessageLoggedThreaded, message, stackTrace, type);
            if (EngineRuntime.IsMainThread) Raise(MessageLogged, message, stackTrace, type);
        }
        finally
        {
            _nesting--;
        }
    }

    private static void Raise(LogCallback? handlers, string message, string stackTrace, LogType type)
    {
        if (handlers is null) return;
        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((LogCallback)handler)(message, stackTrace, type);
            }
            catch (Exception e)
            {
                // A broken log handler must not take the caller down, and cannot log through itself.
                Console.Error.WriteLine($"A log handler failed: {e}");
            }
        }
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
        EngineLog.MessageLoggedThreaded += OnMessage;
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
