using Raylib_cs;

namespace Velto.Desktop.UI;

/// <summary>A loaded font with its advances by character, so measuring never searches the glyph table.</summary>
internal sealed class LoadedFont
{
    private readonly float[] _advances = new float[char.MaxValue + 1];
    private readonly float _spacingPerSize;

    public LoadedFont(Font font, float spacingPerSize)
    {
        Font = font;
        _spacingPerSize = spacingPerSize;
        Array.Fill(_advances, float.NaN);
    }

    public Font Font { get; }

    /// <summary>Pixels from one letter to the next at a font size, as Raylib moves the pen when it draws.</summary>
    public float Advance(char c, int fontSize)
    {
        var baseAdvance = _advances[c];
        if (float.IsNaN(baseAdvance))
        {
            var glyph = Raylib.GetGlyphInfo(Font, c);
            baseAdvance = _advances[c] = glyph.AdvanceX != 0 ? glyph.AdvanceX : Raylib.GetGlyphAtlasRec(Font, c).Width;
        }
        return baseAdvance * fontSize / Font.BaseSize + Spacing(fontSize);
    }

    public float Spacing(int fontSize) => fontSize * _spacingPerSize;
}
