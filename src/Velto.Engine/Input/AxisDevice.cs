namespace Velto.Engine.Input;

/// <summary>A device reading that feeds an axis besides its keys.</summary>
public enum AxisDevice
{
    /// <summary>Keys only.</summary>
    None,

    /// <summary>The mouse's horizontal movement in pixels.</summary>
    MouseX,

    /// <summary>The mouse's vertical movement in pixels (y up).</summary>
    MouseY,

    /// <summary>The gamepad's left stick, right positive.</summary>
    StickX,

    /// <summary>The gamepad's left stick, up positive.</summary>
    StickY,

    /// <summary>The gamepad's right trigger less its left.</summary>
    Triggers,
}
