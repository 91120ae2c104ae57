/*
 * Reads the version.json of a build and checks it in two ways: parsed, against the real bundle
 * files, and as raw text, for its exact form. The raw check matters because parsing would hide
 * white space and key order.
 */
using System.Security.Cryptography;
using System.Text.Json.Nodes;

namespace Brim.Bundler.Tests;

public sealed class VersionFileTests : BundlerTest
{
    [Fact]
    public void Every_bundle_file_is_listed_with_its_digest_and_size()
    {
        Build();

        var version = JsonNode.Parse(File.ReadAllText(Path.Combine(PackagedBundles, "version.json")))!;

        Assert.Equal("1.2.3", (string?)version["version"]);
        Assert.Equal("2026-12-27", (string?)version["asset_date"]);
        var listed = version["bundles"]!.AsArray().Select(b => (Name: (string)b!["bundle_name"]!, Md5: (string)b["md5"]!, Size: (long)b["size"]!)).ToList();
        var files = FileNames(PackagedBundles).Where(n => n != "version.json").ToList();
        // Compares order as well as names. version.json is left out because it does not list
        // itself.
        Assert.Equal(files.Select(f => "Bundles/" + f), listed.Select(b => b.Name));
        foreach (var (name, md5, size) in listed)
        {
            // The listed name already starts with "Bundles/", so it is joined to the packaged
            // folder, not to PackagedBundles.
            var bytes = File.ReadAllBytes(Path.Combine(PackagedFolder, name));
            Assert.Equal(Convert.ToHexStringLower(MD5.HashData(bytes)), md5);
            Assert.Equal(bytes.Length, size);
        }
    }

    [Fact]
    public void The_file_is_one_line_without_white_space_keys_in_order_and_no_date_is_null()
    {
        // Without a date in the build file the key must still be written, as null.
        Sample.EditBuildFile(b => b.Remove("asset_date"));
        Build(Request(packaged: false, server: true));

        var text = File.ReadAllText(Path.Combine(ServerFolder, "ashgrove", "Android", "version.json"));

        Assert.StartsWith("""{"version":"1.2.3","asset_date":null,"bundles":[{"bundle_name":"Bundles/Android","md5":""", text);
        Assert.Matches("""^\{"version":"1\.2\.3","asset_date":null,"bundles":\[(\{"bundle_name":"Bundles/[A-Za-z]+","md5":"[0-9a-f]{32}","size":[0-9]+\},?)+\]\}$""", text);
    }
}
