using Brim.Engine;

namespace Brim.Host.LuaHost;

/// <summary>
/// Named links to the widgets of a template or scene object, so that scripts reach a widget, or a component of it,
/// by a short name instead of walking the object tree.
/// </summary>
public class GameObjectLuaBridge : ScriptComponent
{
    /// <summary>One named widget, as the content authors set it on the template.</summary>
    [Serializable]
    public class LinkItem
    {
        public string Name = "";
        public SceneObject? Widget;
    }

    public List<LinkItem> Links = new();

    // Keyed by the name's hash alone: names are not compared, so two names of equal hash reach the first link.
    private readonly Dictionary<int, LinkItem> _linkItemMap = new();

    protected override void Awake() => InitWidgets();

    /// <summary>Adds the links whose names are not yet known; the first link of a name wins for good.</summary>
    public void InitWidgets()
    {
        foreach (var link in Links) _linkItemMap.TryAdd(link.Name.GetHashCode(), link);
    }

    public Component? GetComponentFromChildObj(ComponentType eType, string objectName)
    {
        if (!BrimLuaEngine.kComponentTypes.TryGetValue((int)eType, out var type)) return null;
        if (Find(objectName) is not { } link) return null;
        // A broken link is the content's fault, and the script that relies on it should hear so.
        if (!EngineObject.IsAlive(link.Widget)) throw new InvalidOperationException($"The widget linked as '{objectName}' is missing or destroyed.");
        return link.Widget.GetComponent(type);
    }

    public SceneObject? GetGameObjectFromChildObj(string objectName) => Find(objectName)?.Widget;

    public Component? GetComponentFromSelf(ComponentType eType) =>
        BrimLuaEngine.kComponentTypes.TryGetValue((int)eType, out var type) ? SceneObject.GetComponent(type) : null;

    public void Delete() => EngineObject.Destroy(SceneObject);

    public void DeleteDelay(float delaySeconds) => EngineObject.Destroy(SceneObject, delaySeconds);

    private LinkItem? Find(string objectName) => _linkItemMap.GetValueOrDefault(objectName.GetHashCode());
}
