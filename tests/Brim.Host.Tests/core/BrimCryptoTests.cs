/*
 * Checks BrimCrypto's text encryption against an independent AES computation, and CipherSetting's
 * validation of the key and vector texts. Encryption turns text into UTF-8 bytes, then AES-CBC
 * blocks, then Base64; the two decrypt methods enter that path at the Base64 text or at the raw
 * bytes. Key and vector come from HostSettings at first use and stay fixed afterwards, so
 * replacing the settings later has no effect. Errors reach the caller as exceptions and are not
 * logged.
 */
using System.Security.Cryptography;
using System.Text;
using Brim.Host.Core;

namespace Brim.Host.Tests.Core;

public sealed class BrimCryptoTests : HostTest
{
    /// <summary>
    /// Built from the defaults, not taken from HostSettings.Current, so a test that swaps Current
    /// does not change the expected values.
    /// </summary>
    private static readonly HostSettings Shipped = new();

    /// <summary>AES-128-CBC-PKCS7 under the shipped settings, done here without the cipher class.</summary>
    private static byte[] EncryptIndependently(byte[] plain, string? key = null)
    {
        // Only the key can be replaced; the vector is the shipped one in both cases.
        using var aes = Aes.Create();
        aes.Key = Convert.FromBase64String(key ?? Shipped.CipherKey);
        return aes.EncryptCbc(plain, Convert.FromBase64String(Shipped.CipherIV), PaddingMode.PKCS7);
    }

    /// <summary>
    /// PKCS7 adds 1 to 16 bytes, so a text that fills its last block gains another: 15 bytes give
    /// 16, but 16 give 32. The count is of UTF-8 bytes, not characters: five Chinese characters of
    /// 3 bytes make 15, ten make 30, and the emoji row comes to 19.
    /// </summary>
    [Theory]
    [InlineData("a", 16)]
    [InlineData("fifteen bytes!!", 16)]
    [InlineData("中中中中中", 16)]
    [InlineData("sixteen bytes!!!", 32)]
    [InlineData("灰林的故事从这里开始", 32)]
    [InlineData("emoji 😀 and text", 32)]
    public void Text_round_trips_and_pads_to_the_next_whole_block(string text, int cipherBytes)
    {
        var base64 = BrimCrypto.EncryptToAesBase64(text);
        var raw = Convert.FromBase64String(base64);

        Assert.Equal(cipherBytes, raw.Length);
        // Base64 writes 4 characters for each started group of 3 bytes: 16 bytes give 18 / 3 * 4 =
        // 24 characters, and 32 give 11 * 4 = 44 after integer division.
        Assert.Equal((cipherBytes + 2) / 3 * 4, base64.Length);
        Assert.Equal(text, BrimCrypto.DecryptFromAesBase64(base64));
        Assert.Equal(text, BrimCrypto.DecryptFromBase64Bytes(raw));
    }

    [Fact]
    public void The_cipher_is_standard_AES_under_the_key_and_vector_of_the_settings()
    {
        var text = "灰林 save 42";
        var expected = Convert.ToBase64String(EncryptIndependently(Encoding.UTF8.GetBytes(text)));

        Assert.Equal(expected, BrimCrypto.EncryptToAesBase64(text));
        // The repeated call must match too: the vector is fixed and no chaining state carries over
        // from one call to the next.
        Assert.Equal(expected, BrimCrypto.EncryptToAesBase64(text));
    }

    [Fact]
    public void A_byte_order_mark_at_the_start_of_the_decrypted_text_is_dropped()
    {
        // Two marks in a row: the preamble bytes, then an encoded U+FEFF that belongs to the text.
        var plain = Encoding.UTF8.Preamble.ToArray().Concat(Encoding.UTF8.GetBytes("\uFEFF灰林")).ToArray();

        // Only the leading mark goes; one inside the text is part of it.
        Assert.Equal("\uFEFF灰林", BrimCrypto.DecryptFromBase64Bytes(EncryptIndependently(plain)));
    }

