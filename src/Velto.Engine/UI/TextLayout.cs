using System.Numerics;

namespace Velto.Engine.UI;

/// <summary>Breaks text into lines ("\n", and at spaces when wrapping) and places the lines in a rectangle.</summary>
public static class TextLayout
{
    /// <summary>
    /// Fills <paramref name="lines"/> with the lines of <paramref name="text"/>; a word longer than the width is
    /// cut. A line that wrapping starts (not "\n") is set in by <paramref name="hangingIndent"/>, so only the
    /// text's own lines start at the left edge.
    /// </summary>
    public static void Break(string text, int fontSize, float maxWidth, bool wrap, ITextMeasurer font, List<TextLine> lines,
        float hangingIndent = 0f)
    {
        lines.Clear();
        var start = 0;
        var width = 0f;
        var lastSpace = -1;
        var indent = 0f;
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (c == '\n')
            {
                lines.Add(new TextLine(start, i - start, width, indent));
                (start, width, lastSpace, indent) = (i + 1, 0f, -1, 0f);
                continue;
            }
            var advance = font.Advance(c, fontSize);
            if (wrap && c != ' ' && i > start && width + advance > maxWidth - indent)
            {
                (start, width) = BreakBefore(text, i, start, lastSpace, fontSize, font, lines, indent);
                (lastSpace, indent) = (-1, MathF.Min(hangingIndent, maxWidth * 0.5f));
            }
            if (c == ' ') lastSpace = i;
            width += advance;
        }
        lines.Add(new TextLine(start, text.Length - start, width, indent));
    }

    /// <summary>
    /// The top-left corner of line <paramref name="index"/> of <paramref name="count"/> inside
    /// <paramref name="rect"/>, all in top-left screen coordinates (y down).
    /// </summary>
    public static Vector2 LineOrigin(Rect rect, TextAnchor anchor, int index, int count, float lineWidth, float lineHeight)
    {
        var column = (int)anchor % 3;
        var row = (int)anchor / 3;
        var block = count * lineHeight;
        var top = row switch
        {
            0 => rect.Y,
            1 => rect.Y + (rect.Height - block) * 0.5f,
            _ => rect.YMax - block,
        };
        var left = column switch
        {
            0 => rect.X,
            1 => rect.X + (rect.Width - lineWidth) * 0.5f,
            _ => rect.XMax - lineWidth,
        };
        return new Vector2(left, top + index * lineHeight);
    }

    // At the last space when the line has one, else through the word at i: no line runs past the width.
    private static (int Start, float Width) BreakBefore(string text, int i, int start, int lastSpace, int fontSize,
        ITextMeasurer font, List<TextLine> lines, float indent)
    {
        var end = lastSpace >= start ? lastSpace : i;
        lines.Add(new TextLine(start, end - start, Measure(text, start, end, fontSize, font), indent));
        var next = lastSpace >= start ? lastSpace + 1 : i;
        return (next, Measure(text, next, i, fontSize, font));
    }

    private static float Measure(string text, int from, int to, int fontSize, ITextMeasurer font)
    {
        var w = 0f;
        for (var i = from; i < to; i++) w += font.Advance(text[i], fontSize);
        return w;
    }
}
