/*
 * Feeds small JSON stories, and a few compiled ones loaded by name, to Story and pins down which
 * StoryException comes out and what it says. Loading problems surface in the constructor, while
 * faults in content that parses surface at Continue, so the two theories expect the throw in
 * different places. Messages are matched by fragment, and many cases also look for the ink path,
 * which counts elements from the root. The remaining tests cover the end of a story, choice
 * indexes and external functions.
 */
namespace Brim.Ink.Tests;

/// <summary>Stories that can't be loaded and runs that go wrong raise a clear error, never a wrong transcript.</summary>
public sealed class StoryErrorTests
{
    /// <summary>
    /// Writes one line and ends, so a single Continue uses the story up. Tests that need a second
    /// call to fail, or CanContinue to turn false, depend on that.
    /// </summary>
    private const string Minimal = """{"inkVersion":21,"root":[["^Hello.","\n","end",["done",{"#n":"g-0"}],null],"done",null],"listDefs":{}}""";

    /// <summary>
    /// Some numbers would look right once cut to 32 bits: 4294967317 is 2^32 + 21 and would pass
    /// for version 21, and 4294967296 would become 0. Others sit one step outside the range, as
    /// -2147483649 and 2147483648 do. In the path 1.c-0.1, the first 1 is the second element of the
    /// root, c-0 a container named in its closing object, and the last 1 the second element there.
    /// The JSON with nonsense appears twice because a row checks one fragment.
    /// </summary>
    [Theory]
    [InlineData("", "unexpected end of the JSON text")]
    [InlineData("[1, 2]", "expected the story")]
    [InlineData("""{"root":[null]}""", "no ink version")]
    [InlineData("""{"inkVersion":22,"root":[null]}""", "newer than this runtime's 21")]
    [InlineData("""{"inkVersion":17,"root":[null]}""", "older than 18")]
    [InlineData("""{"inkVersion":21}""", "no root container")]
    [InlineData("""{"inkVersion":21,"root":["^a", "bogus", null]}""", "unknown token \"bogus\"")]
    [InlineData("""{"inkVersion":21,"root":[{"what":1}, null]}""", "unknown field \"what\"")]
    [InlineData("""{"inkVersion":21,"root":[null]} {}""", "not valid JSON")]
    [InlineData("""{"inkVersion":4294967317,"root":[null]}""", "the integer 4294967317 is beyond 32 bits")]
    [InlineData("""{"inkVersion":123456789012345678901234567890,"root":[null]}""", "is beyond 32 bits")]
    [InlineData("""{"inkVersion":21,"root":[-2147483649, null]}""", "the integer -2147483649 is beyond 32 bits")]
    [InlineData("""{"inkVersion":21,"root":[null],"listDefs":{"a":{"x":2147483648}}}""", "is beyond 32 bits")]
    [InlineData("""{"inkVersion":21,"root":[{"->":5}, null]}""", "field \"->\" must be text")]
    [InlineData("""{"inkVersion":21,"root":[{"VAR?":true}, null]}""", "field \"VAR?\" must be text")]
    [InlineData("""{"inkVersion":21,"root":[["done",{"#n":7}], null]}""", "field \"#n\" must be text")]
    [InlineData("""{"inkVersion":21,"root":[["done",{"#f":"x"}], null]}""", "field \"#f\" must be a whole number of 32 bits")]
    [InlineData("""{"inkVersion":21,"root":[["done",{"#f":1.5}], null]}""", "field \"#f\" must be a whole number of 32 bits")]
    [InlineData("""{"inkVersion":21,"root":[["done",{"#f":4294967296}], null]}""", "field \"#f\" must be a whole number of 32 bits")]
    [InlineData("""{"inkVersion":21,"root":[{"*":"0","flg":"x"}, null]}""", "field \"flg\" must be a whole number of 32 bits")]
    [InlineData("""{"inkVersion":21,"root":[{"->":"0","c":1}, null]}""", "field \"c\" must be true or false")]
    [InlineData("""{"inkVersion":21,"root":[{"x()":"f","exArgs":-1}, null]}""", "field \"exArgs\" is negative")]
    [InlineData("""{"inkVersion":21,"root":["^a",["done",{"c-0":["^b",{"->":5}]}]]}""", "(ink path: 1.c-0.1)")]
    [InlineData("""{"inkVersion":21,"root":["^a",["done",{"c-0":["^b",nonsense]}]]}""", "not valid JSON")]
    [InlineData("""{"inkVersion":21,"root":["^a",["done",{"c-0":["^b",nonsense]}]]}""", "(ink path: 1.c-0.1)")]
    public void Unloadable_text_is_refused_with_its_reason(string json, string reason)
    {
        var e = Assert.Throws<StoryException>(() => new Story(json));
        Assert.Contains(reason, e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// A stack overflow can't be caught in .NET and would take the whole test process down, so a
    /// depth limit has to refuse the text first. The word MaxDepth ties the refusal to that limit.
    /// </summary>
    [Fact]
    public void Nesting_deeper_than_any_story_is_refused_without_exhausting_the_stack()
    {
        var depth = 100_000;
        // Opening and closing brackets match in number, so the text is well-formed JSON and a
        // syntax error can't be what refuses it.
        var json = """{"inkVersion":21,"root":""" + new string('[', depth) + new string(']', depth) + "}";

        var e = Assert.Throws<StoryException>(() => new Story(json));
        Assert.Contains("MaxDepth", e.Message, StringComparison.Ordinal);
    }

    /// <summary>Content that parses but makes no sense (as a damaged or hand-made story can hold) fails as a story error.</summary>
    [Theory]
    [InlineData("\"ev\",\"du\"", "evaluation stack is empty")]
    [InlineData("\"ev\",\"+\"", "evaluation stack is empty")]
    [InlineData("\"ev\",1,2,\"listInt\"", "Expected the name of a list")]
    [InlineData("\"ev\",0,0,\"seq\"", "at least one element")]
    [InlineData("\"ev\",1,\"^x\",\"seq\"", "Expected the number of elements")]
    [InlineData("\"ev\",5,1,\"rnd\"", "The maximum must be larger")]
    [InlineData("\"ev\",1,\"/ev\",\"->->\"", "Expected void if ->->")]
    [InlineData("\"ev\",\"void\",\"/ev\",\"->->\"", "Found tunnel onwards statement (->->), when expected end of flow")]
    [InlineData("{\"->\":\"nowhere\"}", "Divert target doesn't exist: nowhere")]
    [InlineData("\"ev\",{\"^var\":\"x\",\"ci\":7},\"/ev\",{\"temp=\":\"p\"},\"ev\",5,\"/ev\",{\"temp=\":\"p\",\"re\":true}", "no call-stack frame 7")]
    [InlineData("\"ev\",0,2147483647,\"seq\"", "A shuffle of 2147483647 elements can't lie in a container of")]
    [InlineData("\"ev\",{\"^var\":\"p\",\"ci\":1},\"/ev\",{\"temp=\":\"p\"},\"ev\",{\"VAR?\":\"p\"},\"out\",\"/ev\"", "The variable p refers back to itself")]
    [InlineData("\"ev\",{\"^var\":\"p\",\"ci\":1},\"/ev\",{\"temp=\":\"p\"},\"ev\",1,\"/ev\",{\"temp=\":\"p\",\"re\":true}", "The variable p refers back to itself")]
    [InlineData("{\"f()\":\".^\"}", "hold more than 100000 frames")]
    [InlineData("[\"thread\",{\"->\":\".^\"}]", "hold more than 100000 frames")]
    [InlineData("[{\"*\":\".^\",\"flg\":0},{\"->\":\".^\"}]", "hold more than 100000 frames")]
    [InlineData("\"ev\",\"^ab\",\"/ev\",{\"temp=\":\"s\"},[\"ev\",{\"VAR?\":\"s\"},{\"VAR?\":\"s\"},\"+\",\"/ev\",{\"temp=\":\"s\",\"re\":true},{\"->\":\".^\"}]", "Joining texts of 16777216 and 16777216 characters")]
    public void Content_that_makes_no_sense_fails_as_a_story_error(string content, string reason)
    {
        // The fragment lands at the start of container 0, so paths in the messages begin there.
        // Rows expecting 100000 frames point back at their own container with .^ and grow on each
        // pass until the limit stops them. The last row doubles a two-character text on each pass:
        // after 23 passes it has 2 * 2^23 = 16777216 characters, and the next join is refused.
        var story = new Story("""{"inkVersion":21,"root":[[""" + content + ""","\n","end",null],"done",null],"listDefs":{}}""");

        var e = Assert.Throws<StoryException>(() => story.Continue());
        Assert.Contains(reason, e.Message, StringComparison.Ordinal);
        // Checked apart from the reason, so a message that explains the fault without saying where
        // it happened still fails the test.
        Assert.Contains("ink path:", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Leading_byte_order_mark_is_accepted()
    {
        var story = new Story("\uFEFF" + Minimal);
        Assert.Equal("Hello.\n", story.Continue());
        Assert.False(story.CanContinue);
    }

    [Fact]
    public void Continuing_past_the_end_raises()
    {
        var story = new Story(Minimal);
        story.Continue();
        Assert.Throws<StoryException>(() => story.Continue());
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(2)]
    public void Bad_choice_index_raises_and_keeps_the_choices(int index)
    {
        var story = CompiledStories.Load("choices");
        story.Continue();
        var offered = story.CurrentChoices.Count;
        // A negative index is used as it is, and a positive one is added to the number offered:
        // with 3 choices, 2 becomes 5, beyond the last index 2. A plain 2 could pick a real
        // choice.
        var e = Assert.Throws<StoryException>(() => story.ChooseChoiceIndex(index + (index > 0 ? offered : 0)));
        Assert.Contains("out of range", e.Message, StringComparison.Ordinal);
        Assert.Equal(offered, story.CurrentChoices.Count);
    }

    [Fact]
    public void Running_out_of_content_names_the_ink_path()
    {
        // A knot that neither ends nor diverts.
        var story = new Story("""{"inkVersion":21,"root":[[{"->":"knot"},null],"done",{"knot":["^Stuck.","\n",null]}],"listDefs":{}}""");
        // The knot has written a full line by the time its content ends, yet the call raises and
        // that line isn't returned.
        var e = Assert.Throws<StoryException>(() => story.Continue());
        Assert.Contains("Ran out of content", e.Message, StringComparison.Ordinal);
        Assert.Contains("ink path: knot", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Missing_external_without_fallback_raises_at_the_first_continue()
    {
        var story = CompiledStories.Load("externals");
        var e = Assert.Throws<StoryException>(() => story.Continue());
        Assert.Contains("Missing function binding for external 'f1'", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void External_that_is_not_lookahead_safe_is_refused_inside_choice_text()
    {
        var story = CompiledStories.Load("externals_choice");
        story.BindExternalFunction("f1", args => args[0], lookaheadSafe: false);
        // Two ints are added and other pairs are joined as text: 2 and 3 give 5, while "a" and 3
        // give "a3". In the second case the first argument must be text, or the cast fails.
        story.BindExternalFunction("f2", args => args[0] is int a && args[1] is int b ? a + b : (string)args[0] + args[1]);

        // The line before the choices is complete: only the look-ahead reached the choice text.
        Assert.Equal("Hi there, traveller.\n", story.Continue());
        var e = Assert.Throws<StoryException>(() => story.Continue());
        Assert.Contains("External function f1 could not be called", e.Message, StringComparison.Ordinal);
        Assert.Contains("ink path:", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void External_call_with_more_arguments_than_the_stack_holds_is_a_story_error()
    {
        // The stack holds one value, the 1, when the call at index 2 of container 0 asks for
        // int.MaxValue arguments. No .NET array can be that long, so the count has to be checked
        // before room is made for the arguments.
        var story = new Story("""{"inkVersion":21,"root":[["ev",1,{"x()":"f","exArgs":2147483647},"/ev","\n","end",null],"done",null],"listDefs":{}}""");
        story.BindExternalFunction("f", (object[] _) => null);

        var e = Assert.Throws<StoryException>(() => story.Continue());
        Assert.Contains("takes 2147483647 argument(s), more than the evaluation stack holds (1)", e.Message, StringComparison.Ordinal);
        Assert.Contains("ink path: 0.2", e.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(1L << 40, "1099511627776 (Int64)")]
    [InlineData(2.5, "2.5 (Decimal)")]
    public void External_result_ink_cannot_hold_is_a_story_error(object result, string shown)
    {
        var story = new Story("""{"inkVersion":21,"root":[["ev",{"x()":"f","exArgs":0},"out","/ev","\n","end",null],"done",null],"listDefs":{}}""");
        // Attribute arguments can't be decimals, so the row passes 2.5 as a double and it is
        // converted here. The long goes through as it is: 2^40 is 1099511627776, too large for 32
        // bits.
        var value = result is double d ? (object)(decimal)d : result;
        story.BindExternalFunction("f", (object[] _) => value);

        var e = Assert.Throws<StoryException>(() => story.Continue());
        Assert.Contains("returned a value ink can't hold: " + shown, e.Message, StringComparison.Ordinal);
        Assert.Contains("ink path: 0.1", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Binding_twice_or_unbinding_an_unbound_function_raises()
    {
        var story = CompiledStories.Load("externals");
        story.BindExternalFunction("f1", (string a) => a);
        // The refused second binding must leave the first in place, since the first unbinding
        // below is expected to succeed.
        Assert.Throws<StoryException>(() => story.BindExternalFunction("f1", (string a) => a));
        story.UnbindExternalFunction("f1");
        Assert.Throws<StoryException>(() => story.UnbindExternalFunction("f1"));
    }
}
