/*
 * Checks where text is broken into lines, how it is cut to a box and that repeated updates cost no
 * allocation. Each test calls Update on a TextLayout with the fixed-width metrics, then reads line
 * count, width, height and the ellipsis flag. Lines turns the result into strings so that expected
 * breaks can be written with bars.
 */
using HouseEscape.Engine.UI;

namespace HouseEscape.Engine.Tests.UI;

/// <summary>Line breaking with a fixed-width font: every character is half the size wide.</summary>
public sealed class TextLayoutTests
{
    private static readonly TextMetrics Mono = new(new Dictionary<int, float>(), 0.5f);

    /// <summary>
    /// The ellipsis is not part of the layout's text but a flag, so it is appended here, to the
    /// last line only.
    /// </summary>
    private static List<string> Lines(TextLayout l)
    {
        var lines = new List<string>();
        for (var i = 0; i < l.LineCount; i++)
        {
            lines.Add(string.Concat(l.Text.AsSpan(l.Start(i), l.Length(i)), l.EndsInEllipsis && i == l.LineCount - 1 ? "…" : ""));
        }

        return lines;
    }

    // Size 10: 5 px a character.
    [Theory]
    [InlineData("one two three", 50f, false, "one two|three")]
    [InlineData("one two three", 1000f, false, "one two three")]
    [InlineData("a\nb c", 1000f, false, "a|b c")]
    [InlineData("unbreakableword x", 20f, false, "unbreakableword|x")]
    [InlineData("one   two", 20f, false, "one|two")]
    [InlineData("one two three", 50f, true, "one two|three")]
    [InlineData("abcdefghijkl", 30f, true, "abcde…")]
    [InlineData("one two three four", 30f, true, "one|two|three|four")]
    public void LinesBreakAtSpacesAndCutWithAnEllipsis(string text, float width, bool cut, string expected)
    {
        var l = new TextLayout();
        // Wrapping is off only for the text starting with "abc". Its 60 px are cut to 30 px: five
        // letters and the ellipsis, six characters of 5 px.
        l.Update(text, Mono, 10f, width, cut ? 1000f : float.PositiveInfinity, cut, wrap: !text.StartsWith("abc", StringComparison.Ordinal));
        Assert.Equal(expected, string.Join("|", Lines(l)));
        // Checked only when cutting, because an uncut long word may overflow: "unbreakableword"
        // takes 75 px in a width of 20.
        Assert.True(!cut || l.Width <= width + 0.01f, $"{l.Width} > {width}");
    }

    [Fact]
    public void LinesBeyondTheBoxHeightAreDroppedAndTheLastKeptOneEndsInAnEllipsis()
    {
        var l = new TextLayout();
        // Two lines of 11.5 px fit 25 px.
        l.Update("one two three four", Mono, 10f, 30f, 25f, cut: true);
        // Two lines take 23 px and a third would need 34.5.
        Assert.Equal("one|two…", string.Join("|", Lines(l)));
        Assert.True(l.Height <= 25f);
    }

    [Fact]
    public void AHugeSingleLineIsLaidOutInOnePassAndCut()
    {
        var l = new TextLayout();
        var text = string.Join(' ', Enumerable.Repeat("word", 50_000));
        l.Update(text, Mono, 10f, 100f, 20f, cut: true, wrap: false);
        // Only one line of 11.5 px fits the 20 px height, and 100 px hold 20 characters including
        // the ellipsis.
        Assert.Equal(1, l.LineCount);
        Assert.True(l.EndsInEllipsis);
        Assert.True(l.Width <= 100f);
    }

    [Fact]
    public void AnUnchangedLayoutIsNotWorkedOutAgain()
    {
        var l = new TextLayout();
        // The first Update stays outside the measured delegate, so its own allocations are not
        // counted.
        l.Update("one two", Mono, 10f, 20f);
        var allocated = SteadyAllocation.Of(() =>
        {
            for (var i = 0; i < 100; i++)
            {
                l.Update("one two", Mono, 10f, 20f);
            }
        });

        Assert.Equal(0, allocated);
        Assert.Equal(2, l.LineCount);
    }
}
