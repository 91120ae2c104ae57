using System.Globalization;
using System.Numerics;
using Brim.Engine;
using Brim.Host.Core;
using Brim.Host.Net;
using Brim.Host.Services;
using Brim.Lua;

namespace Brim.Host.LuaHost;

/// <summary>
/// The scripts' way to the host services that have no bound class of their own, plus the component lookups by
/// <see cref="ComponentType"/> and the null tests, which scripts call as methods of scene objects and components.
/// </summary>
[LuaBind]
public static class LuaInterface
{
    /// <summary>The platform the program was built for, not the one it runs on (see <see cref="BrimUtils.IsiOS"/>).</summary>
    public static bool IsiOS() => Application.BuildTarget == BuildTarget.iOS;

    /// <summary>The platform the program was built for, not the one it runs on (see <see cref="BrimUtils.IsAndroid"/>).</summary>
    public static bool IsAndroid() => Application.BuildTarget == BuildTarget.Android;

    /// <summary>
    /// Scripts receive enumeration values as objects: this is the number one stands for. Anything else, a Lua number
    /// included, gives 0.
    /// </summary>
    public static int ToInt(object? value)
    {
        ArgumentNullException.ThrowIfNull(value);
        return value is Enum e ? Convert.ToInt32(e, CultureInfo.InvariantCulture) : 0;
    }

    public static bool IsAllowAppTracking() => iOS14AppTracking.IsAllowAppTracking();

    public static void SaveString(string key, string value) => BrimLocalSave.Save(key, value);

    public static string? LoadString(string key) => BrimLocalSave.Load<string>(key);

    public static void RemoveString(string key) => BrimLocalSave.Remove(key);

    // The four HTTP calls start a request and return; the callback gets the reply text, or nil, once in a later frame.
    // The engine's request also reads local files, so its address is held to the scripts' folders.
    public static void GetJsonAsync(string? url, Action<string?>? callback) => BrimHttpNetClient.Inst.GetJsonAsync(url, callback);

    public static void GetJsonAsyncWithEngine([ScriptPath(ScriptPathUse.Address)] string? url, Action<string?>? callback) => BrimHttpNetClient.Inst.GetJsonAsyncEngine(url, callback);

    public static void PostJsonAsync(string? url, string? jsonStr, Action<string?>? callback) =>
        BrimHttpNetClient.Inst.PostJsonAsync(url, jsonStr, callback);

    public static void PostJsonAsyncWithEngine([ScriptPath(ScriptPathUse.Address)] string? url, string? jsonStr, Action<string?>? callback) =>
        BrimHttpNetClient.Inst.PostJsonAsyncEngine(url, jsonStr, callback);

    /// <summary>Deletes the file if there is one.</summary>
    public static void DeleteFile([ScriptPath] string path)
    {
        if (File.Exists(path)) File.Delete(path);
    }

    /// <summary>Renames the file; the destination must not exist.</summary>
    public static void MoveFile([ScriptPath] string srcPath, [ScriptPath] string destPath) => File.Move(srcPath, destPath);

    public static void OpenURL(string url) => Application.OpenURL(url);

    public static string Trim(string str)
    {
        ArgumentNullException.ThrowIfNull(str);
        return str.Trim();
    }

    /// <summary>Null for a null or empty text (not the empty text); otherwise every ordinal match replaced.</summary>
    public static string? Replace(string? rawStr, string srcStr, string? newStr) =>
        string.IsNullOrEmpty(rawStr) ? null : rawStr.Replace(srcStr, newStr, StringComparison.Ordinal);

    /// <summary>Tweens the element's world position, not its anchored position.</summary>
    public static void DoMove(RectTransform rectTrans, Vector3 target, float duration) =>
        rectTrans.TweenPosition(target, duration, snapping: false);

    // Each lookup takes a scene object or a component: a component's lookup searches exactly as its own scene
    // object's would.
    public static Component? GetComponent(this EngineObject target, ComponentType e_type) =>
        Lookup(e_type) is { } type ? SceneObjectOf(target).GetComponent(type) : null;

    public static Component? AddComponent(this SceneObject go, ComponentType e_type) =>
        Lookup(e_type) is { } type ? go.AddComponent(type) : null;

    public static Component? GetComponentInParent(this EngineObject target, ComponentType e_type) =>
        Lookup(e_type) is { } type ? SceneObjectOf(target).GetComponentInParent(type) : null;

    public static Component? GetComponentInChildren(this EngineObject target, ComponentType e_type) =>
        Lookup(e_type) is { } type ? SceneObjectOf(target).GetComponentInChildren(type) : null;

    /// <summary>Null (not an empty array) for an id without a kind.</summary>
    public static Component[]? GetComponentsInChildren(this EngineObject target, ComponentType e_type) =>
        Lookup(e_type) is { } type ? SceneObjectOf(target).GetComponentsInChildren(type) : null;

    /// <summary>True for none and for an object the engine has destroyed, which a script may still hold.</summary>
    public static bool IsNull(this EngineObject? obj) => obj == null;

    public static bool IsNotNull(this EngineObject? obj) => obj != null;

    private static SceneObject SceneObjectOf(EngineObject target) => target switch
    {
        SceneObject go => go,
        Component com => com.SceneObject,
        null => throw new ArgumentNullException(nameof(target)),
        _ => throw new ArgumentException($"'{target.Name}' is neither a scene object nor a component.", nameof(target)),
    };

    // Only the table decides which ids are valid: an id without an entry ends a lookup before the receiver is touched.
    private static Type? Lookup(ComponentType e_type) => BrimLuaEngine.kComponentTypes.GetValueOrDefault((int)e_type);
}
