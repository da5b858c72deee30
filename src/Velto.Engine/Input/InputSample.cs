using System.Numerics;

namespace Velto.Engine.Input;

/// <summary>
/// The raw state an input source reports for one frame: what is held now, not what changed. The input
/// state works out presses and releases by comparing frames.
/// </summary>
public sealed class InputSample
{
    internal static readonly int KeyCount = Enum.GetValues<Key>().Length;
    internal static readonly int PadButtonCount = Enum.GetValues<PadButton>().Length;

    /// <summary>The mouse in screen pixels, origin at the bottom-left.</summary>
    public Vector2 MousePosition { get; set; }

    /// <summary>The host moved the cursor itself this frame (it centred a newly locked cursor): no player movement.</summary>
    public bool MouseWarped { get; set; }

    /// <summary>The primary mouse button is held.</summary>
    public bool MouseHeld { get; set; }

    /// <summary>Held keys, indexed by <see cref="Key"/>.</summary>
    public bool[] Keys { get; } = new bool[KeyCount];

    /// <summary>Held gamepad buttons, indexed by <see cref="PadButton"/>; none without a gamepad.</summary>
    public bool[] PadButtons { get; } = new bool[PadButtonCount];

    /// <summary>Fingers down now: id and position (bottom-left origin); phases are worked out by the input state.</summary>
    public List<(int Id, Vector2 Position)> Touches { get; } = new();

    /// <summary>Characters typed since the last frame, in order.</summary>
    public List<char> Characters { get; } = new();

    /// <summary>The gamepad's left stick, x right and y up, each -1 to 1; zero without a gamepad.</summary>
    public Vector2 Stick { get; set; }

    /// <summary>The gamepad's right trigger less its left, -1 to 1; zero without a gamepad.</summary>
    public float Triggers { get; set; }
}
