namespace Brim.Engine;

/// <summary>The kinds of asset a bundle can hold; each asset's kind is recorded in its bundle's catalog.</summary>
public enum AssetKind
{
    /// <summary>Raw bytes, readable as UTF-8 text: Lua code, the bundle index, JSON.</summary>
    Text,
    /// <summary>A PNG image.</summary>
    Texture,
    /// <summary>A region of a PNG image with a pivot, for UI images and sprite renderers.</summary>
    Sprite,
    /// <summary>A WAV or OGG sound.</summary>
    Audio,
    /// <summary>A TrueType font.</summary>
    Font,
    /// <summary>An object template: a JSON document of an object tree, cloned by instantiation.</summary>
    Template,
    /// <summary>A scene: a JSON document of root object trees, loaded by name.</summary>
    Scene,
    /// <summary>The dependency manifest of a bundle set.</summary>
    Manifest,
}
