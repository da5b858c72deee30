namespace Velto.Engine.UI;

/// <summary>The font's widths, as the backend that draws the text knows them.</summary>
public interface ITextMeasurer
{
    /// <summary>How far a character moves the pen at a font size, in pixels.</summary>
    float Advance(char c, int fontSize);

    /// <summary>The distance from one line to the next at a font size, in pixels.</summary>
    float LineHeight(int fontSize);
}
