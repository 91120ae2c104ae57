using System.Text;
using Brim.Engine;
using Brim.Host.Core;
using Newtonsoft.Json;

namespace Brim.Host.Update;

/// <summary>Reading and writing version files.</summary>
public static class VersionFile
{
    // Without a preamble of its own, so a reader skips no second byte-order mark that the text itself holds.
    private static readonly UTF8Encoding Utf8WithoutMark = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>Whether a version file of this many bytes may be read at all (the setting's cap).</summary>
    public static bool IsWithinSizeLimit(long length) => length <= HostSettings.Current.VersionFileSizeLimit;

    /// <summary>Loads a version file; every problem ends in null, with its log line.</summary>
    public static BrimVersionInfo? Load(string path)
    {
        EngineLog.Info($"加载 Version 文件: {path}");
        try
        {
            if (!File.Exists(path))
            {
                EngineLog.Info("Version 文件不存在");
                return null;
            }
            var text = File.ReadAllText(path);
            if (text.Length == 0)
            {
                EngineLog.Info("Version 文件内容为空");
                return null;
            }
            var record = Parse(text);
            if (record is not null) EngineLog.Info($"Version 信息加载成功: {record.version}");
            return record;
        }
        catch (Exception e)
        {
            EngineLog.Error($"读取Version文件出错: {e}");
            return null;
        }
    }

    /// <summary>Parses a version file's text; a text holding no JSON value gives null, malformed text raises.</summary>
    public static BrimVersionInfo? Parse(string text) => Deserialize(new StringReader(text));

    /// <summary>
    /// Parses a version file's UTF-8 bytes (a leading byte-order mark is skipped) as <see cref="Parse(string)"/>
    /// does, reading straight from the buffer: a large answer is never held a second time as one text.
    /// </summary>
    public static BrimVersionInfo? Parse(byte[] utf8)
    {
        var body = Body(utf8);
        return Deserialize(new StreamReader(new MemoryStream(utf8, body.Offset, body.Count, writable: false), Utf8WithoutMark, detectEncodingFromByteOrderMarks: false));
    }

    /// <summary>True when the bytes hold no text at all, a lone byte-order mark included.</summary>
    public static bool IsEmpty(byte[] utf8) => Body(utf8).Count == 0;

    /// <summary>The bytes decoded as text, without a leading byte-order mark.</summary>
    public static string Text(byte[] utf8) => Utf8WithoutMark.GetString(Body(utf8));

    private static BrimVersionInfo? Deserialize(TextReader text)
    {
        using var reader = new JsonTextReader(text);
        // As for a whole text: anything after the one JSON value makes the file malformed.
        var serializer = JsonSerializer.CreateDefault();
        serializer.CheckAdditionalContent = true;
        return serializer.Deserialize<BrimVersionInfo>(reader);
    }

    /// <summary>The bytes after a leading byte-order mark, if there is one.</summary>
    private static ArraySegment<byte> Body(byte[] utf8) =>
        new ArraySegment<byte>(utf8).Slice(utf8.AsSpan().StartsWith(Encoding.UTF8.Preamble) ? Encoding.UTF8.Preamble.Length : 0);

    /// <summary>One line without white space, keys in field order, absent texts and lists as null.</summary>
    public static string Serialize(BrimVersionInfo record) => JsonConvert.SerializeObject(record);
}
