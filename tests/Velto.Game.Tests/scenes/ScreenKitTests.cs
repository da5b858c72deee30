/*
 * Checks that the colours of words and grounds reach a contrast of 4.5 to 1, computed as WCAG
 * defines it: colours are made linear, weighted into a luminance and compared as a ratio.
 */
using Velto.Engine.Maths;
using Velto.Game.progress;
using Velto.Game.scenes;

namespace Velto.Game.Tests.scenes;

public sealed class ScreenKitTests
{
    // Every pair of words and ground the screens use; a see-through ground counts as laid over black space.
    public static TheoryData<string, Color, Color> Pairs => new()
    {
        { "words on a panel", ScreenKit.Ink, ScreenKit.PanelColour },
        { "soft words on a panel", ScreenKit.Soft, ScreenKit.PanelColour },
        { "titles on a panel", ScreenKit.Accent, ScreenKit.PanelColour },
        { "words on a dark button", ScreenKit.Ink, ScreenKit.ButtonColour },
        { "words on a pale button", ScreenKit.DarkInk, ScreenKit.PrimaryColour },
        { "an owned item's black", Color.Black, ScreenKit.PrimaryColour },
        { "a price out of reach", buyitem.Short, ScreenKit.PrimaryColour },
        { "a price in reach", buyitem.Enough, ScreenKit.PrimaryColour },
        { "a refusal on its plate", ScreenKit.Warn, ScreenKit.Plate },
        { "good news on its plate", ScreenKit.Good, ScreenKit.Plate },
        { "the failure's red on its plate", Color.Red, ScreenKit.Plate },
        { "the win's green on its plate", Color.Green, ScreenKit.Plate },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void Text_ReadsAtFourAndAHalfToOne_OrBetter(string what, Color words, Color ground)
    {
        var contrast = Contrast(words, OverBlack(ground));
        Assert.True(contrast >= 4.5, $"{what}: {contrast:0.00}:1");
    }

    /// <summary>
    /// Over black only the colour's own share remains: white at alpha 0.5 becomes 0.5 grey, and an
    /// opaque colour stays as it is.
    /// </summary>
    private static Color OverBlack(Color c) => new(c.R * c.A, c.G * c.A, c.B * c.A);

    /// <summary>
    /// The lighter colour goes on top, so the order of arguments doesn't matter. White on black
    /// gives 1.05 / 0.05 = 21, equal colours give 1.
    /// </summary>
    private static double Contrast(Color a, Color b)
    {
        var (la, lb) = (Luminance(a), Luminance(b));
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    private static double Luminance(Color c) => 0.2126 * Linear(c.R) + 0.7152 * Linear(c.G) + 0.0722 * Linear(c.B);

    /// <summary>
    /// Undoes the sRGB curve: 0.5 becomes about 0.21.
    /// </summary>
    private static double Linear(float s) => s <= 0.04045 ? s / 12.92 : Math.Pow((s + 0.055) / 1.055, 2.4);
}
