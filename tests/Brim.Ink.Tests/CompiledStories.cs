namespace Brim.Ink.Tests;

/// <summary>The fixture stories as the JavaScript port's compiler wrote them, copied beside the tests.</summary>
internal static class CompiledStories
{
    public static readonly string Folder = Path.Combine(AppContext.BaseDirectory, "fixtures", "compiled");

    public static Story Load(string name) => new(File.ReadAllText(Path.Combine(Folder, name + ".json")));
}
