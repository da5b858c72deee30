namespace Velto.Engine.Input;

/// <summary>A device reading that feeds an axis besides its keys.</summary>
public enum AxisDevice { None, MouseX, MouseY, StickX, StickY, Triggers }
