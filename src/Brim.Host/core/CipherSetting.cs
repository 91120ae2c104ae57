namespace Brim.Host.Core;

/// <summary>Reads one of the string cipher's 16-byte settings from its Base64 text.</summary>
internal static class CipherSetting
{
    public const int ByteLength = 16;

    /// <summary>The setting's bytes. A bad setting is reported by name only: its value is a secret.</summary>
    public static byte[] Read(string? base64, string settingName)
    {
        var bytes = new byte[ByteLength];
        if (!Convert.TryFromBase64String(base64 ?? "", bytes, out var written) || written != ByteLength)
        {
            throw new InvalidOperationException(
                $"The setting {settingName} must be Base64 text of exactly {ByteLength} bytes.");
        }
        return bytes;
    }
}
