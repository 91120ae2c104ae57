/*
 * Checks how TextResources.Load turns a name into a text asset. The constructor writes the files
 * below the application folder before each test body runs. The tests then load by name and compare
 * the text, name and bytes with what was written, or expect null.
 */
using System.Text;

namespace Brim.Engine.Tests;

public sealed class TextResourcesTests : EngineTest
{
    private static readonly byte[] Bom = [0xEF, 0xBB, 0xBF];

    public TextResourcesTests()
    {
        var resources = Path.Combine(Settings.ApplicationFolder, "Resources");
        Directory.CreateDirectory(Path.Combine(resources, "sub"));
        // Written as raw bytes so that the byte order mark is sure to be in the file;
        // WriteAllText, used for the others, adds none.
        File.WriteAllBytes(Path.Combine(resources, "Config.json"), [.. Bom, .. Encoding.UTF8.GetBytes("{\"a\":\"é\"}")]);
        File.WriteAllText(Path.Combine(resources, "Plain.txt"), "plain");
        File.WriteAllText(Path.Combine(resources, "sub", "Inner.xml"), "<inner/>");
        // Lies one level above Resources, so "../Secret" would reach a real file if the path were
        // followed: null there means refused, not missing.
        File.WriteAllText(Path.Combine(Settings.ApplicationFolder, "Secret.txt"), "secret");
    }

    [Theory]
    [InlineData("Config", "{\"a\":\"é\"}")]
    [InlineData("Plain", "plain")]
    [InlineData("sub/Inner", "<inner/>")]
    [InlineData("Plain.txt", null)] // names carry no extension
    [InlineData("Missing", null)]
    [InlineData("sub/Missing", null)]
    [InlineData("nodir/Plain", null)]
    [InlineData("", null)]
    [InlineData(null, null)]
    [InlineData("../Secret", null)]
    [InlineData("..\\Secret", null)]
    [InlineData("sub/../Plain", null)]
    [InlineData("./Plain", null)]
    [InlineData("/Secret", null)]
    public void A_resource_is_found_by_its_name_without_extension_and_only_inside_the_resources_folder(string? name, string? expected)
    {
        var asset = TextResources.Load(name!);

        Assert.Equal(expected, asset?.Text);
    }

    [Fact]
    public void The_byte_order_mark_is_dropped_from_the_text_but_kept_in_the_bytes()
    {
        var asset = TextResources.Load("Config")!;

        Assert.Equal("Config", asset.Name);
        Assert.Equal(Bom, asset.Bytes.Take(3));
        Assert.False(asset.Text.StartsWith('\uFEFF'));
        Assert.Equal("{\"a\":\"é\"}", asset.Text);
    }
}
