namespace Brim.Engine.Raylib;

/// <summary>
/// The project's font (a subset of WenQuanYi Micro Hei: ASCII, CJK punctuation, full-width forms and GB2312).
/// It ships beside every program that references this backend, where texts find it as their default font.
/// </summary>
public static class ProjectFont
{
    public const string Name = "WenQuanYi Micro Hei";

    /// <summary>Reads the font from a program's folder.</summary>
    public static Font Load(string programFolder) =>
        Font.FromTtf(Name, File.ReadAllBytes(Path.Combine(programFolder, Text.DefaultFontPath)));
}
