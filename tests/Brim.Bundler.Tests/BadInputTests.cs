/*
 * Runs the bundler against a sample that has one thing wrong and checks how the build fails. Each
 * row gives a situation, a file and a piece of the expected message. Arrange looks the situation
 * up in its switch, breaks the sample on disk or the request to match, and returns the request to
 * build. The test then expects a BundleBuildException whose message holds both texts, and no
 * packaged folder. A new case needs a row and a switch arm with the same situation text.
 */
using System.Text.Json.Nodes;

namespace Brim.Bundler.Tests;

/// <summary>Every bad input stops the build with a message that names the file at fault and what is wrong.</summary>
public sealed class BadInputTests : BundlerTest
{
    /// <summary>
    /// The second and third values are looked for as substrings of the message, so a row pins the
    /// file and the key words but not the whole sentence.
    /// </summary>
    [Theory]
    // The inputs themselves.
    [InlineData("missing content folder", "nowhere", "content folder does not exist")]
    [InlineData("missing build file", "none.json", "build file does not exist")]
    [InlineData("malformed build file", "build.json", "malformed")]
    [InlineData("misspelt key", "build.json", "bundels")]
    [InlineData("missing key", "build.json", "game")]
    [InlineData("bad version", "build.json", "version '1.2'")]
    [InlineData("bad platform", "build.json", "platform 'Windows'")]
    [InlineData("platform not listed", "build.json", "does not list the platform 'iOS'")]
    [InlineData("two platforms packaged", "build.json", "for one platform")]
    [InlineData("reserved bundle name", "build.json", "'index' is taken")]
    [InlineData("bundle name twice", "build.json", "'Art' is used twice")]
    [InlineData("bundle name with a path", "build.json", "bundle name '../up'")]
    [InlineData("root outside", "build.json", "root '../outside'")]
    [InlineData("pattern outside", "build.json", "pattern '../build.json'")]
    [InlineData("missing named file", "fonts/Other.ttf", "does not exist")]
    [InlineData("glob matching nothing", "build.json", "'art/*.jpg' matches no file")]
    [InlineData("everything excluded", "build.json", "exclusions leave no file")]
    // The assets.
    [InlineData("duplicate asset path", "extra/art/atlas.png", "'art/atlas.png' is also given by")]
    [InlineData("file in two bundles", "data/config.json", "both bundle 'data' and bundle 'extra'")]
    [InlineData("colon in asset path", "data/a:b.txt", "contains ':'")]
    [InlineData("not a png", "art/fake.png", "not a PNG")]
    [InlineData("not a wav", "sound/noise.wav", "not a WAV")]
    [InlineData("font collection", "fonts/Main.ttf", "collection")]
    [InlineData("malformed template", "prefabs/Bad.template.json", "not valid JSON")]
    [InlineData("template of two roots", "prefabs/Bad.template.json", "2 root objects")]
    [InlineData("reference not a text", "prefabs/Bad.template.json", "\"$asset\" reference must be")]
    [InlineData("reference to nothing", "prefabs/Bad.template.json", "'art/none.png', which no bundle holds")]
    [InlineData("dependency cycle", "sound/Loop.template.json", "cycle, common → sound → common")]
    [InlineData("sprite of no texture", "build.json", "'art/none.png', which is not a texture")]
    [InlineData("sprite outside its texture", "build.json", "does not fit inside the 64x32 texture")]
    public void A_bad_input_fails_the_build_naming_its_file(string situation, string file, string problem)
    {
        // Stays outside the Assert.Throws below, so a mistake while preparing the sample cannot
        // pass for the expected failure.
        var request = Arrange(situation);

        // Assert.Throws accepts this exact exception type only; an IOException or JsonException
        // escaping from the bundler fails the row.
        var error = Assert.Throws<BundleBuildException>(() => Bundler.Build(request));

        Assert.Contains(file, error.Message);
        Assert.Contains(problem, error.Message);
        // Request() names a packaged folder but nothing here creates it, so its absence shows that
        // the build stopped before writing output.
        Assert.False(Directory.Exists(PackagedFolder));
    }

