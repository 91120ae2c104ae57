/*
 * Checks what the BrimLog component writes to its log file, when it opens and closes that file,
 * and what happens when writing fails. A test adds the component to a new scene object, logs
 * through it or through EngineLog, and polls the real file, because a separate thread does the
 * writing; Records then splits the text for comparison. Two helpers control that thread:
 * WriteProbe takes the place of the file stream through the static BrimLog.OpenFile hook and can
 * fail on demand, and WriterStartGate stops the thread before its first step. Waits for the writer
 * are bounded by Patience.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Brim.Engine;
using Brim.Host.Core;

namespace Brim.Host.Tests.Core;

public sealed class BrimLogTests : HostTest
{
    /// <summary>
    /// A regular expression fragment for 117 hyphens, not the hyphens themselves.
    /// </summary>
    private const string Hyphens = "-{117}";
    // A time stamp never starts with a hyphen, so a closing frame line is exactly 117 hyphens long whether a
    // stamp or the next record's opening frame follows it.
    private const string Stamp = @"[^\t\n-][^\t\n]*";
    /// <summary>
    /// Looked for as a part of an engine log error, so the text around it may vary.
    /// </summary>
    private const string FailureReport = "the log file could not be written";

    /// <summary>
    /// The upper limit of a wait. Polling stops as soon as its condition holds, so a larger value
    /// slows down only failing tests.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(5);
    /// <summary>
    /// \G ties the match to the given offset. The stack is matched lazily up to the first line of
    /// hyphens followed by a stamp, another opening frame or the end of the text. That lookahead
    /// consumes nothing, so the next record starts right after the closing hyphens. The message may
    /// not contain a line break.
    /// </summary>
    private static readonly Regex FramedRecord = new($@"\G{Hyphens}\n(?<stamp>{Stamp})\t(?<message>[^\n]*)\n(?<stack>[\s\S]*?)\n{Hyphens}(?=[^\t\n-]|{Hyphens}\n|\z)");
    /// <summary>
    /// Cannot match at a frame, because a stamp does not begin with a hyphen.
    /// </summary>
    private static readonly Regex PlainRecord = new($@"\G(?<stamp>{Stamp})\t(?<message>[^\n]*)\n");

    /// <summary>
    /// The hook is static, so its value is kept here before a test can replace it and is put back
    /// in Dispose. Otherwise a later test would open its log through this test's probe.
    /// </summary>
    private readonly Func<string, FileStream> _defaultOpener = BrimLog.OpenFile;

    public override void Dispose()
    {
        BrimLog.OpenFile = _defaultOpener;
        base.Dispose();
    }

    /// <summary>
    /// StackTrace is null for a plain record, and an empty string for a framed one whose stack is
    /// empty.
    /// </summary>
    private sealed record Record(string Stamp, string Message, string? StackTrace);

    /// <summary>A real log file that also notes who writes to it, and that can be made to fail like a full disk.</summary>
    private sealed class WriteProbe : FileStream
    {
        private Thread? _writer;

        /// <summary>
        /// Sharing for reading lets ReadLog look at the file while it is written, and makes the
        /// exclusive open in IsHeldOpen fail until the stream is closed.
        /// </summary>
        public WriteProbe(string path) : base(path, FileMode.Create, FileAccess.Write, FileShare.Read) { }

        /// <summary>
        /// Set by the test thread and read by the writing thread, hence volatile.
        /// </summary>
        public volatile bool Full;

        /// <summary>The thread of the first write.</summary>
        public Thread? Writer => Volatile.Read(ref _writer);

        /// <summary>
        /// Both overloads pass through Note, since a caller may use either. Note runs first, so a
        /// write that fails hands no byte of its buffer to the file.
        /// </summary>
        public override void Write(ReadOnlySpan<byte> buffer)
        {
            Note();
            base.Write(buffer);
        }

        public override void Write(byte[] buffer, int offset, int count)
        {
            Note();
            base.Write(buffer, offset, count);
        }

        private void Note()
        {
            // Stores the thread only while the field is still null, so a later write from another
            // thread, such as one made by Close, does not replace the first writer.
            Interlocked.CompareExchange(ref _writer, Thread.CurrentThread, null);
            if (Full) throw new IOException("No space left on device");
        }
    }

    /// <summary>
    /// Holds this run's writer thread before its first step, so that records stay pending for as long as a test
    /// needs. A new thread takes over the execution context of the thread that starts it, and an async-local's
    /// change handler runs on the new thread as it does.
    /// </summary>
    private sealed class WriterStartGate : IDisposable
    {
        /// <summary>
        /// The two events work in opposite directions: the writer sets _held to say that it has
        /// arrived, and the test sets _open to let it go on.
        /// </summary>
        private readonly ManualResetEventSlim _held = new();
        private readonly ManualResetEventSlim _open = new();
        private readonly AsyncLocal<object?> _marker;
        private volatile bool _disposed;
        private Thread? _writer;

        public WriterStartGate()
        {
            _marker = new AsyncLocal<object?>(OnContextChanged);
            // New threads inherit this value from the thread that starts them, so the gate must be
            // made before the log is started, and on the same thread.
            _marker.Value = this;
        }

        public Thread WaitUntilHeld()
        {
            Assert.True(_held.Wait(Patience), "The writer thread never started.");
            // The writer stores itself before it sets _held, so the field is filled once the wait
            // succeeds.
            return _writer!;
        }

        public void Open() => _open.Set();

        public void Dispose()
        {
            // Set before the release, so that a writer starting from now on passes through.
            // Clearing the marker then keeps it from flowing into threads started later.
            _disposed = true;
            _open.Set();
            _marker.Value = null;
        }

        private void OnContextChanged(AsyncLocalValueChangedArgs<object?> change)
        {
            // Lets everything pass but the writer's start. ThreadContextChanged is false when
            // Value is merely assigned, as in the constructor; a null value means that the marker
            // is leaving the thread; and the name picks the writer out among other threads that
            // inherit the marker. The gate thus depends on BrimLog naming its thread after itself.
            if (_disposed || !change.ThreadContextChanged || change.CurrentValue is null || Thread.CurrentThread.Name != nameof(BrimLog)) return;
            _writer = Thread.CurrentThread;
            _held.Set();
            // Blocks inside the context switch, before the thread's own code runs, until Open or
            // Dispose.
            _open.Wait();
        }
    }

    private static BrimLog StartLog() => new SceneObject("Holder").AddComponent<BrimLog>();

    private static (BrimLog Log, WriteProbe Probe) StartProbedLog()
    {
        WriteProbe? probe = null;
        // The hook has to be called while the component is being added: the probe is returned
        // straight after, and would be null if the file were opened later.
        BrimLog.OpenFile = path => probe = new WriteProbe(path);
        var log = StartLog();
        return (log, probe!);
    }

    /// <summary>
    /// Joined with a plain slash because the result is compared with FilePath as text.
    /// </summary>
    private string LogsFolder => Engine.DataFolder + "/Logs";

    private static string ReadLog(string path)
    {
        // The writer still has the file open for writing, so this handle must allow that by
        // sharing both ways.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        // Strict decoding throws on bytes that are not UTF-8, and with detection off a byte order
        // mark would stay in the text instead of being swallowed.
        using var reader = new StreamReader(stream, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true), detectEncodingFromByteOrderMarks: false);
        return reader.ReadToEnd();
    }

    /// <summary>Waits, within bounds, for the writer thread to put a message's record line last in the file.</summary>
    private static string WaitForLast(string path, string message)
    {
        // The leading tab demands the whole message: waiting for "end" is not satisfied by
        // "weekend". As the text must also end there, only a message logged as a plain record can
        // be waited for, since a framed one ends with hyphens.
        var ending = "\t" + message + "\n";
        string text = "";
        // A file that does not exist yet counts as empty and is polled again. The lambda keeps
        // what it read, so the text returned is the very one that met the condition.
        WaitUntil(() => (text = File.Exists(path) ? ReadLog(path) : "").EndsWith(ending, StringComparison.Ordinal), $"the record '{message}' at the end of the log");
        return text;
    }

    private static void WaitUntil(Func<bool> condition, string what)
    {
        var clock = Stopwatch.StartNew();
        // The condition is tested before the clock, so it gets at least one try.
        while (!condition())
        {
            if (clock.Elapsed > Patience) Assert.Fail($"Gave up waiting for {what}.");
            Thread.Sleep(5);
        }
    }

    /// <summary>Splits a whole log into its records; any text that is not a whole record fails the test.</summary>
    private static List<Record> Records(string text)
    {
        var records = new List<Record>();
        for (var at = 0; at < text.Length;)
        {
            // The framed form is tried first, then the plain one. Both are tied to the offset,
            // which moves on by exactly the matched length, so no stray text between records can
            // be skipped.
            var m = FramedRecord.Match(text, at);
            if (!m.Success) m = PlainRecord.Match(text, at);
            if (!m.Success) Assert.Fail($"No whole record at offset {at}: {text[at..Math.Min(text.Length, at + 300)]}");
            // The plain pattern has no group named "stack"; asking for it gives a failed group,
            // which becomes null.
            records.Add(new Record(m.Groups["stamp"].Value, m.Groups["message"].Value, m.Groups["stack"].Success ? m.Groups["stack"].Value : null));
            at += m.Length;
        }
        return records;
    }

    /// <summary>True while some handle that lets others only read (the log writer's) is open on the file.</summary>
    private static bool IsHeldOpen(string path)
    {
        try
        {
            using var exclusive = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None);
            return false;
        }
        catch (IOException)
        {
            // A missing file ends up here too, as FileNotFoundException is an IOException, so the
            // answer means something only for an existing file.
            return true;
        }
    }

    /// <summary>
    /// Returns when the action has finished, so whatever it logged comes before anything the caller
    /// logs next. Assertions belong outside the action, where xUnit can catch them.
    /// </summary>
    private static void OnWorker(Action action)
    {
        var worker = new Thread(() => action());
        worker.Start();
        worker.Join();
    }

    /// <summary>
    /// The parts are not padded: 3 February 2001, 04:05:06 gives log_2001_2_3_4_5_6.txt.
    /// </summary>
    private static string FileNameAt(DateTime t) =>
        string.Format(CultureInfo.InvariantCulture, "log_{0}_{1}_{2}_{3}_{4}_{5}.txt", t.Year, t.Month, t.Day, t.Hour, t.Minute, t.Second);

    [Theory]
    [InlineData(LogType.Log, false)]
    [InlineData(LogType.Warning, false)]
    [InlineData(LogType.Error, true)]
    [InlineData(LogType.Assert, true)]
    [InlineData(LogType.Exception, true)]
    public void A_record_is_one_line_or_a_hyphen_frame_by_type_and_the_next_follows_the_closing_hyphens(LogType type, bool framed)
    {
        var log = StartLog();
        log.Log("the message", "at Game.Step()\nat Game.Run()", type);
        // Passes a stack with a plain type, which must not show up in the file.
        log.Log("next", "not written", LogType.Log);

        var text = WaitForLast(log.FilePath, "next");

        // In the framed layout the stamp of the next record stands directly behind the closing
        // hyphens, without a line break.
        var layout = framed
            ? $@"\A{Hyphens}\n{Stamp}\tthe message\nat Game\.Step\(\)\nat Game\.Run\(\)\n{Hyphens}{Stamp}\tnext\n\z"
            : $@"\A{Stamp}\tthe message\n{Stamp}\tnext\n\z";
        Assert.Matches(layout, text);
    }

    [Theory]
    [InlineData("")]
    [InlineData("de-DE")]
    [InlineData("zh-CN")]
    [InlineData("en-US")]
    public void The_time_is_the_culture_s_short_date_a_blank_and_long_time_when_the_record_was_logged(string cultureName)
    {
        var culture = new CultureInfo(cultureName);
        var log = StartLog();
        var before = DateTime.Now;
        OnWorker(() =>
        {
            // Set on the worker only, so the expected format is that of the thread that logs, not
            // of the one that started the log.
            CultureInfo.CurrentCulture = culture;
            EngineLog.Info("stamped");
        });
        var after = DateTime.Now;

        var stamp = Records(WaitForLast(log.FilePath, "stamped")).Single().Stamp;

        var format = culture.DateTimeFormat;
        var when = DateTime.ParseExact(stamp, format.ShortDatePattern + " " + format.LongTimePattern, culture);
        // The stamp has whole seconds, so the lower bound is cut down to its second. With before
        // at 12:00:00.7 a stamp of 12:00:00 would otherwise seem too early.
        Assert.InRange(when, before.AddTicks(-(before.Ticks % TimeSpan.TicksPerSecond)), after);
    }

    [Fact]
    public void The_file_is_UTF8_without_a_byte_order_mark_and_keeps_line_breaks_as_they_come()
    {
        var log = StartLog();
        log.Log("灰林\n第二行\r\n", "", LogType.Log);
        log.Log("end", "", LogType.Log);
        WaitForLast(log.FilePath, "end");

        var bytes = File.ReadAllBytes(log.FilePath);
        var text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes);
        // 0xEF is the first byte of the UTF-8 byte order mark.
        Assert.NotEqual(0xEF, bytes[0]);
        // The message's own final \r\n is followed by the record's \n. Records could not split
        // this text, as its messages contain line breaks.
        Assert.Matches($@"\A{Stamp}\t灰林\n第二行\r\n\n{Stamp}\tend\n\z", text);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Each_message_is_recorded_once_whichever_thread_logged_it(bool onWorker)
    {
        var log = StartLog();
        if (onWorker) OnWorker(() => EngineLog.Warning("once"));
        else EngineLog.Warning("once");
        EngineLog.Info("end");

        var records = Records(WaitForLast(log.FilePath, "end"));

        Assert.Equal(["once", "end"], records.Select(r => r.Message));
    }

    [Fact]
    public void Messages_from_many_threads_at_once_stay_whole_each_once_and_in_each_thread_s_order()
    {
        const int threads = 8, perThread = 300;
        var log = StartLog();
        using var go = new Barrier(threads);
        var workers = Enumerable.Range(0, threads).Select(t => new Thread(() =>
        {
            // The barrier releases the threads together, so that their messages really compete.
            go.SignalAndWait();
            for (var i = 0; i < perThread; i++)
            {
                // Every third message is an error, which mixes framed and plain records; an
                // interleaved write would break one of the two patterns in Records.
                if (i % 3 == 0) EngineLog.Error($"t{t} m{i}");
                else EngineLog.Info($"t{t} m{i}");
            }
        })).ToList();
        workers.ForEach(w => w.Start());
        workers.ForEach(w => w.Join());
        // Logged after all workers have ended, so it must be the last record and marks the file as
        // complete.
        EngineLog.Info("end");

        var records = Records(WaitForLast(log.FilePath, "end"));

        // 8 threads with 300 messages each, and the end marker: 2401 records.
        Assert.Equal(threads * perThread + 1, records.Count);
        for (var t = 0; t < threads; t++)
        {
            // The blank after the number keeps one thread's prefix from matching a longer number,
            // such as t1 and t10.
            var own = records.Where(r => r.Message.StartsWith($"t{t} ", StringComparison.Ordinal)).ToList();
            Assert.Equal(Enumerable.Range(0, perThread).Select(i => $"t{t} m{i}"), own.Select(r => r.Message));
            Assert.All(own.Select((r, i) => (r, i)), x => Assert.Equal(x.i % 3 == 0, x.r.StackTrace is not null));
        }
        Assert.All(records.Where(r => r.StackTrace is not null), r => Assert.Contains("at ", r.StackTrace));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_file_is_made_in_the_Logs_folder_named_by_the_start_time_and_earlier_files_stay(bool folderExists)
    {
        var earlier = LogsFolder + "/log_2001_2_3_4_5_6.txt";
        if (folderExists)
        {
            Directory.CreateDirectory(LogsFolder);
            File.WriteAllText(earlier, "an earlier run");
        }

        var before = DateTime.Now;
        var log = StartLog();
        var after = DateTime.Now;

        // The second may turn while the log starts, so the name made from either time is accepted.
        Assert.Contains(log.FilePath, new[] { before, after }.Select(t => LogsFolder + "/" + FileNameAt(t)));
        Assert.True(File.Exists(log.FilePath));
        Assert.Equal(folderExists ? 2 : 1, Directory.GetFiles(LogsFolder).Length);
        if (folderExists) Assert.Equal("an earlier run", File.ReadAllText(earlier));
    }

    [Fact]
    public void A_second_start_in_the_same_second_replaces_the_first_start_s_file()
    {
        // The name has a resolution of one second; a start takes milliseconds, so a retry or two is plenty.
        for (var attempt = 0; attempt < 5; attempt++)
        {
            // An attempt that crossed a second boundary leaves its files behind; only this attempt's count.
            if (Directory.Exists(LogsFolder))
                foreach (var file in Directory.GetFiles(LogsFolder)) File.Delete(file);
            var first = StartLog();
            first.Log("from the first start", "", LogType.Log);
            WaitForLast(first.FilePath, "from the first start");
            // The first log has to be gone before the next start, because a component added beside
            // a running one stays idle.
            EngineObject.Destroy(first.SceneObject);
            Engine.Frame();

            var second = StartLog();
            Assert.NotSame(first, second);
            // The attempt counts only if both starts got the same name; otherwise the second log
            // is removed as well and the loop tries again.
            if (second.FilePath == first.FilePath)
            {
                second.Log("from the second start", "", LogType.Log);
                var records = Records(WaitForLast(second.FilePath, "from the second start"));
                Assert.Equal(["from the second start"], records.Select(r => r.Message));
                Assert.Single(Directory.GetFiles(LogsFolder));
                return;
            }
            EngineObject.Destroy(second.SceneObject);
            Engine.Frame();
        }
        Assert.Fail("No two starts fell within the same second.");
    }

    [Fact]
    public void Close_writes_out_the_records_still_pending_and_the_writer_let_go_afterwards_writes_nothing()
    {
        // Made before the log, so that the writer thread inherits the marker and stops at the
        // gate.
        using var gate = new WriterStartGate();
        var log = StartLog();
        var writer = gate.WaitUntilHeld();
        for (var i = 0; i < 100; i++) EngineLog.Info($"r{i}");

        // The writer has not taken a single record yet: all of them are pending. Close gives up waiting for the
        // held writer after its short time-out.
        log.Close();

        var closed = ReadLog(log.FilePath);
        Assert.Equal(Enumerable.Range(0, 100).Select(i => $"r{i}"), Records(closed).Select(r => r.Message));
        Assert.False(IsHeldOpen(log.FilePath));
        // The writer is let go only after the file was read and found closed. Once it has ended,
        // the text must be unchanged: no record written twice or late.
        gate.Open();
        Assert.True(writer.Join(Patience));
        Assert.Equal(closed, ReadLog(log.FilePath));
    }

    [Fact]
    public void After_Close_nothing_reaches_the_file_and_nothing_piles_up_in_memory()
    {
        var log = StartLog();
        EngineLog.Info("before close");
        WaitForLast(log.FilePath, "before close");
        log.Close();
        var closed = ReadLog(log.FilePath);

        EngineLog.Error("on the main thread");
        OnWorker(() => EngineLog.Error("on a worker"));
        var big = new string('x', 10_000);
        var held = GC.GetTotalMemory(forceFullCollection: true);
        // Kept, these records would hold about 80 MB.
        for (var i = 0; i < 4000; i++) log.Log(big, "", LogType.Log);
        var grown = GC.GetTotalMemory(forceFullCollection: true) - held;

        // The limit is a fifth of what the kept records would take, which leaves room for
        // unrelated allocations.
        Assert.True(grown < 16_000_000, $"{grown} bytes more are held after logging past Close.");
        Assert.Equal(closed, ReadLog(log.FilePath));
        // The two errors logged above are in the engine log themselves, so the check looks for the
        // failure report rather than for an empty list.
        Assert.DoesNotContain(Engine.Log.Errors, m => m.Contains(FailureReport, StringComparison.Ordinal));
    }

    [Fact]
    public void The_writer_is_a_background_thread_that_Close_wakes_and_ends()
    {
        var (log, probe) = StartProbedLog();
        EngineLog.Info("wakes the writer");
        WaitForLast(log.FilePath, "wakes the writer");

        // Known by now, because the record in the file has gone through the probe.
        var writer = probe.Writer!;
        Assert.NotEqual(Environment.CurrentManagedThreadId, writer.ManagedThreadId);
        // A foreground writer would keep the process from exiting whenever Close does not run.
        Assert.True(writer.IsBackground);
        Assert.True(writer.IsAlive);

        // The only record is already in the file, so the writer has nothing left to do and must be
        // ended by Close itself.
        log.Close();

        Assert.True(writer.Join(Patience));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_failing_write_ends_file_logging_for_the_run_reported_once_and_the_process_goes_on(bool closeAtOnce)
    {
        var (log, probe) = StartProbedLog();
        EngineLog.Info("written");
        WaitForLast(log.FilePath, "written");
        var writer = probe.Writer!;

        probe.Full = true;
        EngineLog.Info("lost to the full disk");
        // One row waits until the failure is reported and the writer has ended, then frees the
        // disk again to show that logging stays off. The other closes at once, while the failing
        // write may still be ahead.
        if (!closeAtOnce)
        {
            WaitUntil(() => Engine.Log.Errors.Any(m => m.Contains(FailureReport, StringComparison.Ordinal)), "the failure report");
            Assert.True(writer.Join(Patience));
            probe.Full = false;
            EngineLog.Info("after the failure");
        }
        log.Close();

        Assert.False(IsHeldOpen(log.FilePath));
        Assert.Equal(["written"], Records(ReadLog(log.FilePath)).Select(r => r.Message));
        // Holds for both rows: whether the writer or Close meets the full disk, one report is
        // made.
        Assert.Single(Engine.Log.Errors, m => m.Contains(FailureReport, StringComparison.Ordinal));
        Assert.DoesNotContain(Engine.Log.Entries, e => e.Type == LogType.Exception);
    }

    [Fact]
    public void Shutting_the_engine_down_closes_the_file_with_every_record_in_it()
    {
        var log = StartLog();
        for (var i = 0; i < 200; i++) EngineLog.Info($"r{i}");
        Assert.True(IsHeldOpen(log.FilePath));

        // There is no wait before this, so records may still be pending and the shutdown has to
        // write them.
        Engine.Runtime.Dispose();

        Assert.Equal(Enumerable.Range(0, 200).Select(i => $"r{i}"), Records(ReadLog(log.FilePath)).Select(r => r.Message));
        Assert.False(IsHeldOpen(log.FilePath));
    }

    [Fact]
    public void A_second_component_stays_idle_and_its_destruction_leaves_the_first_writing()
    {
        var log = StartLog();
        var other = new SceneObject("Other").AddComponent<BrimLog>();
        // An empty path marks the idle component, which has no file of its own.
        Assert.Equal("", other.FilePath);

        EngineObject.Destroy(other.SceneObject);
        Engine.Frame();
        EngineLog.Info("still written");

        Assert.Equal(["still written"], Records(WaitForLast(log.FilePath, "still written")).Select(r => r.Message));
        Assert.Empty(Engine.Log.Errors);
    }

    [Fact]
    public void A_start_that_cannot_make_its_folder_writes_nothing_and_later_logging_and_destruction_fail_nothing()
    {
        // A plain file where the folder should be.
        File.WriteAllText(LogsFolder, "");

        var log = StartLog();
        EngineLog.Info("goes to the engine log only");
        OnWorker(() => EngineLog.Info("from a worker"));
        EngineObject.Destroy(log.SceneObject);
        Engine.Frame();

        // Exactly one error: the failed start reports itself, and the logging and destruction
        // after it add none.
        var failure = Assert.Single(Engine.Log.Errors);
        Assert.Contains(nameof(IOException), failure);
        Assert.False(File.Exists(log.FilePath));
    }
}
