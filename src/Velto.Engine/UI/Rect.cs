using System.Numerics;

namespace Velto.Engine.UI;

/// <summary>A rectangle in screen pixels: its corner (bottom-left for screen elements, top-left for Gui) and its size.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    /// <summary>The right edge.</summary>
    public float XMax => X + Width;
    /// <summary>The far edge from the corner (top for screen elements, bottom for Gui).</summary>
    public float YMax => Y + Height;
    /// <summary>The corner.</summary>
    public Vector2 Min => new(X, Y);
    /// <summary>Width and height.</summary>
    public Vector2 Size => new(Width, Height);
    /// <summary>The middle point.</summary>
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    /// <summary>Inside when left ≤ x &lt; right and bottom ≤ y &lt; top.</summary>
    public bool Contains(Vector2 p) => p.X >= X && p.X < XMax && p.Y >= Y && p.Y < YMax;
}
