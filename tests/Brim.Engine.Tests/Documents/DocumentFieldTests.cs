/*
 * Checks how component fields are read from a document and written back. The table pairs a Gauge
 * field with its JSON form and the expected value, and a single theory takes each row through
 * reading, comparing and writing. A second test covers nested records, where missing fields and
 * explicit nulls must be told apart.
 */
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Brim.Engine.Tests;

public sealed class DocumentFieldTests : DocumentTest
{
    /// <summary>Each field kind in its document form and the value it stands for; the writer gives back the same form.</summary>
    public static readonly TheoryData<string, string, object?> Kinds = new()
    {
        { "Flag", "true", true },
        { "Letter", "\"é\"", 'é' },
        { "Small", "255", (byte)255 },
        { "Short", "-32768", (short)-32768 },
        { "Whole", "-7", -7 },
        { "Unsigned", "4294967295", 4294967295u },
        { "Big", "-9007199254740993", -9007199254740993L },
        { "Huge", "18446744073709551615", 18446744073709551615UL },
        { "Ratio", "0.1", 0.1f },
        { "Ratio", "\"NaN\"", float.NaN },
        { "Precise", "0.30000000000000004", 0.1 + 0.2 },
        { "Precise", "\"-Infinity\"", double.NegativeInfinity },
        { "Money", "79228162514264337593543950335", decimal.MaxValue },
        { "Label", "\"正在检查更新\"", "正在检查更新" },
        { "Label", "null", null },
        { "Facing", "\"West\"", Facing.West },
        { "Size", "[1.5, -2]", new Vector2(1.5f, -2) },
        { "Offset", "[1, 2, 3]", new Vector3(1, 2, 3) },
        { "Margin", "[1, 2, 3, 4]", new Vector4(1, 2, 3, 4) },
        { "Turn", "[0, 0.7071068, 0, 0.7071068]", new Quaternion(0, 0.7071068f, 0, 0.7071068f) },
        { "Tint", "[1, 0.5, 0.25, 0.5]", new Color(1, 0.5f, 0.25f, 0.5f) },
        { "Paint", "[255, 128, 0, 255]", new Color32(255, 128, 0, 255) },
        { "Steps", "[3, 1, 2]", new[] { 3, 1, 2 } },
        { "Tags", "[\"a\", \"b\"]", new List<string> { "a", "b" } },
        { "Grid", "[[1], [], [2, 3]]", new List<List<int>> { new() { 1 }, new(), new() { 2, 3 } } },
        { "Route", "[\"South\", \"North\"]", new[] { Facing.South, Facing.North } },
        { "Range", "{\"Min\": -1, \"Max\": 1}", new Span { Min = -1, Max = 1 } },
        { "_secret", "42", 42 },
    };

    /// <summary>
    /// Several rows sit at the edge of their type. The long -9007199254740993 is one beyond what a
    /// double holds exactly, so it would come back changed if numbers passed through double. NaN
    /// and the infinities have no JSON number form and travel as strings.
    /// </summary>
    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_field_kind_reads_from_its_document_form_and_writes_back_to_it(string field, string json, object? expected)
    {
        // With three dollar signs only triple braces insert a value, so the document's own braces
        // can stand as they are. The json text goes in unquoted and must carry its own quotes.
        var holder = Build($$$"""{"format": 1, "roots": [{"name": "Holder", "components": [{"type": "Gauge", "fields": {"{{{field}}}": {{{json}}}}}]}]}""");

        // The non-public flag is needed for _secret, which is private. A misspelt field name would
        // give null here and fail on the next line.
        var info = typeof(Gauge).GetField(field, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)!;
        Assert.Equal(expected, info.GetValue(holder.GetComponent<Gauge>()));
        Assert.Empty(Problems);

        // Parsed rather than compared as text, so the writer's spacing does not matter. The
        // elements are views into their documents, which therefore must stay undisposed until the
        // comparison is done.
        using var written = JsonDocument.Parse(DocumentWriter.Write(holder));
        var writtenValue = written.RootElement.GetProperty("roots")[0].GetProperty("components")[0].GetProperty("fields").GetProperty(field);
        using var given = JsonDocument.Parse(json);
        Assert.True(JsonElement.DeepEquals(given.RootElement, writtenValue), $"written as {writtenValue.GetRawText()}");
    }

    [Fact]
    public void Records_read_field_by_field_including_records_nested_in_lists_and_records()
    {
        var holder = Build("""
            {"format": 1, "roots": [{"name": "Holder", "components": [{"type": "Gauge", "fields": {
              "Tier": {"Label": "one", "Costs": [1, 2], "Next": {"Label": "two", "Next": null}},
              "Tiers": [{"Label": "a"}, null, {"Costs": [5]}]
            }}]}]}
            """);

        var gauge = holder.GetComponent<Gauge>()!;
        Assert.Equal("one", gauge.Tier.Label);
        Assert.Equal([1, 2], gauge.Tier.Costs);
        Assert.Equal("two", gauge.Tier.Next!.Label);
        Assert.Null(gauge.Tier.Next.Next);
        // The null entry stays null at its index instead of becoming an empty record. The third
        // entry gives only Costs, so its Label is the empty string set by the record's
        // initializer, not null.
        Assert.Equal(["a", null, ""], gauge.Tiers.Select(t => t?.Label));
        Assert.Equal([5], gauge.Tiers[2].Costs);
        // Fields a record's document leaves out keep the record's own defaults.
        Assert.Empty(gauge.Tiers[0].Costs);
    }
}
