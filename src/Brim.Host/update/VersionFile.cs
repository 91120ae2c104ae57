using Brim.Engine;
using Newtonsoft.Json;

namespace Brim.Host.Update;

/// <summary>Reading and writing version files.</summary>
public static class VersionFile
{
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
    public static BrimVersionInfo? Parse(string text) => JsonConvert.DeserializeObject<BrimVersionInfo>(text);

    /// <summary>One line without white space, keys in field order, absent texts and lists as null.</summary>
    public static string Serialize(BrimVersionInfo record) => JsonConvert.SerializeObject(record);
}
