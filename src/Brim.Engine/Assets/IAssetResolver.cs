namespace Brim.Engine;

/// <summary>
/// Finds an asset by its asset path, as templates and scene documents refer to assets. The bundle layer answers
/// from the bundles that are open; documents never open bundles themselves.
/// </summary>
public interface IAssetResolver
{
    /// <summary>The asset at <paramref name="assetPath"/> that is a <paramref name="expected"/>, or null.</summary>
    EngineObject? Resolve(string assetPath, Type expected);
}
