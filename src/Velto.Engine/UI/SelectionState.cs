namespace Velto.Engine.UI;

/// <summary>How a control looks at the moment: which of its tints applies.</summary>
public enum SelectionState { Normal, Highlighted, Pressed, Disabled }
