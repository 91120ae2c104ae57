using System.Security.Cryptography;
using System.Text;

namespace Brim.Host.Core;

/// <summary>
/// AES-128 (CBC, PKCS7) over UTF-8 text under one process-wide key and vector, taken from the host settings when
/// the class is first used. The same text always gives the same cipher text.
/// </summary>
public static class BrimCrypto
{
    private static readonly byte[] KEY = CipherSetting.Read(HostSettings.Current.CipherKey, nameof(HostSettings.CipherKey));
    private static readonly byte[] IV = CipherSetting.Read(HostSettings.Current.CipherIV, nameof(HostSettings.CipherIV));

    public static string EncryptToAesBase64(string srcText) =>
        Convert.ToBase64String(EncryptStringToBytes_Aes(srcText, KEY, IV));

    public static string DecryptFromAesBase64(string base64) =>
        DecryptStringFromBytes_Aes(Convert.FromBase64String(base64), KEY, IV);

    /// <summary>Decrypts the cipher bytes themselves; there is no Base64 step.</summary>
    public static string DecryptFromBase64Bytes(byte[] encrypted_bytes) =>
        DecryptStringFromBytes_Aes(encrypted_bytes, KEY, IV);

    private static byte[] EncryptStringToBytes_Aes(string plainText, byte[] Key, byte[] IV)
    {
        if (string.IsNullOrEmpty(plainText)) throw new ArgumentNullException(nameof(plainText));
        RequireBytes(Key, nameof(Key));
        RequireBytes(IV, nameof(IV));
        using var aes = Aes.Create();
        aes.Key = Key;
        return aes.EncryptCbc(Encoding.UTF8.GetBytes(plainText), IV, PaddingMode.PKCS7);
    }

    private static string DecryptStringFromBytes_Aes(byte[] cipherText, byte[] Key, byte[] IV)
    {
        RequireBytes(cipherText, nameof(cipherText));
        RequireBytes(Key, nameof(Key));
        RequireBytes(IV, nameof(IV));
        using var aes = Aes.Create();
        aes.Key = Key;
        ReadOnlySpan<byte> plain = aes.DecryptCbc(cipherText, IV, PaddingMode.PKCS7);
        var bom = Encoding.UTF8.Preamble;
        if (plain.StartsWith(bom)) plain = plain[bom.Length..];
        return Encoding.UTF8.GetString(plain);
    }

    // An empty argument is reported like a missing one.
    private static void RequireBytes(byte[] value, string paramName)
    {
        if (value is null || value.Length == 0) throw new ArgumentNullException(paramName);
    }
}
