using Brim.Engine;

namespace Brim.Host.Core;

/// <summary>
/// Base of the host's long-lived service components. The first instance to be created (placed in a scene, or made
/// by the first read of <see cref="Inst"/>) is adopted: its object is named after the type and kept across scene
/// loads, and <see cref="InitOnCreate"/> runs on it exactly once.
/// </summary>
public abstract class BrimSingleton<T> : ScriptComponent where T : BrimSingleton<T>
{
    private static T? _inst;

    private bool inited;

    /// <summary>The adopted instance, created on an object named after the type when there is none (or it was destroyed).</summary>
    public static T Inst
    {
        get
        {
            if (!EngineObject.IsAlive(_inst))
            {
                var holder = new SceneObject(typeof(T).Name);
                EngineObject.KeepAcrossSceneLoads(holder);
                // The creation hook runs inside the add and adopts the new component.
                var created = holder.AddComponent<T>();
                _inst = created;
                created._BrimInit();
            }
            return _inst;
        }
    }

    /// <summary>The adopted instance exactly as stored, without creating one and without the destroyed test.</summary>
    public static T? GetInstance() => _inst;

    /// <summary>One-time initialisation of the adopted instance.</summary>
    protected virtual void InitOnCreate() { }

    protected sealed override void Awake()
    {
        if (EngineObject.IsAlive(_inst)) return;
        _inst = (T)this;
        SceneObject.Name = typeof(T).Name;
        EngineObject.KeepAcrossSceneLoads(SceneObject);
        _BrimInit();
    }

    private void _BrimInit()
    {
        if (inited) return;
        inited = true;
        InitOnCreate();
    }
}
