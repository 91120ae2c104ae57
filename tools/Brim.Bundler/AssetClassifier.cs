using System.Globalization;
using Brim.Engine;

namespace Brim.Bundler;

/// <summary>Turns a selected content file into an asset: its kind from the file name, and its asset path.</summary>
internal static class AssetClassifier
{
    public static SourceAsset Classify(SelectedFile file)
    {
        var name = file.RelativePath;
        var asset = Suffix(name, ".template.json") ? Of(name, AssetKind.Template)
            : Suffix(name, ".scene.json") ? Of(name, AssetKind.Scene)
            // A Lua module is found by its module path: the file's path without the extension.
            : Suffix(name, ".lua") ? Of(string.Format(CultureInfo.InvariantCulture, BundleSetNames.LuaAssetPath, name[..^".lua".Length]), AssetKind.Text)
            : Suffix(name, ".png") ? Of(name, AssetKind.Texture)
            : Suffix(name, ".wav") ? Of(name, AssetKind.Audio) with { Audio = AudioFormat.Wav }
            : Suffix(name, ".ogg") ? Of(name, AssetKind.Audio) with { Audio = AudioFormat.Ogg }
            : Suffix(name, ".ttf") ? Of(name, AssetKind.Font)
            : Of(name, AssetKind.Text);
        if (!BundleNaming.IsValidAssetPath(asset.AssetPath)) throw new BundleBuildException($"{file.FilePath}: {AssetPathRules.Problem(asset.AssetPath)}");
        return asset;

        SourceAsset Of(string assetPath, AssetKind kind) => new(assetPath, kind, file.Bundle, file.FilePath);
    }

    private static bool Suffix(string name, string suffix) => name.EndsWith(suffix, StringComparison.OrdinalIgnoreCase);
}
