namespace Velto.Engine.Scene;

/// <summary>Which frame a rotation or move is given in.</summary>
public enum Space { Self, World }
