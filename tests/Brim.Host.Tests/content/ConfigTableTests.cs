/*
 * Checks the table code in both directions, with flatc as the independent judge. In one direction
 * flatc turns JSON into bytes and the generated accessors read them; in the other the generated
 * builders make the bytes and flatc turns them back into JSON for comparison. Open bridges the
 * plain and size-prefixed forms for the accessors. The builder tests follow the order FlatBuffers
 * demands: strings first, then rows, then the vector, then the root, and Finish last.
 */
using System.Text;
using Google.FlatBuffers;
using Newtonsoft.Json.Linq;

namespace Brim.Host.Tests.Content;

/// <summary>
/// The configuration tables against flatc: buffers flatc builds are read by the generated accessors, and buffers
/// the generated builders make are decoded by flatc, both plain and size-prefixed.
/// </summary>
public sealed class ConfigTableTests : IDisposable
{
    /// <summary>
    /// One row with every field set to a distinct value, so that swapped fields show up. It is
    /// spliced into larger JSON texts, and FullRowFromCreator must produce the same values. The
    /// Chinese characters make the UTF-8 length differ from the character count.
    /// </summary>
    private const string FullRow = """
        {
          "ID": 7, "ConfigIdentifer": "灰林-main", "TalkingDataId": "td-1", "UADiOSId": "uad-ios", "UADAndroidId": "uad-and",
          "UnityADSTestMode": 1, "AdmobiOSAdUnitId": "am-ios", "AdmobAndroidAdUnitId": "am-and", "ToponAppKey": "tp-key",
          "ToponAndroidAppId": "tp-and", "ToponAndroidRewardVideoId": "tp-and-rv", "ToponiOSAppId": "tp-ios",
          "ToponiosRewardVideoId": "tp-ios-rv"
        }
        """;

    private readonly Flatc _flatc = new();

    public void Dispose() => _flatc.Dispose();

