using Raylib_cs;

namespace Velto.Desktop.UI;

/// <summary>A loaded font with its advances by character, so measuring never searches the glyph table.</summary>
internal sealed class LoadedFont
{
    private readonly Dictionary<char, float> _advances = new();
    private readonly float _spacingPerSize;

    public LoadedFont(Font font, float spacingPerSize)
    {
        Font = font;
        _spacingPerSize = spacingPerSize;
    }

    public Font Font { get; }

    /// <summary>Pixels from one letter to the next at a font size.</summary>
    public float Advance(char c, int fontSize)
    {
        if (!_advances.TryGetValue(c, out var baseAdvance))
        {
            var glyph = Raylib.GetGlyphInfo(Font, c);
            baseAdvance = glyph.AdvanceX != 0 ? glyph.AdvanceX : Raylib.GetGlyphAtlasRec(Font, c).Width + glyph.OffsetX;
            _advances[c] = baseAdvance;
        }
        return baseAdvance * fontSize / Font.BaseSize + Spacing(fontSize);
    }

    public float Spacing(int fontSize) => fontSize * _spacingPerSize;
}
