using Velto.Engine.Scene;

namespace Velto.Engine.UI;

/// <summary>
/// A screen-space overlay: the screen elements below its object are drawn over the 3D view, canvases in
/// order of <see cref="SortOrder"/> (then creation), each in hierarchy order, later ones on top.
/// </summary>
public sealed class Canvas : Component
{
    /// <summary>Canvases with a higher order are drawn later, on top, and get the pointer first.</summary>
    public int SortOrder { get; set; }

    /// <summary>While shown, only the buttons under this canvas take their keys (a full-screen overlay's own).</summary>
    public bool Modal { get; set; }

    /// <summary>A menu: the arrows, Tab and the gamepad move the focus among its buttons (off on a flight screen, where they steer).</summary>
    public bool Navigable { get; set; }

    /// <summary>What Esc or the pad's B presses while this canvas is the topmost menu, when that button does not carry Esc itself.</summary>
    public Button? Back { get; set; }
}
