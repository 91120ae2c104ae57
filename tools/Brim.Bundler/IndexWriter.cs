using System.Text;

namespace Brim.Bundler;

/// <summary>The bundle index: one line "asset path:bundle name" per asset, in ordinal order of the paths, each ended by LF.</summary>
internal static class IndexWriter
{
    public static byte[] Write(IEnumerable<SourceAsset> assets)
    {
        var text = new StringBuilder();
        foreach (var asset in assets.OrderBy(a => a.AssetPath, StringComparer.Ordinal))
        {
            text.Append(asset.AssetPath).Append(':').Append(asset.Bundle).Append('\n');
        }
        return new UTF8Encoding(encoderShouldEmitUTF8Identifier: false).GetBytes(text.ToString());
    }
}
