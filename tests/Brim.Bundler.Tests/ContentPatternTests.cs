namespace Brim.Bundler.Tests;

public sealed class ContentPatternTests
{
    [Theory]
    // A name without wildcards is a file, or a folder with everything under it.
    [InlineData("ui", "ui", true)]
    [InlineData("ui", "ui/a.png", true)]
    [InlineData("ui", "ui/deep/a.png", true)]
    [InlineData("ui", "uix/a.png", false)]
    [InlineData("ui/a.png", "ui/a.png", true)]
    // '*' and '?' stay within one name.
    [InlineData("ui/*.png", "ui/a.png", true)]
    [InlineData("ui/*.png", "ui/deep/a.png", false)]
    [InlineData("ui/?.png", "ui/a.png", true)]
    [InlineData("ui/?.png", "ui/ab.png", false)]
    [InlineData("*.png", "a.png", true)]
    [InlineData("*.png", "ui/a.png", false)]
    // '**' stands for any number of folders, none included.
    [InlineData("**/*.lua", "Main.lua", true)]
    [InlineData("**/*.lua", "ui/deep/Panel.lua", true)]
    [InlineData("ui/**/a.png", "ui/a.png", true)]
    [InlineData("ui/**/a.png", "ui/x/y/a.png", true)]
    [InlineData("ui/**", "ui/x/y/a.png", true)]
    [InlineData("ui/**", "other/a.png", false)]
    // Everything else is literal, letter case included.
    [InlineData("ui/a+b.png", "ui/a+b.png", true)]
    [InlineData("ui/*(1).png", "ui/a(1).png", true)]
    [InlineData("*.png", "apng", false)]
    [InlineData("ui/[ab].png", "ui/a.png", false)]
    [InlineData("UI/*.png", "ui/a.png", false)]
    public void Patterns_match_paths_relative_to_the_root(string pattern, string path, bool matches)
    {
        Assert.Equal(matches, new ContentPattern(pattern).Matches(path));
    }
}