    /// <summary>A buffer as the accessors read it: a size-prefixed one from just after its 4-byte length.</summary>
    private static ByteBuffer Open(byte[] bytes, bool sizePrefixed)
    {
        var buffer = new ByteBuffer(bytes);
        if (sizePrefixed)
        {
            // The prefix counts the bytes after itself, so a 104-byte array starts with 100.
            // Reading then has to begin at position 4, because the root offset is relative to
            // where the table data starts.
            Assert.Equal(bytes.Length - 4, buffer.GetInt(0));
            buffer.Position = 4;
        }
        return buffer;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Game_configuration_built_by_flatc_reads_back_field_by_field(bool sizePrefixed)
    {
        // The three rows cover a full row, one with a few fields and one with none; even the empty
        // one counts towards DataLength.
        var bytes = _flatc.Build("GameConfig", $$"""{ "Data": [ {{FullRow}}, { "ID": 0, "TalkingDataId": "only" }, {} ] }""", sizePrefixed);

        var config = GameConfig.GetRootAsGameConfig(Open(bytes, sizePrefixed));

        Assert.Equal(3, config.DataLength);
        var full = config.Data(0)!.Value;
        Assert.Equal(
            [7, 1],
            new[] { full.ID, full.UnityADSTestMode });
        Assert.Equal(
            ["灰林-main", "td-1", "uad-ios", "uad-and", "am-ios", "am-and", "tp-key", "tp-and", "tp-and-rv", "tp-ios", "tp-ios-rv"],
            new[]
            {
                full.ConfigIdentifer, full.TalkingDataId, full.UADiOSId, full.UADAndroidId, full.AdmobiOSAdUnitId,
                full.AdmobAndroidAdUnitId, full.ToponAppKey, full.ToponAndroidAppId, full.ToponAndroidRewardVideoId,
                full.ToponiOSAppId, full.ToponiosRewardVideoId,
            });

        // A number that is not stored reads as 0, the same as a stored 0. A text that is not
        // stored reads as null in its string, bytes and array forms, so a caller can tell it from
        // an empty text.
        var sparse = config.Data(1)!.Value;
        Assert.Equal(0, sparse.ID);
        Assert.Equal(0, sparse.UnityADSTestMode);
        Assert.Equal("only", sparse.TalkingDataId);
        Assert.Null(sparse.ToponAppKey);
        Assert.Null(sparse.GetToponAppKeyBytes());
        Assert.Null(sparse.GetToponAppKeyArray());
        Assert.Null(config.Data(2)!.Value.ConfigIdentifer);
    }

    [Fact]
    public void Text_bytes_are_a_view_into_the_buffer_and_the_array_form_is_a_copy()
    {
        var bytes = _flatc.Build("GameConfig", $$"""{ "Data": [ {{FullRow}} ] }""", sizePrefixed: false);
        var row = GameConfig.GetRootAsGameConfig(new ByteBuffer(bytes)).Data(0)!.Value;
        var expected = Encoding.UTF8.GetBytes("灰林-main");

        var view = row.GetConfigIdentiferBytes()!.Value;
        var copy = row.GetConfigIdentiferArray();

        // The segment points into the very array handed to ByteBuffer, so it costs no copy but
        // shares later changes to that array.
        Assert.Same(bytes, view.Array);
        Assert.Equal(expected, view.ToArray());
        Assert.Equal(expected, copy);
        // Overwriting the first byte of the copy must not show in the text read from the buffer.
        copy[0] = (byte)'X';
        Assert.Equal("灰林-main", row.ConfigIdentifer);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Language_table_built_by_flatc_reads_back(bool sizePrefixed)
    {
        var bytes = _flatc.Build("LanguageConfig", """{ "Data": [ { "ID": 3, "Chinese": "开始", "English": "Start" }, { "English": "Quit" } ] }""", sizePrefixed);

        // The second form re-points an accessor that already exists.
        var config = LanguageConfig.GetRootAsLanguageConfig(Open(bytes, sizePrefixed), new LanguageConfig());

        Assert.Equal(2, config.DataLength);
        var start = config.Data(0)!.Value;
        Assert.Equal((3, "开始", "Start"), (start.ID, start.Chinese, start.English));
        Assert.Equal(Encoding.UTF8.GetBytes("开始"), start.GetChineseArray());
        var quit = config.Data(1)!.Value;
        Assert.Equal((0, null, "Quit"), (quit.ID, quit.Chinese, quit.English));
        Assert.Null(quit.GetChineseBytes());
    }

    [Fact]
    public void A_row_can_itself_be_the_root_of_a_buffer()
    {
        // Names the row type as the root in place of the table the schema normally starts from, so
        // no Data vector surrounds the row.
        var bytes = _flatc.BuildWithRoot("LanguageConfig", "SingleLanguageConfigData", """{ "ID": 9, "English": "Back" }""");

        var buffer = new ByteBuffer(bytes);

        var row = SingleLanguageConfigData.GetRootAsSingleLanguageConfigData(buffer);

        Assert.Equal((9, null, "Back"), (row.ID, row.Chinese, row.English));
        // The accessor keeps a reference to the buffer it was given and reads from it on demand.
        Assert.Same(buffer, row.ByteBuffer);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Game_configuration_made_by_the_builders_is_decoded_by_flatc(bool sizePrefixed)
    {
        // 64 bytes is only the starting size, too small for these rows; the builder grows as
        // needed.
        var builder = new FlatBufferBuilder(64);
        // Rows are finished before the vector is begun, as FlatBuffers does not allow one object
        // to be built inside another. The offsets are valid for this builder only.
        var rows = new[]
        {
            FullRowFromCreator(builder),
            RowFromSteps(builder, id: 0, identifier: "second"),
            RowFromSteps(builder, id: 12, identifier: null),
        };
        var data = GameConfig.CreateDataVector(builder, rows);
        var root = GameConfig.CreateGameConfig(builder, data);
        if (sizePrefixed) GameConfig.FinishSizePrefixedGameConfigBuffer(builder, root);
        else GameConfig.FinishGameConfigBuffer(builder, root);
        // Cuts out the finished bytes, without the builder's unused space, and so must come after
        // Finish.
        var bytes = builder.SizedByteArray();

        var decoded = _flatc.Decode("GameConfig", bytes, sizePrefixed);

        // flatc leaves out what the buffer does not store: the ID 0 and the absent texts.
        var expected = JObject.Parse($$"""{ "Data": [ {{FullRow}}, { "ConfigIdentifer": "second" }, { "ID": 12 } ] }""");
        // The comparison is by value; the decoded JSON serves as the failure message.
        Assert.True(JToken.DeepEquals(expected, decoded), decoded.ToString());
        var config = GameConfig.GetRootAsGameConfig(Open(bytes, sizePrefixed));
        // The second row reads as ID 0 although flatc found no ID in it: the accessor supplies the
        // default.
        Assert.Equal([7, 0, 12], Enumerable.Range(0, config.DataLength).Select(j => config.Data(j)!.Value.ID));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Language_table_made_with_a_vector_filled_from_the_back_is_decoded_by_flatc(bool sizePrefixed)
    {
        var builder = new FlatBufferBuilder(64);
        // The strings are arguments, so they are written before the creator opens its table. The
        // second row passes a default offset, 0, for its Chinese text, which leaves the field out.
        var rows = new[]
        {
            SingleLanguageConfigData.CreateSingleLanguageConfigData(builder, 1, builder.CreateString("确定"), builder.CreateString("OK")),
            SingleLanguageConfigData.CreateSingleLanguageConfigData(builder, 2, default, builder.CreateString("Cancel")),
        };
        LanguageConfig.StartDataVector(builder, rows.Length);
        // The builder writes from the end of its buffer towards the front, so the element added
        // last comes first. Adding row 2 and then row 1 yields the order 1, 2; a forward loop
        // would reverse the table.
        for (var i = rows.Length - 1; i >= 0; i--) builder.AddOffset(rows[i].Value);
        var data = builder.EndVector();
        LanguageConfig.StartLanguageConfig(builder);
        LanguageConfig.AddData(builder, data);
        var root = LanguageConfig.EndLanguageConfig(builder);
        if (sizePrefixed) LanguageConfig.FinishSizePrefixedLanguageConfigBuffer(builder, root);
        else LanguageConfig.FinishLanguageConfigBuffer(builder, root);

        var decoded = _flatc.Decode("LanguageConfig", builder.SizedByteArray(), sizePrefixed);

        var expected = JObject.Parse("""{ "Data": [ { "ID": 1, "Chinese": "确定", "English": "OK" }, { "ID": 2, "English": "Cancel" } ] }""");
        Assert.True(JToken.DeepEquals(expected, decoded), decoded.ToString());
    }

    [Fact]
    public void A_root_without_rows_reports_none_and_decodes_as_an_empty_table()
    {
        var builder = new FlatBufferBuilder(16);
        // The table is opened and closed without AddData, so the vector itself is absent, not
        // merely empty. The accessor has to report length 0 and a null row for it.
        GameConfig.StartGameConfig(builder);
        GameConfig.FinishGameConfigBuffer(builder, GameConfig.EndGameConfig(builder));
        var bytes = builder.SizedByteArray();

        var config = GameConfig.GetRootAsGameConfig(new ByteBuffer(bytes));

        Assert.Equal(0, config.DataLength);
        Assert.Null(config.Data(0));
        Assert.Empty(_flatc.Decode("GameConfig", bytes, sizePrefixed: false).Properties());
    }

    [Fact]
    public void The_bulk_vector_form_refuses_row_offsets_rather_than_writing_them_unadjusted()
    {
        // Table offsets are relative to where they are written; a raw block copy of them would point nowhere, and
        // the runtime refuses element types it cannot copy as they are.
        var builder = new FlatBufferBuilder(64);
        // One row is enough, since the refusal depends on the element type and not on the
        // contents.
        var rows = new[] { SingleLanguageConfigData.CreateSingleLanguageConfigData(builder, 1) };

        Assert.Throws<ArgumentException>(() => LanguageConfig.CreateDataVectorBlock(builder, rows));
    }

    private static Offset<SingleGameConfigData> FullRowFromCreator(FlatBufferBuilder builder)
    {
        // Each call writes its string at once. C# evaluates the arguments before the call, so all
        // the strings exist before the creator opens the row's table.
        StringOffset S(string text) => builder.CreateString(text);
        return SingleGameConfigData.CreateSingleGameConfigData(builder, 7, S("灰林-main"), S("td-1"), S("uad-ios"), S("uad-and"), 1,
            S("am-ios"), S("am-and"), S("tp-key"), S("tp-and"), S("tp-and-rv"), S("tp-ios"), S("tp-ios-rv"));
    }

    private static Offset<SingleGameConfigData> RowFromSteps(FlatBufferBuilder builder, int id, string? identifier)
    {
        // The string has to be written before the table is opened, because a builder refuses to
        // create one while a table is under construction.
        var text = identifier is null ? default : builder.CreateString(identifier);
        SingleGameConfigData.StartSingleGameConfigData(builder);
        SingleGameConfigData.AddID(builder, id);
        // Zero is the field's default, so the builder skips it and flatc's JSON shows no such
        // property.
        SingleGameConfigData.AddUnityADSTestMode(builder, 0);
        // Without this call the field is absent and reads as null.
        if (identifier is not null) SingleGameConfigData.AddConfigIdentifer(builder, text);
        return SingleGameConfigData.EndSingleGameConfigData(builder);
    }
}
