/*
 * Checks line breaking and line placement on their own, without a game or scene. A measurer with
 * fixed character widths makes the expected results countable by hand.
 */
using System.Numerics;
using Velto.Engine.UI;

namespace Velto.Engine.Tests.UI;

public class TextLayoutTests
{
    // Every character is 10 pixels wide at size 20; lines are 24 apart.
    private sealed class Monospace : ITextMeasurer
    {
        public float Advance(char c, int fontSize) => fontSize / 2f;
        public float LineHeight(int fontSize) => fontSize * 1.2f;
    }

    /// <summary>
    /// At width 100 ten characters fit: "have enough" needs 110, so "have" stands alone. The space
    /// at a wrap belongs to neither line, while one before a line break stays. A word that is too
    /// long is cut, five characters filling exactly 50, and empty text still gives one empty line.
    /// </summary>
    [Theory]
    [InlineData("Mission passed", 1000f, true, new[] { "Mission passed" })]
    [InlineData("Mission failed\n+0cc\n+0 Gems", 1000f, true, new[] { "Mission failed", "+0cc", "+0 Gems" })]
    [InlineData("You don't have enough cc", 100f, true, new[] { "You don't", "have", "enough cc" })]
    [InlineData("You don't have enough cc", 100f, false, new[] { "You don't have enough cc" })]
    [InlineData("Succesfully Logged in \nContatcing", 120f, true, new[] { "Succesfully", "Logged in ", "Contatcing" })]
    [InlineData("1234567890abc", 50f, true, new[] { "12345", "67890", "abc" })]
    [InlineData("", 100f, true, new[] { "" })]
    public void Break_SplitsAtLineBreaksAndSpaces(string text, float width, bool wrap, string[] expected)
    {
        var lines = new List<TextLine>();
        TextLayout.Break(text, 20, width, wrap, new Monospace(), lines);
        Assert.Equal(expected, lines.Select(l => text.Substring(l.Start, l.Length)));
        Assert.All(lines, l => Assert.Equal(l.Length * 10f, l.Width));
    }

    /// <summary>
    /// Here y grows downwards. The block is 48 high, so the centred second line starts at 50 + (120
    /// - 48) / 2 + 24 = 110, and x is 100 + (200 - 50) / 2 = 175.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0, 100f, 50f)]
    [InlineData(TextAnchor.MiddleCenter, 1, 175f, 110f)]
    [InlineData(TextAnchor.LowerCenter, 1, 175f, 146f)]
    [InlineData(TextAnchor.LowerRight, 0, 250f, 122f)]
    public void LineOrigin_PlacesTheBlockByItsAnchor(TextAnchor anchor, int line, float x, float y)
    {
        // Two lines of 24 pixels, this one 50 wide, in a 200 × 120 box at (100, 50), top-left coordinates.
        var origin = TextLayout.LineOrigin(new Rect(100, 50, 200, 120), anchor, line, 2, 50f, 24f);
        Assert.Equal(new Vector2(x, y), origin);
    }
}
