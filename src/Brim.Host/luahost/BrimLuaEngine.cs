using System.Globalization;
using Brim.Engine;
using Brim.Host.Content;
using Brim.Host.Core;
using Brim.Host.Update;
using Brim.Lua;

namespace Brim.Host.LuaHost;

/// <summary>
/// Owns the one Lua environment: loads the scripts out of the bundles, runs "Main", and drives the scripts every
/// frame through their two hooks, with a full Lua collection once per configured period of real time. Placed in
/// the scene "Starter", so the first script runs against the freshly updated bundles. Not bound for the scripts.
/// </summary>
public class BrimLuaEngine : BrimSingleton<BrimLuaEngine>
{
    /// <summary>The component type of each <see cref="ComponentType"/> id; an id without an entry names no kind.</summary>
    public static readonly IReadOnlyDictionary<int, Type> kComponentTypes = new Dictionary<int, Type>
    {
        [(int)ComponentType.Canvas] = typeof(Canvas),
        [(int)ComponentType.RectTransform] = typeof(RectTransform),
        [(int)ComponentType.Animator] = typeof(Animator),
        [(int)ComponentType.Graphic] = typeof(Graphic),
        [(int)ComponentType.MaskableGraphic] = typeof(MaskableGraphic),
        [(int)ComponentType.CanvasScaler] = typeof(CanvasScaler),
        [(int)ComponentType.GraphicRaycaster] = typeof(GraphicRaycaster),
        [(int)ComponentType.Text] = typeof(Text),
        [(int)ComponentType.InputField] = typeof(InputField),
        [(int)ComponentType.Button] = typeof(Button),
        [(int)ComponentType.Image] = typeof(Image),
        [(int)ComponentType.RawImage] = typeof(RawImage),
        [(int)ComponentType.ScrollRect] = typeof(ScrollRect),
        [(int)ComponentType.Scrollbar] = typeof(Scrollbar),
        [(int)ComponentType.Toggle] = typeof(Toggle),
        [(int)ComponentType.ToggleGroup] = typeof(ToggleGroup),
        [(int)ComponentType.GridLayoutGroup] = typeof(GridLayoutGroup),
        [(int)ComponentType.ContentSizeFitter] = typeof(ContentSizeFitter),
        [(int)ComponentType.Slider] = typeof(Slider),
        [(int)ComponentType.CanvasGroup] = typeof(CanvasGroup),
        [(int)ComponentType.AudioSource] = typeof(AudioSource),
        [(int)ComponentType.GameObjectLuaBridge] = typeof(GameObjectLuaBridge),
        [(int)ComponentType.DynamicScrollView] = typeof(DynamicScrollView),
        [(int)ComponentType.DynamicScrollViewCell] = typeof(DynamicScrollViewCell),
        [(int)ComponentType.LayoutElement] = typeof(LayoutElement),
        [(int)ComponentType.BrimAudioSource] = typeof(BrimAudioSource),
        [(int)ComponentType.SpriteRenderer] = typeof(SpriteRenderer),
        [(int)ComponentType.TextGradient] = typeof(TextGradient),
        [(int)ComponentType.HorizontalLayoutGroup] = typeof(HorizontalLayoutGroup),
        [(int)ComponentType.VerticalLayoutGroup] = typeof(VerticalLayoutGroup),
    };

    private const string MainModule = "Main";
    private const string GCTimePath = "luaEngineConfig.lua.gc_time";
    private const string ChunkErrorPrefix = "Lua 脚本执行出错";
    private const string Label = "<color=#008080ff>{0}</color> ";
    private const int SampleEveryFrames = 60;
    private const float BytesPerMB = 1048576f;

    /// <summary>Scene content wanted on the development channel only.</summary>
    public SceneObject? debugObj;

    private static BrimLuaEngine? _inst;

    private LuaEnvironment? _lua;
    private Action? onMonoUpdate;
    private Action? onMonoLateUpdate;
    private float _lastGCTime;
    private float _gcTime;
    private float total;
    private float used;
    private float unused;
    private float mono;
    private float mono_used;
    private float lua;

    /// <summary>True before the host has been created, and once its object has been destroyed.</summary>
    public static bool IsNull() => _inst == null;

