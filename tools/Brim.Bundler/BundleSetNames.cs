namespace Brim.Bundler;

/// <summary>The fixed names of a bundle set that the game's loader looks for.</summary>
internal static class BundleSetNames
{
    /// <summary>The index bundle, and the text asset inside it.</summary>
    public const string Index = "index";

    /// <summary>The version file beside the bundles.</summary>
    public const string VersionFile = "version.json";

    /// <summary>The folder that holds the bundles and their version file, and the prefix of names in the version file.</summary>
    public const string BundleFolder = "Bundles";

    /// <summary>The asset-path form of a Lua module; the module path takes the place of the placeholder.</summary>
    public const string LuaAssetPath = "LuaScripts/{0}";
}
