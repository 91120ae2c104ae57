using Kind = Brim.Engine.Tests.EngineLogTests.Kind;

namespace Brim.Engine.Tests;

/// <summary>
/// Which messages come with a stack trace. No engine runs here, so the listeners of these tests are the only ones
/// and decide alone what is captured.
/// </summary>
public sealed class EngineLogTraceTests
{
    private readonly List<LogEntry> _seen = [];

    private void Note(string message, string stackTrace, LogType type) => _seen.Add(new LogEntry(message, stackTrace, type));

    private static void Ignore(string message, string stackTrace, LogType type) { }

    [Theory]
    [InlineData(LogTypes.None, Kind.Error, false)]
    [InlineData(LogTypes.Failures, Kind.Info, false)]
    [InlineData(LogTypes.Failures, Kind.Warning, false)]
    [InlineData(LogTypes.Failures, Kind.Error, true)]
    [InlineData(LogTypes.Failures, Kind.Assert, true)]
    [InlineData(LogTypes.Failures, Kind.ThrownException, true)]
    [InlineData(LogTypes.Failures, Kind.UnthrownException, true)]
    [InlineData(LogTypes.Log, Kind.Info, true)]
    [InlineData(LogTypes.Log, Kind.Warning, false)]
    public void A_message_has_a_stack_trace_only_when_a_listener_shows_the_traces_of_its_type(LogTypes shown, Kind kind, bool traced)
    {
        // The listener that shows them may be another one: every listener gets the same trace.
        EngineLog.Listen(Ignore, shown);
        EngineLog.Listen(Note, LogTypes.None);
        try
        {
            EngineLogTests.EmitFromHelper(kind);
        }
        finally
        {
            EngineLog.MessageLoggedThreaded -= Note;
            EngineLog.MessageLoggedThreaded -= Ignore;
        }

        var entry = Assert.Single(_seen);
        if (traced) Assert.Contains(nameof(EngineLogTests.EmitFromHelper), entry.StackTrace);
        else Assert.Equal("", entry.StackTrace);
    }

    [Fact]
    public void Removing_the_listener_that_shows_traces_stops_their_capture_and_its_messages()
    {
        EngineLog.Listen(Note, LogTypes.None);
        try
        {
            EngineLog.MessageLoggedThreaded += Ignore;
            EngineLog.Info("while shown");
            EngineLog.MessageLoggedThreaded -= Ignore;
            EngineLog.Info("after");
            // Removing a listener that was never added changes nothing.
            EngineLog.MessageLoggedThreaded -= Ignore;
            EngineLog.Info("still");
        }
        finally
        {
            EngineLog.MessageLoggedThreaded -= Note;
        }
        EngineLog.Info("gone");

        Assert.Equal(["while shown", "after", "still"], _seen.Select(e => e.Message));
        Assert.Equal([true, false, false], _seen.Select(e => e.StackTrace.Length > 0));
    }
}