    protected override void InitOnCreate()
    {
        if (debugObj != null && AppConfig.Inst?.IsDevelopmentChannel() != true) debugObj.SetActive(false);
        _inst = this;
        _lua = new LuaEnvironment { ScriptFolders = ScriptFileFolders.DataAndPackaged };
        ScriptBindingConfig.Install(_lua);
        _lua.AddModuleLoader(CustomLuaLoader);
        // A failing "Main" has been logged; what it defined before failing stays, and the host carries on.
        DoStringWithException(BrimResMgr.Inst.LoadLuaCode(MainModule), MainModule, null);
        _lastGCTime = Time.RealtimeSinceStartup;
        // Without this value the read raises and ends the initialisation here: no hook is fetched, and with a
        // period of 0 every frame collects.
        _gcTime = (float)_lua.GetNumber(GCTimePath);
        EngineLog.Info(string.Format(CultureInfo.InvariantCulture, "_gcTime: {0}", _gcTime));
        // Read once: a script that later replaces a hook does not change what the host calls.
        onMonoUpdate = _lua.GetFunction<Action>("OnMonoUpdate");
        onMonoLateUpdate = _lua.GetFunction<Action>("OnMonoLateUpdate");
    }

    /// <summary>Calls the global function of that name, without arguments, if there is one.</summary>
    public void CallLuaFunction(string funcName) => _lua?.GetFunction<Action>(funcName)?.Invoke();

    /// <summary>The global as a callable of a signature the scripts' functions can take, or null when it is no function.</summary>
    public void GetLuaFunction<T>(string name, out T? func) where T : class => func = _lua?.GetFunction<T>(name);

    /// <summary>The global converted to <typeparamref name="T"/>, or the default when it is nil.</summary>
    public T? GetValue<T>(string name) => _lua?.GetGlobal(name) switch
    {
        T value => value,
        IConvertible convertible => (T)convertible.ToType(typeof(T), CultureInfo.InvariantCulture),
        _ => default,
    };

    /// <summary>
    /// One rich-text line of the memory figures in MB. They are sampled every 60th frame; between samples the line
    /// repeats the last ones (zeros before the first).
    /// </summary>
    public string GetLuaMemory()
    {
        if (Time.FrameCount % SampleEveryFrames == 0)
        {
            if (_lua is not null) lua = (float)(_lua.MemoryInUseKB / 1024);
            var counters = MemoryCounters.Sample();
            total = counters.Reserved / BytesPerMB;
            used = counters.Allocated / BytesPerMB;
            unused = counters.ReservedUnused / BytesPerMB;
            mono = counters.ManagedHeap / BytesPerMB;
            mono_used = counters.ManagedHeapUsed / BytesPerMB;
        }
        return string.Join(' ',
            Pair("Total:", total), Pair("Used:", used), Pair("Unused:", unused),
            Pair("Managed:", mono), Pair("ManagedUsed:", mono_used), Pair("Lua:", lua));
    }

    protected override void Update()
    {
        CallHook(onMonoUpdate, "OnMonoUpdate");
        if (_lua is null) return;
        _lua.Tick();
        var now = Time.RealtimeSinceStartup;
        if (now - _lastGCTime >= _gcTime)
        {
            _lastGCTime = now;
            _lua.FullCollect();
        }
    }

    protected override void LateUpdate() => CallHook(onMonoLateUpdate, "OnMonoLateUpdate");

    // The engine destroys every object at shutdown; the native Lua state goes with its owner.
    protected override void OnDestroy()
    {
        _lua?.Dispose();
        _lua = null;
    }

    private static string Pair(string label, float value) =>
        string.Format(CultureInfo.InvariantCulture, Label + "{1:N2}", label, value);

    // A failing hook is logged and the frame goes on, so the housekeeping tick and the collection check still run.
    private static void CallHook(Action? hook, string name)
    {
        if (hook is null) return;
        try
        {
            hook();
        }
        catch (LuaScriptException e)
        {
            EngineLog.Error(e.FormatLogLine(name));
        }
    }

    private static byte[]? CustomLuaLoader(ref string moduleName)
    {
        moduleName = moduleName.Replace('.', '/');
        return BrimResMgr.Inst.LoadLuaCode(moduleName);
    }

    private bool DoStringWithException(byte[]? chunk, string chunkName, LuaTable? env)
    {
        try
        {
            _lua!.DoChunk(chunk, chunkName, env);
            return true;
        }
        catch (LuaScriptException e)
        {
            EngineLog.Error(e.FormatLogLine(ChunkErrorPrefix));
            return false;
        }
    }
}
