using System.Buffers;
using System.Text.Encodings.Web;
using System.Text.Json;
using Brim.Engine;

namespace Brim.Vendor.TalkingData;

/// <summary>
/// The stand-in's record of calls: one JSON object per line, buffered until <see cref="Flush"/> (or until they
/// pass 64 KB), which appends them to the file; the file is open only while it is written.
/// </summary>
internal sealed class EventJournal
{
    private readonly object _gate = new();
    private readonly ArrayBufferWriter<byte> _buffer = new();
    // Each line is made here first, so a call that fails half-way leaves no half line behind.
    private readonly ArrayBufferWriter<byte> _line = new();
    private bool _failureReported;

    /// <summary>Past this many buffered bytes the lines are written out without waiting for a pause.</summary>
    private const int FlushAt = 64 * 1024;

    // The file is for people to read: Chinese stays Chinese rather than \u escapes.
    private static readonly JsonWriterOptions Options = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public static string PathNow => Path.Combine(Application.DataPath, TalkingDataSettings.Current.FileName);

    public void Write(string call, Action<Utf8JsonWriter> fields)
    {
        lock (_gate)
        {
            _line.Clear();
            using (var writer = new Utf8JsonWriter(_line, Options))
            {
                writer.WriteStartObject();
                writer.WriteString("at", DateTime.UtcNow);
                writer.WriteString("call", call);
                fields(writer);
                writer.WriteEndObject();
            }
            _buffer.Write(_line.WrittenSpan);
            _buffer.Write("\n"u8);
            if (_buffer.WrittenCount >= FlushAt) Flush();
        }
    }

    public void Flush()
    {
        lock (_gate)
        {
            if (_buffer.WrittenCount == 0) return;
            var path = PathNow;
            try
            {
                using (var file = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read))
                    file.Write(_buffer.WrittenSpan);
                _buffer.Clear();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Kept for the next flush; said once, as an SDK would not flood the log.
                if (_failureReported) return;
                _failureReported = true;
                EngineLog.Error($"TalkingData: cannot write {path}: {e.Message}");
            }
        }
    }

    public void Clear()
    {
        lock (_gate) _buffer.Clear();
    }
}
