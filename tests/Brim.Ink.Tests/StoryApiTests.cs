namespace Brim.Ink.Tests;

/// <summary>What the story object reports between the lines, beyond what a transcript shows.</summary>
public sealed class StoryApiTests
{
    [Fact]
    public void Choices_are_offered_only_once_the_story_can_no_longer_continue()
    {
        // The thread makes its choice before the first line; the choice shows after the last.
        var story = CompiledStories.Load("choices_at_end");

        Assert.Equal("Line one.\n", story.Continue());
        Assert.True(story.CanContinue);
        Assert.Empty(story.CurrentChoices);

        Assert.Equal("Line two.\n", story.Continue());
        Assert.False(story.CanContinue);
        Assert.Equal(["The choice made early"], story.CurrentChoices.Select(c => c.Text));
    }

    [Fact]
    public void Lists_and_divert_targets_reach_external_functions_as_themselves()
    {
        var story = CompiledStories.Load("external_values");
        var calls = new List<object[]>();
        story.BindExternalFunction("f1", (object[] args) => args[0].ToString()!.ToUpperInvariant());
        story.BindExternalFunction("f2", (object[] args) => $"{args[0]}{args[1]}");
        story.BindExternalFunction("f3", (object[] args) =>
        {
            calls.Add(args);
            return null;
        }, lookaheadSafe: false);

        while (story.CanContinue)
        {
            story.Continue();
        }

        // f3(c, d), then f3(-> place.inner, colours): the list variable, the divert variable, a target, a list's name.
        Assert.Equal(2, calls.Count);
        var list = Assert.IsType<InkList>(calls[0][0]);
        Assert.Equal(["colours.red", "colours.blue"], list.Items.Select(i => i.Key.FullName).Order(StringComparer.Ordinal).Reverse());
        Assert.Equal("place", Assert.IsType<InkPath>(calls[0][1]).ToString());
        Assert.Equal("place.inner", Assert.IsType<InkPath>(calls[1][0]).ToString());
        Assert.Equal("green", Assert.IsType<InkList>(calls[1][1]).ToString());
    }

    [Fact]
    public void External_function_may_return_a_list_or_a_divert_target()
    {
        var story = CompiledStories.Load("external_values");
        story.BindExternalFunction("f1", (object[] args) => args[0]);
        story.BindExternalFunction("f2", (object[] args) => args[1]);
        story.BindExternalFunction("f3", (object[] _) => null, lookaheadSafe: false);

        // What the JavaScript port prints for the same bindings.
        Assert.Equal("Lists: red, blue and 1 and s and\n", story.Continue());
        Assert.Equal("Targets: DivertTargetValue(place) and DivertTargetValue(place.inner)\n", story.Continue());
    }
}
