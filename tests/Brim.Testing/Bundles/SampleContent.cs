using System.Text;
using System.Text.Json.Nodes;

namespace Brim.Testing;

/// <summary>
/// A small content folder with one asset or more of every kind, and the build file that bundles it, in a folder of
/// the caller's. Bundles: "lua" (two modules), "art" (a 64x32 texture and two sprites of it), "sound" (a WAV and
/// an Ogg clip), "fonts", "common" (templates that use art, fonts and sound), "screens" (a scene that uses a
/// template of "common"), "stories" and "data" (text assets).
/// </summary>
public sealed class SampleContent
{
    public const string Game = "ashgrove";
    public const string Version = "1.2.3";
    public const string AssetDate = "2026-12-27";

    public const string BuildFileText = """
        {
          "game": "ashgrove",
          "version": "1.2.3",
          "asset_date": "2026-12-27",
          "platforms": ["Android", "iOS"],
          "bundles": [
            { "name": "lua", "root": "lua", "include": ["**/*.lua"] },
            { "name": "art", "include": ["art/*.png"] },
            { "name": "sound", "include": ["sound"] },
            { "name": "fonts", "include": ["fonts/Main.ttf"] },
            { "name": "common", "include": ["prefabs"] },
            { "name": "screens", "include": ["scenes/*.scene.json"] },
            { "name": "stories", "include": ["stories"] },
            { "name": "data", "include": ["data"], "exclude": ["data/drafts"] }
          ],
          "sprites": [
            { "path": "art/coin", "texture": "art/atlas.png", "rect": [0, 0, 32, 32], "pivot": [0.5, 1] },
            { "path": "art/banner", "texture": "art/atlas.png" }
          ]
        }
        """;

    public const string MainLua = "print('main')\n";

    public const string ButtonTemplate = """
        {"format":1,"roots":[{"name":"Button","components":[{"type":"ButtonLook","fields":{"icon":{"$asset":"art/coin"},"font":{"$asset":"fonts/Main.ttf"},"click":{"$asset":"sound/click.wav"}}}]}]}
        """;

    public const string PanelTemplate = """
        {"format":1,"roots":[{"name":"Panel","children":[{"name":"Close","components":[{"type":"Nested","fields":{"button":{"$asset":"prefabs/Button.template.json"}}}]}]}]}
        """;

    public const string TitleScene = """
        {"format":1,"roots":[{"name":"Title","components":[{"type":"Nested","fields":{"button":{"$asset":"prefabs/Button.template.json"}}}]}]}
        """;

    private SampleContent(string folder)
    {
        ContentFolder = Path.Combine(folder, "content");
        BuildFile = Path.Combine(folder, "build.json");
    }

    public string ContentFolder { get; }

    public string BuildFile { get; }

    /// <summary>Writes the sample content and its build file into <paramref name="folder"/>.</summary>
    public static SampleContent Create(string folder)
    {
        var sample = new SampleContent(folder);
        sample.Write("lua/Main.lua", MainLua);
        sample.Write("lua/ui/Panel.lua", "return {}\n");
        sample.Write("art/atlas.png", SampleMedia.Png(64, 32));
        sample.Write("sound/click.wav", SampleMedia.Wav(channels: 1, frequency: 8000, sampleFrames: 4000));
        sample.Write("sound/theme.ogg", SampleMedia.OggVorbis(channels: 2, frequency: 44100));
        sample.Write("fonts/Main.ttf", SampleMedia.TrueType());
        sample.Write("prefabs/Button.template.json", ButtonTemplate);
        sample.Write("prefabs/Panel.template.json", PanelTemplate);
        sample.Write("scenes/Title.scene.json", TitleScene);
        sample.Write("stories/intro.ink.json", "{\"inkVersion\":21,\"root\":[]}");
        sample.Write("data/config.json", "{\"lives\":3}");
        sample.Write("data/notes.txt", "plain text\n");
        sample.Write("data/table.bytes", new byte[] { 0, 1, 2, 255 });
        sample.Write("data/drafts/old.txt", "left out by the build file");
        sample.Write("data/.gitkeep", "");
        File.WriteAllText(sample.BuildFile, BuildFileText);
        return sample;
    }

    /// <summary>Writes a text file into the content folder (the path is '/'-separated and relative to it).</summary>
    public void Write(string relativePath, string text) => Write(relativePath, Encoding.UTF8.GetBytes(text));

    public void Write(string relativePath, byte[] bytes)
    {
        var path = Path.Combine(ContentFolder, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    /// <summary>Changes the build file through its JSON tree.</summary>
    public void EditBuildFile(Action<JsonObject> edit)
    {
        var json = JsonNode.Parse(File.ReadAllText(BuildFile))!.AsObject();
        edit(json);
        File.WriteAllText(BuildFile, json.ToJsonString());
    }
}
