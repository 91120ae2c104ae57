using System.Collections;
using System.Numerics;
using Brim.Engine;
using Brim.Host.Content;
using Brim.Host.Core;
using Brim.Host.Services;
using Brim.Lua;

namespace Brim.Host.LuaHost;

/// <summary>
/// What the scripts may reach: the engine and library types bound for them (the host's own classes may instead be
/// marked <see cref="LuaBindAttribute"/>), the signatures into which script functions can be wrapped, and the
/// members the bindings leave out. Read by the binding generator at build time only.
/// </summary>
[LuaBindingConfig]
public static partial class ScriptBindingConfig
{
    public static readonly List<Type> LuaCallHost = new()
    {
        typeof(object),
        typeof(EngineObject),
        typeof(Preferences),
        typeof(Vector2),
        typeof(Vector3),
        typeof(Vector4),
        typeof(Quaternion),
        typeof(Color),
        typeof(Color32),
        typeof(Time),
        typeof(SceneObject),
        typeof(Component),
        typeof(Behaviour),
        typeof(Transform),
        typeof(TextResources),
        typeof(TextAsset),
        typeof(Keyframe),
        typeof(AnimationCurve),
        typeof(AnimationClip),
        typeof(ScriptComponent),
        typeof(MathF),
        typeof(List<int>),
        typeof(Action<string>),
        typeof(Action<bool>),
        typeof(Action<int>),
        typeof(Action<long>),
        typeof(Action<float>),
        typeof(Action<int, SceneObject>),
        typeof(EngineLog),
        typeof(RectTransform),
        typeof(Image),
        typeof(Text),
        typeof(RawImage),
        typeof(Button),
        typeof(Animator),
        typeof(AnimatorController),
        typeof(DynamicScrollView),
        typeof(Typewriter),
        typeof(GameObjectLuaBridge),
        typeof(LayoutElement),
        typeof(List<string>),
        typeof(BrimAnalyst),
        typeof(AudioClip),
        typeof(Clipboard),
        typeof(BrimLocalSave),
        // In place of the platform's file functions, which would reach the whole file system.
        typeof(DataFile),
        typeof(SpriteRenderer),
        typeof(GromoreAgent),
        typeof(SValueData),
        typeof(TextGradient),
        // Used by the bound members above, and so bound with them.
        typeof(WaitSeconds),
        typeof(TypewriterOptions),
        // The listener list of a button's onClick, so scripts can add and remove click handlers.
        typeof(UIEvent),
    };

    public static readonly List<Type> HostCallLua = new()
    {
        // Also the engine's UI event callback: button clicks and other UI events take an Action.
        typeof(Action),
        typeof(Func<double, double, double>),
        typeof(Action<string>),
        typeof(Action<double>),
        typeof(Action<int>),
        typeof(Action<bool>),
        typeof(Action<float>),
        typeof(Action<string, int>),
        typeof(Action<string, string>),
        typeof(Action<int, SceneObject>),
        // The results of the resource manager's loads with a callback, for the asset kinds the scripts load.
        typeof(Action<TextAsset>),
        typeof(Action<AudioClip>),
        // The searches and sorts of the two bound lists.
        typeof(Predicate<int>),
        typeof(Predicate<string>),
        typeof(Comparison<int>),
        typeof(Comparison<string>),
        typeof(IEnumerator),
        typeof(InkStoryManager.GET_INT_VALUE_FUNC),
        typeof(InkStoryManager.GET_STRING_VALUE_FUNC),
        typeof(InkStoryManager.GET_FLOAT_VALUE_FUNC),
        typeof(InkStoryManager.GET_VALUE_FUNC),
    };

    public static readonly List<List<string>> BlackList = new()
    {
        // Scripts reach widgets by name through the bridge's functions, not its stored links.
        new() { "Brim.Host.LuaHost.GameObjectLuaBridge", "Links" },
        // A script handler of the engine log would run for its own log lines, and the threaded event off the main
        // thread, where no script may run.
        new() { "Brim.Engine.EngineLog", "MessageLogged" },
        new() { "Brim.Engine.EngineLog", "MessageLoggedThreaded" },
        new() { "Brim.Engine.EngineLog", "Listen" },
    };
}
