using Brim.Engine;

namespace Brim.Player;

/// <summary>The scenes that ship inside the player rather than in bundles.</summary>
public static class BuiltInScenes
{
    /// <summary>The scene the player opens first.</summary>
    public const string Launch = "Launch";

    public static void Register(SceneManager scenes)
    {
        scenes.Register(Launch, () => _ = new SceneObject("Boot"));
    }
}
