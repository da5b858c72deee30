/*
 * Builds all captions once, when the type is first used, so that drawing only indexes an array.
 */
using Velto.Engine.Input;

namespace Velto.Desktop.UI;

/// <summary>The short names drawn on buttons for their keys, made once.</summary>
internal static class KeyCaption
{
    /// <summary>
    /// GetValues sorts by value, so position equals value only while Key runs from 0 without gaps
    /// or repeats.
    /// </summary>
    private static readonly string[] Captions = Enum.GetValues<Key>().Select(Caption).ToArray();

    public static string Of(Key key) => Captions[(int)key];

    /// <summary>
    /// Digits subtract Digit0: Digit7 gives 7, then "7".
    /// </summary>
    private static string Caption(Key key) => key switch
    {
        Key.None => "",
        Key.Escape => "Esc",
        Key.Backspace => "Bksp",
        Key.Left => "←",
        Key.Right => "→",
        Key.Up => "↑",
        Key.Down => "↓",
        Key.LeftShift or Key.RightShift => "Shift",
        Key.LeftControl or Key.RightControl => "Ctrl",
        Key.LeftAlt or Key.RightAlt => "Alt",
        >= Key.Digit0 and <= Key.Digit9 => ((int)(key - Key.Digit0)).ToString(),
        _ => key.ToString(),
    };
}
