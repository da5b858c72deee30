namespace Velto.Engine.UI;

/// <summary>How a control looks at the moment: which of its tints applies.</summary>
public enum SelectionState
{
    /// <summary>Neither hovered nor held.</summary>
    Normal,

    /// <summary>Under the mouse.</summary>
    Highlighted,

    /// <summary>Held down by a pointer.</summary>
    Pressed,

    /// <summary>Not interactable.</summary>
    Disabled,
}
