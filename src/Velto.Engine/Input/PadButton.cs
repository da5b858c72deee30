namespace Velto.Engine.Input;

/// <summary>The gamepad's buttons, named by where they sit (A at the bottom of the face buttons, B on its right).</summary>
public enum PadButton
{
    /// <summary>No button.</summary>
    None,
    /// <summary>The bottom face button: presses the focused control.</summary>
    A,
    /// <summary>The right face button: goes back.</summary>
    B,
    /// <summary>The left face button.</summary>
    X,
    /// <summary>The top face button.</summary>
    Y,
    /// <summary>The pad's up direction.</summary>
    Up,
    /// <summary>The pad's down direction.</summary>
    Down,
    /// <summary>The pad's left direction.</summary>
    Left,
    /// <summary>The pad's right direction.</summary>
    Right,
    /// <summary>The left shoulder button.</summary>
    LeftShoulder,
    /// <summary>The right shoulder button.</summary>
    RightShoulder,
    /// <summary>The middle right button.</summary>
    Start,
    /// <summary>The middle left button.</summary>
    Select,
}
