using System.Numerics;

namespace Velto.Engine.UI;

/// <summary>A pointer going down or up on a screen element: the pointer's id and its position (bottom-left origin).</summary>
public readonly record struct PointerEvent(int PointerId, Vector2 Position);
