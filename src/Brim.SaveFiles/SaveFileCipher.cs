using System.Security.Cryptography;

namespace Brim.SaveFiles;

/// <summary>
/// The on-disk form of a save file: a header (magic, format version, salt), a fresh nonce, the AES-GCM ciphertext
/// and its tag. The tag also covers the header, so a wrong password and any changed or missing byte are caught
/// before a single byte of content is trusted.
/// </summary>
internal static class SaveFileCipher
{
    private const int NonceSize = 12;
    private const int TagSize = 16;
    private const byte FormatVersion = 1;
    private static ReadOnlySpan<byte> Magic => "BSAV"u8;

    private static int SaltOffset => Magic.Length + 1;
    private static int HeaderSize => SaltOffset + SaveFileKeys.SaltSize;
    private static int Overhead => HeaderSize + NonceSize + TagSize;

    public static byte[] Seal(ReadOnlySpan<byte> content, string password, ReadOnlySpan<byte> salt)
    {
        var file = new byte[Overhead + content.Length];
        var header = file.AsSpan(0, HeaderSize);
        Magic.CopyTo(header);
        header[Magic.Length] = FormatVersion;
        salt.CopyTo(header[SaltOffset..]);
        var nonce = file.AsSpan(HeaderSize, NonceSize);
        RandomNumberGenerator.Fill(nonce);
        var ciphertext = file.AsSpan(HeaderSize + NonceSize, content.Length);
        var tag = file.AsSpan(file.Length - TagSize);
        using var aes = new AesGcm(SaveFileKeys.For(password, salt), TagSize);
        aes.Encrypt(nonce, content, ciphertext, tag, header);
        return file;
    }

    public static byte[] Open(byte[] file, string password, string path)
    {
        if (!HasHeader(file)) throw new SaveFileUnreadableException(path, "it is not a save file of this store, or it was cut short.");
        var salt = SaltOf(file);
        var header = file.AsSpan(0, HeaderSize);
        var nonce = file.AsSpan(HeaderSize, NonceSize);
        var ciphertext = file.AsSpan(HeaderSize + NonceSize, file.Length - Overhead);
        var tag = file.AsSpan(file.Length - TagSize);
        var content = new byte[ciphertext.Length];
        try
        {
            using var aes = new AesGcm(SaveFileKeys.For(password, salt), TagSize);
            aes.Decrypt(nonce, ciphertext, tag, content, header);
        }
        catch (AuthenticationTagMismatchException e)
        {
            throw new SaveFileUnreadableException(path, "the password is wrong or the file is damaged.", e);
        }
        return content;
    }

    /// <summary>Whether the bytes begin like a file of this format and are long enough to be one.</summary>
    public static bool HasHeader(ReadOnlySpan<byte> file) =>
        file.Length >= Overhead && file.StartsWith(Magic) && file[Magic.Length] == FormatVersion;

    /// <summary>The salt a file was created with; only for bytes that <see cref="HasHeader"/> accepts.</summary>
    public static ReadOnlySpan<byte> SaltOf(ReadOnlySpan<byte> file) => file.Slice(SaltOffset, SaveFileKeys.SaltSize);
}
