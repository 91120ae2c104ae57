using System.Buffers;
using System.Diagnostics.CodeAnalysis;
using System.Text;

namespace Brim.Host.Update;

/// <summary>
/// A map keyed by a 32-bit hash of the key text rather than the text itself, so two texts with equal hashes are
/// one key. The hash is FNV-1a over the UTF-8 bytes: stable across runs, unlike the runtime's string hash.
/// </summary>
internal sealed class HashedMap<TValue>
{
    // Keys up to this many UTF-8 bytes at most (every asset path in practice) are encoded on the stack.
    private const int StackBytes = 512;

    private readonly Dictionary<uint, TValue> _entries = new();

    public int Count => _entries.Count;

    public bool TryGetValue(string key, [MaybeNullWhen(false)] out TValue value) => _entries.TryGetValue(Hash(key), out value);

    public bool ContainsKey(string key) => _entries.ContainsKey(Hash(key));

    public void Set(string key, TValue value) => _entries[Hash(key)] = value;

    public bool Remove(string key) => _entries.Remove(Hash(key));

    public void Clear() => _entries.Clear();

    /// <summary>The key of a text; computing it allocates nothing, since every asset request starts with one.</summary>
    public static uint Hash(string text)
    {
        const uint offsetBasis = 2166136261;
        const uint prime = 16777619;
        var maxBytes = Encoding.UTF8.GetMaxByteCount(text.Length);
        var rented = maxBytes > StackBytes ? ArrayPool<byte>.Shared.Rent(maxBytes) : null;
        try
        {
            Span<byte> buffer = rented is null ? stackalloc byte[StackBytes] : rented;
            var hash = offsetBasis;
            foreach (var b in buffer[..Encoding.UTF8.GetBytes(text, buffer)])
            {
                hash ^= b;
                hash *= prime;
            }
            return hash;
        }
        finally
        {
            if (rented is not null) ArrayPool<byte>.Shared.Return(rented);
        }
    }
}
