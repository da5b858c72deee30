using System.Numerics;

namespace Velto.Engine.UI;

/// <summary>A rectangle in screen pixels: its corner (bottom-left for screen elements, top-left for Gui) and its size.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Min => new(X, Y);
    public Vector2 Size => new(Width, Height);
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    /// <summary>Inside when left ≤ x &lt; right and bottom ≤ y &lt; top.</summary>
    public bool Contains(Vector2 p) => p.X >= X && p.X < XMax && p.Y >= Y && p.Y < YMax;
}
