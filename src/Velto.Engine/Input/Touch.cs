using System.Numerics;

namespace Velto.Engine.Input;

/// <summary>One finger on the screen: its id (kept while it stays down), position (bottom-left origin) and phase.</summary>
public readonly record struct Touch(int Id, Vector2 Position, TouchPhase Phase);
