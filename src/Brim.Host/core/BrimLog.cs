using System.Globalization;
using System.Text;
using Brim.Engine;

namespace Brim.Host.Core;

/// <summary>
/// Copies every engine log message, from any thread, into this run's log file under the data folder. Logging
/// threads only append finished records to a buffer under a lock; a writer thread of its own puts everything
/// pending into the file in one write.
/// </summary>
public class BrimLog : BrimSingleton<BrimLog>
{
    private const string LogFolder = "/Logs";

    // Made with the component, not at initialisation: a component that is never adopted, or whose initialisation
    // failed, is still closed when it is destroyed.
    private readonly object _locker = new();

    private Thread? _writeFileThread;

    private readonly StringBuilder _messages = new();

    // Part of the file format that readers of the logs go by: exactly 117 hyphens.
    private const string _splitLine = "---------------------------------------------------------------------------------------------------------------------";

    public string FilePath { get; private set; } = "";

    private FileStream? _file;

    private StreamWriter? _writer;

    private int _mainThreadID = -1;

    private bool _runing;

    // Close must not wait for ever on a writer that cannot finish; the process has to be able to exit.
    private static readonly TimeSpan WriterStopTimeout = TimeSpan.FromSeconds(1);

    /// <summary>
    /// Opens the log file at a path. Tests put a stream here to see the writer thread at work and to make its
    /// writes fail, which a real disk will not do on demand.
    /// </summary>
    internal static Func<string, FileStream> OpenFile { get; set; } = OpenLogFile;

    /// <summary>Appends the record of one message and wakes the writer. After <see cref="Close"/> it appends nothing.</summary>
    public void Log(string message, string stackTrace, LogType type)
    {
        lock (_locker)
        {
            // Once the file is gone, records would only pile up in memory for the rest of the run.
            if (!_runing) return;
            if (type is LogType.Error or LogType.Assert or LogType.Exception)
            {
                _messages.Append(_splitLine).Append('\n');
                AppendRecordLine(message);
                _messages.Append(stackTrace).Append('\n').Append(_splitLine);
            }
            else
            {
                AppendRecordLine(message);
            }
            Monitor.Pulse(_locker);
        }
    }

    /// <summary>
    /// Writes out what is still pending, closes the file and ends the writer thread. Records logged afterwards go
    /// nowhere.
    /// </summary>
    public void Close()
    {
        IOException? failure = null;
        lock (_locker)
        {
            if (_runing)
            {
                _runing = false;
                // The last records before an exit are the ones that explain it.
                failure = WritePending();
            }
            CloseFile();
            Monitor.Pulse(_locker);
        }
        if (failure is not null) ReportWriteFailure(failure);
        _writeFileThread?.Join(WriterStopTimeout);
    }

    protected override void InitOnCreate()
    {
        var folder = Application.DataPath + LogFolder;
        var now = DateTime.Now;
        var name = string.Format(CultureInfo.InvariantCulture, "log_{0}_{1}_{2}_{3}_{4}_{5}.txt",
            now.Year, now.Month, now.Day, now.Hour, now.Minute, now.Second);
        FilePath = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", folder, name);
        if (File.Exists(FilePath)) File.Delete(FilePath);
        if (!Directory.Exists(folder)) Directory.CreateDirectory(folder);
        _file = OpenFile(FilePath);
        _writer = new StreamWriter(_file, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false)) { AutoFlush = true };
        _runing = true;
        // A background thread: a run that ends without destroying its objects must still be able to exit.
        _writeFileThread = new Thread(Write) { IsBackground = true, Name = nameof(BrimLog) };
        _writeFileThread.Start();
        _mainThreadID = Environment.CurrentManagedThreadId;
        // Only the records of failures show a stack trace, so only theirs are captured.
        EngineLog.Listen(HandleMainThreadLog, LogTypes.Failures, mainThreadOnly: true);
        EngineLog.Listen(HandleOtherThreadLog, LogTypes.Failures);
    }

    protected override void OnDestroy() => Close();

    private static FileStream OpenLogFile(string path) => new(path, FileMode.Create, FileAccess.Write, FileShare.Read);

    private static void ReportWriteFailure(IOException failure) =>
        EngineLog.Error($"BrimLog: the log file could not be written, file logging stops for this run: {failure.Message}");

    // The any-thread event also carries the main thread's messages: each handler takes only its own side.
    private void HandleMainThreadLog(string message, string stackTrace, LogType type)
    {
        if (Environment.CurrentManagedThreadId == _mainThreadID) Log(message, stackTrace, type);
    }

    private void HandleOtherThreadLog(string message, string stackTrace, LogType type)
    {
        if (Environment.CurrentManagedThreadId != _mainThreadID) Log(message, stackTrace, type);
    }

    private void AppendRecordLine(string message) =>
        _messages.Append(CultureInfo.CurrentCulture, $"{DateTime.Now}\t{message}\n");

    private void Write()
    {
        while (true)
        {
            IOException? failure;
            lock (_locker)
            {
                while (_runing && _messages.Length == 0) Monitor.Wait(_locker);
                // Close has written out what was pending and closed the file.
                if (!_runing) return;
                failure = WritePending();
            }
            if (failure is null) continue;
            ReportWriteFailure(failure);
            return;
        }
    }

    // Under the lock. A failed write gives the file up for the rest of the run.
    private IOException? WritePending()
    {
        try
        {
            _writer!.Write(_messages);
            return null;
        }
        catch (IOException e)
        {
            _runing = false;
            CloseFile();
            return e;
        }
        finally
        {
            _messages.Clear();
        }
    }

    private void CloseFile()
    {
        // After a failed write, closing tries to flush the rest again and fails the same way; the file is given
        // up either way.
        try
        {
            _writer?.Dispose();
        }
        catch (IOException)
        {
        }
        try
        {
            _file?.Dispose();
        }
        catch (IOException)
        {
        }
        _writer = null;
        _file = null;
    }
}