    /// <summary>
    /// Arms that spoil files break out of the switch and share the return at the end; arms that
    /// need another request return a changed copy at once.
    /// </summary>
    private BuildRequest Arrange(string situation)
    {
        // The request holds only paths, so edits made to the sample after this point are still
        // seen when the build reads the files.
        var request = Request();
        switch (situation)
        {
            case "missing content folder": return request with { ContentFolder = Path.Combine(Root, "nowhere") };
            case "missing build file": return request with { BuildFilePath = Path.Combine(Root, "none.json") };
            case "malformed build file": File.WriteAllText(Sample.BuildFile, "{ \"game\": "); break;
            // The real "bundles" key stays in place, so it is the unknown key itself that must be
            // refused.
            case "misspelt key": Sample.EditBuildFile(b => b["bundels"] = new JsonArray()); break;
            case "missing key": Sample.EditBuildFile(b => b.Remove("game")); break;
            case "bad version": Sample.EditBuildFile(b => b["version"] = "1.2"); break;
            // The request still asks for Android, yet the message must be about the unknown name
            // in the list.
            case "bad platform": Sample.EditBuildFile(b => b["platforms"] = new JsonArray("Windows")); break;
            case "platform not listed":
                // Both names are valid platforms; only the mismatch between the list and the
                // request is wrong.
                Sample.EditBuildFile(b => b["platforms"] = new JsonArray("Android"));
                return request with { Platform = "iOS" };
            // A null platform asks for all the listed ones, while the packaged folder, still set
            // by Request(), takes a single platform.
            case "two platforms packaged": return request with { Platform = null };
            case "reserved bundle name": EditBundle(0, b => b["name"] = "index"); break;
            // The sample already has a bundle "art", so this also shows that names differing only
            // in letter case count as the same.
            case "bundle name twice": EditBundle(2, b => b["name"] = "Art"); break;
            case "bundle name with a path": EditBundle(0, b => b["name"] = "../up"); break;
            case "root outside": EditBundle(0, b => b["root"] = "../outside"); break;
            case "pattern outside": EditBundle(0, b => b["include"] = new JsonArray("../build.json")); break;
            // A pattern without wildcards names one file, so the message gives that path, where a
            // glob without matches is reported against build.json.
            case "missing named file": EditBundle(3, b => b["include"] = new JsonArray("fonts/Other.ttf")); break;
            // Added to the patterns already there: the bundle still has files, and one pattern
            // without a match is enough to fail.
            case "glob matching nothing": EditBundle(1, b => b["include"]!.AsArray().Add("art/*.jpg")); break;
            // Bundle 7 is "data"; excluding the folder of that name takes away everything its
            // include patterns found.
            case "everything excluded": EditBundle(7, b => b["exclude"] = new JsonArray("data")); break;
            case "duplicate asset path":
                // Asset paths are relative to the bundle's root, so under root "extra" this file
                // becomes "art/atlas.png", the path the "art" bundle already gives.
                Sample.Write("extra/art/atlas.png", Brim.Testing.SampleMedia.Png(2, 2));
                AddBundle("""{ "name": "extra", "root": "extra", "include": ["art"] }""");
                break;
            // Without a "root" the patterns start at the content folder, so this picks the very
            // file that "data" holds.
            case "file in two bundles": AddBundle("""{ "name": "extra", "include": ["data/config.json"] }"""); break;
            // The index writes one "path:bundle" line per asset, so a colon inside a path would
            // make its line ambiguous.
            case "colon in asset path": Sample.Write("data/a:b.txt", "text"); break;
            // The name says PNG and the bytes do not, so the check has to read the content.
            case "not a png": Sample.Write("art/fake.png", "GIF89a"); break;
            case "not a wav": Sample.Write("sound/noise.wav", "RIFF"); break;
            // Replaces the sample's font with the opening bytes of a font collection, under a name
            // that still ends in .ttf.
            case "font collection": Sample.Write("fonts/Main.ttf", "ttcf\0\u0001\0\0"); break;
            case "malformed template": Sample.Write("prefabs/Bad.template.json", """{"format":1,"roots":[}"""); break;
            case "template of two roots": Sample.Write("prefabs/Bad.template.json", """{"format":1,"roots":[{"name":"A"},{"name":"B"}]}"""); break;
            case "reference not a text": Sample.Write("prefabs/Bad.template.json", Template("""{"$asset":5}""")); break;
            case "reference to nothing": Sample.Write("prefabs/Bad.template.json", Template("""{"$asset":"art/none.png"}""")); break;
            // "common" already uses "sound"; a sound template that uses "common" closes the circle.
            case "dependency cycle": Sample.Write("sound/Loop.template.json", Template("""{"$asset":"prefabs/Panel.template.json"}""")); break;
            // Sprites are declared in the build file, so both sprite cases expect build.json to be
            // named and not an image.
            case "sprite of no texture": EditSprite(0, s => s["texture"] = "art/none.png"); break;
            // The rect is x, y, width, height: 60 + 10 = 70 passes the texture's width of 64,
            // while 0 + 10 stays within its height of 32.
            case "sprite outside its texture": EditSprite(0, s => s["rect"] = new JsonArray(60, 0, 10, 10)); break;
            // A situation without an arm fails loudly here instead of building an unspoilt sample.
            default: throw new ArgumentOutOfRangeException(nameof(situation), situation, null);
        }
        return request;
    }

    /// <summary>
    /// The reference goes in as raw JSON, so it must be a complete value: {"$asset":5} gives
    /// "target":{"$asset":5}. With three dollar signs only triple braces interpolate, which leaves
    /// the JSON's own braces literal.
    /// </summary>
    private static string Template(string reference) =>
        $$$"""{"format":1,"roots":[{"name":"T","components":[{"type":"Any","fields":{"target":{{{reference}}}}}]}]}""";

    /// <summary>
    /// The index is the position in the build file's "bundles" array, so reordering the sample's
    /// bundles changes which one a case edits.
    /// </summary>
    private void EditBundle(int index, Action<JsonObject> edit) => Sample.EditBuildFile(b => edit(b["bundles"]![index]!.AsObject()));

    private void EditSprite(int index, Action<JsonObject> edit) => Sample.EditBuildFile(b => edit(b["sprites"]![index]!.AsObject()));

    /// <summary>
    /// The new bundle goes last, so the positions used by EditBundle stay as they are.
    /// </summary>
    private void AddBundle(string json) => Sample.EditBuildFile(b => b["bundles"]!.AsArray().Add(JsonNode.Parse(json)));
}
