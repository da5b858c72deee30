namespace Velto.Engine.Input;

/// <summary>
/// A named axis: +1 while a positive key (or gamepad button) is held, -1 while a negative one is, plus a
/// device reading times <see cref="Scale"/>. Keys and sticks give -1 to 1; mouse axes give the frame's
/// movement in pixels × scale.
/// </summary>
public sealed record InputAxis(string Name, Key[] Positive, Key[] Negative, AxisDevice Device = AxisDevice.None, float Scale = 1f,
    PadButton[]? PadPositive = null, PadButton[]? PadNegative = null)
{
    /// <summary>The game's axes: Horizontal, Vertical, Mouse X, Mouse Y, Thrust and Roll.</summary>
    public static IEnumerable<InputAxis> Standard =>
    [
        new("Horizontal", [Key.Right, Key.D], [Key.Left, Key.A], AxisDevice.StickX),
        new("Vertical", [Key.Up, Key.W], [Key.Down, Key.S], AxisDevice.StickY),
        new("Mouse X", [], [], AxisDevice.MouseX, 0.1f),
        new("Mouse Y", [], [], AxisDevice.MouseY, 0.1f),
        new("Thrust", [Key.LeftShift, Key.RightShift], [Key.LeftControl, Key.RightControl], AxisDevice.Triggers),
        new("Roll", [Key.E], [Key.Q]),
    ];
}
