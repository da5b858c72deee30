namespace Velto.Engine.Input;

/// <summary>The short names shown on buttons and in the settings for keys and gamepad buttons, made once.</summary>
public static class KeyCaption
{
    private static readonly string[] Captions = Enum.GetValues<Key>().Select(Caption).ToArray();

    private static readonly string[] PadCaptions = Enum.GetValues<PadButton>().Select(Caption).ToArray();

    /// <summary>A key's short name: "Esc", "←", "7", "L".</summary>
    public static string Of(Key key) => Captions[(int)key];

    /// <summary>A gamepad button's short name: "A", "LB", "Start", "Pad ↑".</summary>
    public static string Of(PadButton button) => PadCaptions[(int)button];

    private static string Caption(PadButton button) => button switch
    {
        PadButton.None => "—",
        PadButton.Up => "Pad ↑",
        PadButton.Down => "Pad ↓",
        PadButton.Left => "Pad ←",
        PadButton.Right => "Pad →",
        PadButton.LeftShoulder => "LB",
        PadButton.RightShoulder => "RB",
        _ => button.ToString(),
    };

    private static string Caption(Key key) => key switch
    {
        Key.None => "",
        Key.LeftShift => "L Shift",
        Key.RightShift => "R Shift",
        Key.LeftControl => "L Ctrl",
        Key.RightControl => "R Ctrl",
        Key.Escape => "Esc",
        Key.Backspace => "Bksp",
        Key.Left => "←",
        Key.Right => "→",
        Key.Up => "↑",
        Key.Down => "↓",
        Key.LeftAlt or Key.RightAlt => "Alt",
        >= Key.Digit0 and <= Key.Digit9 => ((int)(key - Key.Digit0)).ToString(),
        _ => key.ToString(),
    };
}
