using Velto.Engine.Maths;

namespace Velto.Engine.UI;

/// <summary>How a Gui label looks: font size in pixels, colour, where the text sits in its rectangle, word wrap.</summary>
public readonly record struct GuiStyle(int FontSize, Color Color, TextAnchor Anchor = TextAnchor.UpperLeft, bool WordWrap = false)
{
    /// <summary>14-pixel white text at the upper left, no wrap.</summary>
    public static GuiStyle Default => new(14, Color.White);
}
