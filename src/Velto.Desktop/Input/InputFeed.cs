using System.Numerics;
using Raylib_cs;
using Velto.Engine.Input;
using Velto.Engine.Platform;

namespace Velto.Desktop.Input;

/// <summary>
/// Feeds the window's devices to the game: the mouse as the primary pointer (y flipped to the bottom-left
/// origin), the keyboard, typed characters and the first gamepad's stick and triggers.
/// </summary>
internal sealed class InputFeed(Screen screen) : IInputSource
{
    private const float StickDeadZone = 0.15f;
    private static readonly KeyboardKey[] ToRaylib = BuildKeyMap();
    private static readonly Key[] FromRaylib = Invert(ToRaylib);

    // Raylib names the face buttons by side: its right-face-down is the pad's A.
    private static readonly (PadButton Pad, GamepadButton Raylib)[] PadMap =
    [
        (PadButton.A, GamepadButton.RightFaceDown), (PadButton.B, GamepadButton.RightFaceRight),
        (PadButton.X, GamepadButton.RightFaceLeft), (PadButton.Y, GamepadButton.RightFaceUp),
        (PadButton.Up, GamepadButton.LeftFaceUp), (PadButton.Down, GamepadButton.LeftFaceDown),
        (PadButton.Left, GamepadButton.LeftFaceLeft), (PadButton.Right, GamepadButton.LeftFaceRight),
        (PadButton.LeftShoulder, GamepadButton.LeftTrigger1), (PadButton.RightShoulder, GamepadButton.RightTrigger1),
        (PadButton.Start, GamepadButton.MiddleRight), (PadButton.Select, GamepadButton.MiddleLeft),
    ];

    private bool _wasLocked;

    public void Sample(InputSample sample, long frame)
    {
        sample.MouseWarped = CentreNewlyLockedCursor();
        KeepCursorInside();
        var mouse = Raylib.GetMousePosition();
        sample.MousePosition = new Vector2(mouse.X, screen.Height - mouse.Y);
        // A click or tap that went down and up between two frames still counts: held for this one frame.
        sample.MouseHeld = Raylib.IsMouseButtonDown(MouseButton.Left) | QuickClicks.TakePress();
        for (var k = 1; k < ToRaylib.Length; k++) sample.Keys[k] = Raylib.IsKeyDown(ToRaylib[k]);
        for (var k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
            if (k < FromRaylib.Length && FromRaylib[k] != Key.None) sample.Keys[(int)FromRaylib[k]] = true;
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (c <= char.MaxValue) sample.Characters.Add((char)c);
        SampleGamepad(sample);
    }

    // A scene that locks the cursor starts its aim at the centre: the cursor goes there, and the jump is not a move.
    private bool CentreNewlyLockedCursor()
    {
        var lockedNow = screen.CursorLocked && !_wasLocked;
        _wasLocked = screen.CursorLocked;
        if (lockedNow) Raylib.SetMousePosition(screen.Width / 2, screen.Height / 2);
        return lockedNow;
    }

    // The pointer must still reach the buttons, so a locked cursor stays visible and is only held inside.
    private void KeepCursorInside()
    {
        if (!screen.CursorLocked) return;
        var p = Raylib.GetMousePosition();
        var inside = new Vector2(Math.Clamp(p.X, 0, screen.Width - 1), Math.Clamp(p.Y, 0, screen.Height - 1));
        if (inside != p) Raylib.SetMousePosition((int)inside.X, (int)inside.Y);
    }

    private static void SampleGamepad(InputSample sample)
    {
        if (!Raylib.IsGamepadAvailable(0))
        {
            sample.Stick = Vector2.Zero;
            sample.Triggers = 0f;
            Array.Clear(sample.PadButtons);
            return;
        }
        foreach (var (pad, button) in PadMap) sample.PadButtons[(int)pad] = Raylib.IsGamepadButtonDown(0, button);
        var stick = new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
        sample.Stick = stick.Length() < StickDeadZone ? Vector2.Zero : stick;
        // Raylib's triggers rest at -1 and reach 1 when pulled.
        var right = (Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightTrigger) + 1f) * 0.5f;
        var left = (Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftTrigger) + 1f) * 0.5f;
        sample.Triggers = right - left;
    }

    private static Key[] Invert(KeyboardKey[] map)
    {
        var inverse = new Key[map.Max(k => (int)k) + 1];
        for (var k = 1; k < map.Length; k++) inverse[(int)map[k]] = (Key)k;
        return inverse;
    }

    private static KeyboardKey[] BuildKeyMap()
    {
        var map = new KeyboardKey[Enum.GetValues<Key>().Length];
        for (var k = Key.A; k <= Key.Z; k++) map[(int)k] = KeyboardKey.A + (k - Key.A);
        for (var k = Key.Digit0; k <= Key.Digit9; k++) map[(int)k] = KeyboardKey.Zero + (k - Key.Digit0);
        for (var k = Key.F1; k <= Key.F12; k++) map[(int)k] = KeyboardKey.F1 + (k - Key.F1);
        map[(int)Key.Space] = KeyboardKey.Space;
        map[(int)Key.Enter] = KeyboardKey.Enter;
        map[(int)Key.Escape] = KeyboardKey.Escape;
        map[(int)Key.Backspace] = KeyboardKey.Backspace;
        map[(int)Key.Tab] = KeyboardKey.Tab;
        map[(int)Key.Delete] = KeyboardKey.Delete;
        map[(int)Key.Left] = KeyboardKey.Left;
        map[(int)Key.Right] = KeyboardKey.Right;
        map[(int)Key.Up] = KeyboardKey.Up;
        map[(int)Key.Down] = KeyboardKey.Down;
        map[(int)Key.LeftShift] = KeyboardKey.LeftShift;
        map[(int)Key.RightShift] = KeyboardKey.RightShift;
        map[(int)Key.LeftControl] = KeyboardKey.LeftControl;
        map[(int)Key.RightControl] = KeyboardKey.RightControl;
        map[(int)Key.LeftAlt] = KeyboardKey.LeftAlt;
        map[(int)Key.RightAlt] = KeyboardKey.RightAlt;
        return map;
    }
}