    [Fact]
    public void The_settings_are_read_once_at_first_use()
    {
        // This call makes sure that the settings have been read before they are swapped. Without
        // it, the outcome would depend on whether an earlier test had used the cipher.
        var before = BrimCrypto.EncryptToAesBase64("x");
        var saved = HostSettings.Current;
        try
        {
            HostSettings.Current = saved with { CipherKey = Convert.ToBase64String(new byte[16]) };
            Assert.Equal(before, BrimCrypto.EncryptToAesBase64("x"));
        }
        finally
        {
            HostSettings.Current = saved;
        }
    }

    [Fact]
    public void An_empty_or_missing_text_or_cipher_is_a_missing_argument()
    {
        // Empty input is treated like null, with ArgumentNullException and not a plain
        // ArgumentException. ParamName is compared because callers see which argument was refused.
        Assert.Equal("plainText", Assert.Throws<ArgumentNullException>(() => BrimCrypto.EncryptToAesBase64("")).ParamName);
        Assert.Equal("plainText", Assert.Throws<ArgumentNullException>(() => BrimCrypto.EncryptToAesBase64(null!)).ParamName);
        Assert.Equal("cipherText", Assert.Throws<ArgumentNullException>(() => BrimCrypto.DecryptFromBase64Bytes([])).ParamName);
        Assert.Equal("cipherText", Assert.Throws<ArgumentNullException>(() => BrimCrypto.DecryptFromBase64Bytes(null!)).ParamName);
        Assert.Equal("cipherText", Assert.Throws<ArgumentNullException>(() => BrimCrypto.DecryptFromAesBase64("")).ParamName);
    }

    [Fact]
    public void Bad_cipher_input_raises_the_decoder_s_or_the_cipher_s_own_error()
    {
        Assert.Throws<FormatException>(() => BrimCrypto.DecryptFromAesBase64("not base64!"));
        // CBC input must be whole 16-byte blocks, so 15 bytes cannot be decrypted.
        Assert.ThrowsAny<CryptographicException>(() => BrimCrypto.DecryptFromBase64Bytes(new byte[15]));
        // A wrong key shows up only through the padding check, since CBC does not authenticate its
        // data. Text, keys and vector are fixed, so the result is the same on each run.
        var underAnotherKey = EncryptIndependently(Encoding.UTF8.GetBytes("hello"), Convert.ToBase64String(new byte[16]));
        Assert.ThrowsAny<CryptographicException>(() => BrimCrypto.DecryptFromBase64Bytes(underAnotherKey));
        Assert.Empty(Engine.Log.Entries);
    }

    [Fact]
    public void The_shipped_settings_are_16_bytes_each()
    {
        Assert.Equal(16, CipherSetting.Read(Shipped.CipherKey, nameof(HostSettings.CipherKey)).Length);
        Assert.Equal(16, CipherSetting.Read(Shipped.CipherIV, nameof(HostSettings.CipherIV)).Length);
        Assert.NotEqual(Shipped.CipherKey, Shipped.CipherIV);
    }

    /// <summary>
    /// After null, empty and malformed text come valid Base64 texts of 15, 15, 17 and 32 bytes. The
    /// 32-byte one would be a legal AES key length, yet it is refused because exactly 16 is
    /// required.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("not base64 at all")]
    [InlineData("AAAAAAAAAAAAAAAAAAAA")]
    [InlineData("c2VjcmV0LWZpZnRlZW4h")]
    [InlineData("c2VjcmV0LXNldmVudGVlbi0=")]
    [InlineData("c2VjcmV0LXRoaXJ0eS10d28tYnl0ZXMtb2Yta2V5ISE=")]
    public void A_setting_that_is_not_16_bytes_of_Base64_is_refused_by_name_without_showing_its_value(string? text)
    {
        var error = Assert.Throws<InvalidOperationException>(() => CipherSetting.Read(text, "CipherKey"));

        // Comparing the whole message proves both halves of the rule: the setting is named, and
        // the rejected text appears nowhere.
        Assert.Equal("The setting CipherKey must be Base64 text of exactly 16 bytes.", error.Message);
    }
}
