using Brim.Engine;

namespace Brim.Lua.Tests.Samples;

[LuaBind]
public enum PartKind
{
    Transform,
    Marker,
}

/// <summary>
/// Extension functions the way the host writes them: lookups by kind beside the engine's lookups by type, and the
/// null tests that follow the engine's rule for destroyed objects.
/// </summary>
[LuaBind]
public static class Lookups
{
    public static Component? GetComponent(this SceneObject target, PartKind kind) =>
        target.GetComponent(kind == PartKind.Transform ? typeof(Transform) : typeof(Marker));

    public static Component? GetComponent(this Component part, PartKind kind) => part.SceneObject.GetComponent(kind);

    public static bool IsNull(this EngineObject? target) => target == null;

    public static bool IsNotNull(this EngineObject? target) => target != null;
}
