using System.Diagnostics;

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

    public static void Info(object? message) => Write(Text(message), CaptureStack(), LogType.Log);

    public static void Warning(object? message) => Write(Text(message), CaptureStack(), LogType.Warning);

    public static void Error(object? message) => Write(Text(message), CaptureStack(), LogType.Error);

    public static void Assert(bool condition, object? message = null)
    {
        if (!condition) Write(message is null ? "Assertion failed" : Text(message), CaptureStack(), LogType.Assert);
    }

    /// <summary>Logs an error: its type and message as the text, and its stack trace (with inner errors).</summary>
    public static void Exception(Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        var stack = exception.StackTrace ?? "";
        if (exception.InnerException is not null) stack += Environment.NewLine + " ---> " + exception.InnerException;
        Write($"{exception.GetType().FullName}: {exception.Message}", stack, LogType.Exception);
    }

    private static string Text(object? message) => message?.ToString() ?? "Null";

    // Skips the frames of the log call itself.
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
