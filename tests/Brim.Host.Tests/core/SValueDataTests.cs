/*
 * Checks the process-wide store of named 64-bit integers and its JSON text form. Values go in
 * through SetValue or a whole text through SetJson, and come back through GetValue or GetJson.
 * GetValue answers zero for an absent key, so the tests also compare the JSON, which tells a
 * missing key from a stored zero and shows the order. SetJson replaces everything or, when it
 * raises, nothing.
 */
using Brim.Host.Core;
using Newtonsoft.Json;

namespace Brim.Host.Tests.Core;

public sealed class SValueDataTests : HostTest
{
    // The store is process-wide: every test starts from an empty one.
    public SValueDataTests() => SValueData.SetJson("{}");

    [Fact]
    public void Absent_and_dropped_keys_read_as_zero()
    {
        SValueData.SetValue("gold", 5);
        SValueData.SetValue("gems", 7);

        Assert.Equal(0, SValueData.GetValue("never"));
        SValueData.DropValue("gold");
        // Dropping a key that was never set is allowed and has no effect.
        SValueData.DropValue("never");
        Assert.Equal(0, SValueData.GetValue("gold"));
        Assert.Equal(7, SValueData.GetValue("gems"));
        Assert.Equal("""{"gems":7}""", SValueData.GetJson());
    }

    [Fact]
    public void Setting_a_key_again_replaces_its_value_and_keys_match_exactly()
    {
        SValueData.SetValue("a", 1);
        SValueData.SetValue("A", 3);
        // The second set changes the value but not the position: "a" is still written ahead of
        // "A".
        SValueData.SetValue("a", 2);

        Assert.Equal(2, SValueData.GetValue("a"));
        Assert.Equal(3, SValueData.GetValue("A"));
        Assert.Equal("""{"a":2,"A":3}""", SValueData.GetJson());
    }

    [Fact]
    public void The_store_is_written_as_one_compact_object_in_the_order_of_setting()
    {
        Assert.Equal("{}", SValueData.GetJson());

        SValueData.SetValue("z", -1);
        // This is 2 to the power of 40, too large for 32 bits.
        SValueData.SetValue("金币", 1_099_511_627_776);
        SValueData.SetValue("say \"hi\"\n", 0);

        // Non-ASCII names are written as they are, while quotes and line breaks are escaped. In
        // this raw string \n is a backslash and an n, not a line break.
        Assert.Equal("""{"z":-1,"金币":1099511627776,"say \"hi\"\n":0}""", SValueData.GetJson());
    }

    [Theory]
    [InlineData(1L << 40)]
    [InlineData(-(1L << 40))]
    [InlineData(long.MaxValue)]
    [InlineData(long.MinValue)]
    [InlineData(0L)]
    public void Values_beyond_32_bits_survive_a_round_trip_through_the_text(long value)
    {
        SValueData.SetValue("v", value);
        SValueData.SetValue("w", 3);
        var json = SValueData.GetJson();
        // Changes one key and adds another after the text was taken, so the load has to overwrite
        // "v" and remove "extra" to pass.
        SValueData.SetValue("v", 1);
        SValueData.SetValue("extra", 1);

        SValueData.SetJson(json);

        Assert.Equal(value, SValueData.GetValue("v"));
        Assert.Equal(3, SValueData.GetValue("w"));
        Assert.Equal(json, SValueData.GetJson());
    }

    [Fact]
    public void Reading_a_text_replaces_the_whole_store_and_a_repeated_name_keeps_its_later_value()
    {
        SValueData.SetValue("old", 1);

        SValueData.SetJson("""{ "a" : 1, "b" : -2, "a" : 3 }""");

        Assert.Equal(0, SValueData.GetValue("old"));
        Assert.Equal(3, SValueData.GetValue("a"));
        // The repeated "a" takes the later value, 3, but keeps its first place ahead of "b".
        Assert.Equal("""{"a":3,"b":-2}""", SValueData.GetJson());
    }

    [Fact]
    public void Null_changes_nothing_and_an_empty_object_empties_the_store()
    {
        SValueData.SetValue("a", 1);

        // Null is a no-op, whereas an empty string raises, as the cases of the next test show.
        SValueData.SetJson(null);
        Assert.Equal("""{"a":1}""", SValueData.GetJson());

        SValueData.SetJson("{}");
        Assert.Equal("{}", SValueData.GetJson());
    }

    /// <summary>
    /// The cases cover broken or empty text, roots that are not objects, content after the object,
    /// and values that are not plain integers. The last two lie one beyond long.MaxValue and one
    /// below long.MinValue.
    /// </summary>
    [Theory]
    [InlineData("{\"a\":")]
    [InlineData("")]
    [InlineData("null")]
    [InlineData("5")]
    [InlineData("[1,2]")]
    [InlineData("""{"a":1} {"b":2}""")]
    [InlineData("""{"a":1.5}""")]
    [InlineData("""{"a":1e3}""")]
    [InlineData("""{"a":"5"}""")]
    [InlineData("""{"a":null}""")]
    [InlineData("""{"a":true}""")]
    [InlineData("""{"a":{"b":1}}""")]
    [InlineData("""{"a":9223372036854775808}""")]
    [InlineData("""{"ok":1,"a":-9223372036854775809}""")]
    public void A_text_that_is_not_an_object_of_64_bit_integers_raises_and_leaves_the_store_as_it_was(string json)
    {
        SValueData.SetValue("kept", 1L << 40);
        SValueData.SetValue("also", -3);

        Assert.ThrowsAny<JsonException>(() => SValueData.SetJson(json));

        Assert.Equal("""{"kept":1099511627776,"also":-3}""", SValueData.GetJson());
        // "ok" comes before the failing value in the last case, so a load that stored pairs while
        // reading would leave it behind.
        Assert.Equal(0, SValueData.GetValue("ok"));
    }
}
