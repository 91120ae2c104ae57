using Brim.Engine;

namespace Brim.Host.Net;

/// <summary>
/// Where a game plugs in its handling of network packages (raw bytes under an integer protocol id): it derives from
/// this class, overrides the two hooks and calls <see cref="CreateInstance{T}"/> once. The base drops every package.
/// </summary>
public class PackageHandleMap : ScriptComponent
{
    private static PackageHandleMap? _inst;

    /// <summary>The instance; without a live one, a base instance is made and the missing set-up is logged.</summary>
    public static PackageHandleMap Inst
    {
        get
        {
            if (!EngineObject.IsAlive(_inst))
            {
                EngineLog.Error("未具体实现PackageHandleMap!");
                CreateInstance<PackageHandleMap>();
            }
            return _inst!;
        }
    }

    /// <summary>Makes a new instance on its own object, kept across scene loads; an earlier one is replaced, not destroyed.</summary>
    public static void CreateInstance<T>() where T : PackageHandleMap
    {
        var holder = new SceneObject(nameof(PackageHandleMap));
        EngineObject.KeepAcrossSceneLoads(holder);
        var created = holder.AddComponent<T>();
        _inst = created;
        created.OnCreateInstance();
    }

    public void HandlePackage(int protoId, byte[] packageData) => OnHandlePackage(protoId, packageData);

    protected virtual void OnCreateInstance() { }

    protected virtual void OnHandlePackage(int protoId, byte[] packageData) { }
}
