using System.Collections.Concurrent;
using System.Security.Cryptography;

namespace Brim.SaveFiles;

/// <summary>
/// Turns a password and a file's salt into its AES key. Derivation is deliberately slow, so each (password, salt)
/// pair is derived once per process and then served from memory.
/// </summary>
internal static class SaveFileKeys
{
    public const int KeySize = 32;
    public const int SaltSize = 16;

    // The password ships with the game, so stretching only slows guessing of a weak one; 100,000 rounds of
    // PBKDF2-SHA256 cost about 31 ms on a desktop core, a first load on a phone stays near a tenth of a second.
    public const int Iterations = 100_000;

    private static readonly ConcurrentDictionary<(string Password, string Salt), byte[]> _cache = new();

    public static byte[] For(string password, ReadOnlySpan<byte> salt) =>
        _cache.GetOrAdd((password, Convert.ToHexString(salt)), static id => Derive(id.Password, Convert.FromHexString(id.Salt)));

    public static byte[] NewSalt() => RandomNumberGenerator.GetBytes(SaltSize);

    internal static byte[] Derive(string password, byte[] salt) =>
        Rfc2898DeriveBytes.Pbkdf2(password, salt, Iterations, HashAlgorithmName.SHA256, KeySize);
}
