/*
 * Checks how TextLayout.Wrap splits text into lines, with a measure that makes widths equal to
 * character counts.
 */
using Gui;

namespace Gui.Tests;

public class TextLayoutTests
{
    // One unit per character: the width is the length.
    private static float Measure(string s) => s.Length;

    /// <summary>
    /// "two words" is exactly 9 wide and still fits, and the space at the break is dropped. A word
    /// too wide for a line starts on the current one: "go " leaves room for "htt" of the address.
    /// </summary>
    [Theory]
    [InlineData("short", 10, new[] { "short" })]
    [InlineData("two words here", 9, new[] { "two words", "here" })]
    [InlineData("一二三四五六", 4, new[] { "一二三四", "五六" })]
    [InlineData("URL:http://127.0.0.1:9/appApi", 10, new[] { "URL:http:/", "/127.0.0.1", ":9/appApi" })]
    [InlineData("go http://a.b/c/d/e/f", 6, new[] { "go htt", "p://a.", "b/c/d/", "e/f" })]
    [InlineData("line one\nline two", 20, new[] { "line one", "line two" })]
    public void Lines_fit_the_width_and_a_word_wider_than_a_line_is_broken(string text, float width, string[] expected)
    {
        var lines = TextLayout.Wrap(text, width, Measure);

        Assert.Equal(expected, lines);
        Assert.All(lines, l => Assert.True(Measure(l) <= width));
    }

    [Fact]
    public void A_lone_half_of_a_surrogate_pair_is_laid_out_like_any_character()
    {
        // The five characters before the space exceed the width of 3, so the break falls right
        // after the lone surrogate.
        var lines = TextLayout.Wrap("ab\uD83Dcd ef", 3, Measure);

        Assert.Equal(["ab\uD83D", "cd", "ef"], lines);
    }
}
