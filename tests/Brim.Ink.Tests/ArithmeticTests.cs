namespace Brim.Ink.Tests;

/// <summary>
/// Number semantics where the JavaScript port differs from the reference runtime, so the fixtures can't show them:
/// integer division and INT() truncate toward zero, and floats are 32-bit and print as the reference prints them.
/// </summary>
public sealed class ArithmeticTests
{
    [Theory]
    [InlineData("-7, 2, \"/\"", "-3")]
    [InlineData("7, -2, \"/\"", "-3")]
    [InlineData("-7, 3, \"%\"", "-1")]
    [InlineData("-2.5, \"INT\"", "-2")]
    [InlineData("2.75, \"INT\"", "2")]
    [InlineData("-2.5, \"FLOOR\"", "-3")]
    [InlineData("1, 3.0, \"/\"", "0.33333334")]
    [InlineData("0.1, 0.2, \"+\"", "0.3")]
    [InlineData("2, 0.5, \"POW\"", "1.4142135")]
    [InlineData("2147483647, 1, \"+\"", "-2147483648")]
    [InlineData("-2147483648, -1, \"/\"", "-2147483648")]
    [InlineData("-2147483648, -1, \"%\"", "0")]
    [InlineData("-2147483648, -1, \"*\"", "-2147483648")]
    public void Expression_prints_as_the_reference_runtime(string expression, string printed)
    {
        var story = new Story("""{"inkVersion":21,"root":[["ev",""" + expression + ""","out","/ev","\n","end",null],"done",null],"listDefs":{}}""");

        Assert.Equal(printed + "\n", story.Continue());
    }

    [Fact]
    public void Integer_division_by_zero_is_a_clear_error()
    {
        var story = new Story("""{"inkVersion":21,"root":[["ev",1,0,"/","out","/ev","\n","end",null],"done",null],"listDefs":{}}""");

        var e = Assert.Throws<StoryException>(() => story.Continue());
        Assert.Contains("Division by zero", e.Message, StringComparison.Ordinal);
        Assert.Contains("ink path: 0.3", e.Message, StringComparison.Ordinal);
    }
}
