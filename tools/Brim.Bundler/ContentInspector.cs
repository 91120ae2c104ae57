using Brim.Engine;

namespace Brim.Bundler;

/// <summary>
/// Reads each content file the way the engine will and refuses what it could not load, so a broken file fails
/// the build instead of a player's game.
/// </summary>
internal static class ContentInspector
{
    /// <summary>Checks a content file of any kind and returns the size of a texture (null for other kinds).</summary>
    public static (int Width, int Height)? Check(SourceAsset asset)
    {
        try
        {
            switch (asset.Kind)
            {
                case AssetKind.Texture:
                    var texture = Texture.FromPng(asset.AssetPath, File.ReadAllBytes(asset.Origin));
                    return (texture.Width, texture.Height);
                case AssetKind.Audio:
                    AudioClip.FromBytes(asset.AssetPath, File.ReadAllBytes(asset.Origin), asset.Audio!.Value);
                    return null;
                case AssetKind.Font:
                    Font.FromTtf(asset.AssetPath, File.ReadAllBytes(asset.Origin));
                    return null;
                case AssetKind.Template:
                    ObjectTemplate.FromJson(asset.AssetPath, File.ReadAllText(asset.Origin));
                    return null;
                case AssetKind.Scene:
                    SceneDocument.FromJson(asset.AssetPath, File.ReadAllText(asset.Origin));
                    return null;
                default:
                    return null;
            }
        }
        catch (Exception e) when (e is InvalidDataException or FormatException)
        {
            throw new BundleBuildException($"{asset.Origin}: {e.Message}", e);
        }
    }
}
