using System.Runtime.CompilerServices;
using System.Text;
using System.Text.Unicode;

namespace Brim.Lua;

/// <summary>
/// Short strings that cross between C# and Lua, remembered both ways: a string met again costs neither a decoding
/// nor an allocation on the way in, nor an encoding on the way out. One cache per environment.
/// </summary>
/// <remarks>
/// Every entry holds its Lua string through a registry reference. A held string cannot be collected, so its address
/// cannot be given to another string: while the entry stands, that address names that text, and a lookup is one
/// comparison. Both tables are direct-mapped; a newcomer takes its slot and lets the old entry's string go.
/// </remarks>
internal sealed unsafe class LuaStringCache
{
    /// <summary>Lua's own bound on the strings it interns (<c>LUAI_MAXSHORTLEN</c>); longer ones are not kept.</summary>
    public const int MaxBytes = 40;

    private const int Slots = 256;

    private readonly Entry[] _byAddress = new Entry[Slots];
    private readonly Entry[] _byText = new Entry[Slots];

    private struct Entry
    {
        public nint Address;
        public string? Text;
        public int Reference;
    }

    /// <summary>The text of the Lua string at the index (the caller has checked that it is a string).</summary>
    public string Read(IntPtr l, int index)
    {
        nuint length;
        var bytes = LuaNative.lua_tolstring_of_string(l, index, &length);
        if (length > MaxBytes) return Encoding.UTF8.GetString(bytes, checked((int)length));
        ref var entry = ref _byAddress[Slot((nint)bytes)];
        if (entry.Address == (nint)bytes) return entry.Text!;
        var text = Encoding.UTF8.GetString(bytes, (int)length);
        Keep(ref entry, l, index, (nint)bytes, text);
        // Text that came from Lua often goes back (a name, a key, an echo): let it find its Lua string. Only valid
        // UTF-8 decodes without loss, so only then are the Lua string's bytes the text's own encoding.
        if (Utf8.IsValid(new ReadOnlySpan<byte>(bytes, (int)length))) Keep(ref _byText[Slot(text)], l, index, (nint)bytes, text);
        return text;
    }

    /// <summary>Pushes the text as a Lua string.</summary>
    public void Push(IntPtr l, string text)
    {
        if (text.Length > MaxBytes)
        {
            LuaStrings.Push(l, text);
            return;
        }
        ref var entry = ref _byText[Slot(text)];
        if (entry.Text is { } known && (ReferenceEquals(known, text) || known == text))
        {
            LuaNative.lua_rawgeti(l, LuaNative.RegistryIndex, entry.Reference);
            return;
        }
        LuaStrings.Push(l, text);
        nuint length;
        var bytes = LuaNative.lua_tolstring_of_string(l, -1, &length);
        if (length <= MaxBytes) Keep(ref entry, l, -1, (nint)bytes, text);
    }

    private static void Keep(ref Entry entry, IntPtr l, int index, nint address, string text)
    {
        if (entry.Text is not null) LuaNative.luaL_unref(l, LuaNative.RegistryIndex, entry.Reference);
        LuaNative.lua_pushvalue(l, index);
        entry.Reference = LuaNative.luaL_ref(l, LuaNative.RegistryIndex);
        entry.Address = address;
        entry.Text = text;
    }

    // Lua strings are allocated at least 8-byte aligned, with their header before the text.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Slot(nint address) => (int)((address >> 4) ^ (address >> 12)) & (Slots - 1);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Slot(string text) => text.GetHashCode() & (Slots - 1);
}
