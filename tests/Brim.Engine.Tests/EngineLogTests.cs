/*
 * Tests what the engine log hands to its listeners: message, type, stack trace and thread, and
 * what the console sink prints. The base class subscribes its own capture before the runtime
 * starts, so a test can log something and then read it back from Logged. Tests that add handlers
 * of their own take them off in a finally block, because the log events are static and outlive the
 * test. EmitFromHelper logs one message of a chosen Kind from a method whose name can be looked
 * for in the trace.
 */
using System.Runtime.CompilerServices;

namespace Brim.Engine.Tests;

public sealed class EngineLogTests : EngineTest
{
    /// <summary>
    /// How a message is logged, not the type it arrives with: both exception kinds come out as
    /// LogType.Exception.
    /// </summary>
    public enum Kind
    {
        Info,
        Warning,
        Error,
        Assert,
        ThrownException,
        UnthrownException,
    }

    // Kept as a real frame of its own so the stack trace can be checked for it.
    [MethodImpl(MethodImplOptions.NoInlining | MethodImplOptions.NoOptimization)]
    internal static void EmitFromHelper(Kind kind)
    {
        switch (kind)
        {
            case Kind.Info: EngineLog.Info("hello"); break;
            case Kind.Warning: EngineLog.Warning("hello"); break;
            case Kind.Error: EngineLog.Error("hello"); break;
            case Kind.Assert: EngineLog.Assert(false, "hello"); break;
            case Kind.ThrownException:
                // Throwing first gives the exception a stack trace of its own. The unthrown one
                // below has none, so its trace can only come from the log call.
                try { throw new InvalidOperationException("hello"); }
                catch (InvalidOperationException e) { EngineLog.Exception(e); }
                break;
            case Kind.UnthrownException: EngineLog.Exception(new InvalidOperationException("hello")); break;
        }
    }

    [Theory]
    [InlineData(Kind.Info, LogType.Log, "hello")]
    [InlineData(Kind.Warning, LogType.Warning, "hello")]
    [InlineData(Kind.Error, LogType.Error, "hello")]
    [InlineData(Kind.Assert, LogType.Assert, "hello")]
    [InlineData(Kind.ThrownException, LogType.Exception, "System.InvalidOperationException: hello")]
    [InlineData(Kind.UnthrownException, LogType.Exception, "System.InvalidOperationException: hello")]
    public void Every_kind_of_message_comes_with_its_type_and_a_stack_trace_from_where_it_was_logged(Kind kind, LogType type, string message)
    {
        EmitFromHelper(kind);

        var entry = Assert.Single(Logged);
        Assert.Equal(type, entry.Type);
        Assert.Equal(message, entry.Message);
        // The dot in the second check matters: the trace also names EngineLogTests, which a plain
        // "EngineLog" would match.
        Assert.Contains(nameof(EmitFromHelper), entry.StackTrace);
        // The log call's own frames are left out.
        Assert.DoesNotContain("EngineLog.", entry.StackTrace);
    }

    [Fact]
    public void A_passing_assertion_logs_nothing()
    {
        EngineLog.Assert(true, "fine");
        Assert.Empty(Logged);
    }

    [Fact]
    public void The_main_thread_event_sees_only_main_thread_messages_and_the_threaded_event_sees_all_on_the_logging_thread()
    {
        var mainThread = Environment.CurrentManagedThreadId;
        var onMainEvent = new List<(string Message, int Thread)>();
        var onThreadedEvent = new List<(string Message, int Thread)>();
        void Main(string m, string s, LogType t) => onMainEvent.Add((m, Environment.CurrentManagedThreadId));
        void Threaded(string m, string s, LogType t)
        {
            lock (onThreadedEvent) onThreadedEvent.Add((m, Environment.CurrentManagedThreadId));
        }
        EngineLog.MessageLogged += Main;
        EngineLog.MessageLoggedThreaded += Threaded;
        int workerThread = 0, seenByTheTimeLogReturned = 0;
        try
        {
            EngineLog.Info("from main");
            var worker = new Thread(() =>
            {
                workerThread = Environment.CurrentManagedThreadId;
                EngineLog.Warning("from worker");
                // Counted on the worker right after Warning returns: 2, for both messages, shows
                // that the threaded handler ran before the log call came back.
                lock (onThreadedEvent) seenByTheTimeLogReturned = onThreadedEvent.Count;
            });
            worker.Start();
            worker.Join();
            // Gives the main thread a frame to deliver anything still waiting, so a worker message
            // missing from onMainEvent was left out and is not just late.
            Runtime.RunFrame();
        }
        finally
        {
            EngineLog.MessageLogged -= Main;
            EngineLog.MessageLoggedThreaded -= Threaded;
        }

        Assert.Equal([("from main", mainThread)], onMainEvent);
        Assert.Equal([("from main", mainThread), ("from worker", workerThread)], onThreadedEvent);
        Assert.Equal(2, seenByTheTimeLogReturned);
    }

    [Fact]
    public void A_failing_handler_does_not_reach_the_code_that_logged()
    {
        static void Broken(string m, string s, LogType t) => throw new InvalidOperationException("broken handler");
        EngineLog.MessageLogged += Broken;
        try
        {
            EngineLog.Error("still fine");
        }
        finally
        {
            EngineLog.MessageLogged -= Broken;
        }

        // Single also shows that the handler's own exception was not captured as a second message.
        Assert.Equal("still fine", Assert.Single(Logged).Message);
    }

    [Fact]
    public void The_console_sink_prints_one_line_per_message_with_its_type_first()
    {
        using var output = new StringWriter();
        using (new ConsoleLogSink(output))
        {
            EngineLog.Info("hello");
            EngineLog.Warning("careful");
            var worker = new Thread(() => EngineLog.Error("from worker"));
            worker.Start();
            worker.Join();
            EngineLog.Exception(new FormatException("bad"));
        }
        EngineLog.Info("after the sink is gone");

        // Each line ends with a line break, so splitting leaves an empty last piece to drop. Four
        // lines remain: no stack trace is printed, and the message logged after the sink's
        // disposal is absent.
        var lines = output.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(["Log hello", "Warning careful", "Error from worker", "Exception System.FormatException: bad"], lines);
    }
}
