using Brim.Engine;

namespace Brim.Lua.Tests.Samples;

/// <summary>Generic methods in their type-argument form, and file paths from scripts.</summary>
[LuaBind]
public static class Shelf
{
    public static string? NameOf<T>(T? item) where T : Component => item is null ? null : typeof(T).Name + ":" + item.Name;

    /// <summary>Bound only for the classes whose callback signature is listed (<c>Action&lt;Transform&gt;</c>).</summary>
    public static void Hand<T>(T item, Action<T> callback) where T : Component => callback(item);

    /// <summary>Never bound: its callback is listed for no class.</summary>
    public static void Lend<T>(Action<T> callback) where T : Behaviour => callback(null!);

    public static string? Where([ScriptPath] string? path) => path;

    public static string? WhereToRead([ScriptPath(ScriptPathUse.Readable)] string? path) => path;

    public static string? Perhaps([ScriptPath(RefusedGivesNil = true)] string? path) => path;

    public static string? Fetch([ScriptPath(ScriptPathUse.Address)] string? address) => address;
}
