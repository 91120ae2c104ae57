/*
 * Subscribes to the engine's static log event on construction and queues what arrives until
 * Dispose unsubscribes; without that, the event would keep this recorder alive and filling.
 */
using System.Collections.Concurrent;
using Brim.Engine;

namespace Brim.Testing;

/// <summary>Records every engine log message, from every thread.</summary>
public sealed class LogRecorder : IDisposable
{
    private readonly ConcurrentQueue<(string Message, string StackTrace, LogType Type)> _entries = new();

    public LogRecorder() => EngineLog.MessageLoggedThreaded += OnMessage;

    /// <summary>
    /// A copy made at each read, so a list already held doesn't grow.
    /// </summary>
    public IReadOnlyList<(string Message, string StackTrace, LogType Type)> Entries => _entries.ToArray();

    /// <summary>
    /// Evaluated lazily, so enumerating the result again sees newer messages.
    /// </summary>
    public IEnumerable<string> Messages(LogType type) => _entries.Where(e => e.Type == type).Select(e => e.Message);

    public IEnumerable<string> Errors => _entries.Where(e => e.Type is LogType.Error or LogType.Exception).Select(e => e.Message);

    private void OnMessage(string message, string stackTrace, LogType type) => _entries.Enqueue((message, stackTrace, type));

    public void Dispose() => EngineLog.MessageLoggedThreaded -= OnMessage;
}
