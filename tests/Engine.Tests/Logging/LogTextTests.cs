/*
 * Checks how LogText.Outside turns arbitrary text into one bounded line for the log.
 */
using HouseEscape.Engine.Logging;

namespace HouseEscape.Engine.Tests.Logging;

public class LogTextTests
{
    /// <summary>
    /// The limit counts escaped output, while the remainder counts UTF-16 units of input:
    /// "ab\ncdef" at 4 fills up with ab\n and leaves 4. A surrogate pair is never split, so the
    /// ghost and z leave 3.
    /// </summary>
    [Theory]
    [InlineData("true", 20, "true")]
    [InlineData("", 20, "")]
    [InlineData(null, 20, "")]
    [InlineData("a\nb\r\nc\td", 20, "a\\nb\\r\\nc\\td")]
    [InlineData("bell\u0007 esc\u001b[2J", 40, "bell\\u0007 esc\\u001b[2J")]
    [InlineData("line\u2028sep\u0085", 40, "line\\u2028sep\\u0085")]
    [InlineData("abcdefghij", 4, "abcd… (6 more characters)")]
    [InlineData("ab\ncdef", 4, "ab\\n… (4 more characters)")]
    [InlineData("abc\U0001F47Bz", 4, "abc… (3 more characters)")]
    public void OutsideTextBecomesOneLineOfBoundedLength(string? text, int max, string expected) =>
        Assert.Equal(expected, LogText.Outside(text, max));

    [Fact]
    public void EscapedTextIsLeftAloneTheSecondTime()
    {
        var once = LogText.Outside("a\nb", 100);
        Assert.Same(once, LogText.Outside(once, 100));
    }
}
