namespace Brim.Ink.Tests;

/// <summary>What the story object reports between the lines, beyond what a transcript shows.</summary>
public sealed class StoryApiTests
{
    [Fact]
    public void Choices_are_offered_only_once_the_story_can_no_longer_continue()
    {
        // The thread makes its choice before the first line; the choice shows after the last.
        var story = new Story(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "fixtures", "compiled", "choices_at_end.json")));

        Assert.Equal("Line one.\n", story.Continue());
        Assert.True(story.CanContinue);
        Assert.Empty(story.CurrentChoices);

        Assert.Equal("Line two.\n", story.Continue());
        Assert.False(story.CanContinue);
        Assert.Equal(["The choice made early"], story.CurrentChoices.Select(c => c.Text));
    }
}
