using System.Numerics;
using Velto.Engine.Scene;

namespace Velto.Engine.Render;

/// <summary>A straight beam between two points in world space (lasers, enemy beams).</summary>
public sealed class LineRenderer : Behaviour
{
    /// <summary>Thickness in world units.</summary>
    public float Width { get; set; } = 0.3f;

    /// <summary>Colour (r, g, b, a in 0..1); beams glow, they are not lit.</summary>
    public Vector4 Colour { get; set; } = new(1f, 0.2f, 0.2f, 1f);

    /// <summary>Point 0 in world space.</summary>
    public Vector3 Start { get; set; }

    /// <summary>Point 1 in world space.</summary>
    public Vector3 End { get; set; }

    /// <summary>Whether point 1 lies on something the beam struck: sparks fly there while it is drawn.</summary>
    public bool Lands { get; set; }

    /// <summary>Sets point 0 or 1.</summary>
    public void SetPosition(int index, Vector3 position)
    {
        if (index == 0) Start = position;
        else if (index == 1) End = position;
        else throw new ArgumentOutOfRangeException(nameof(index), index, "A line has two points: 0 and 1.");
    }

    /// <summary>Whether the beam is drawn this frame.</summary>
    public bool IsVisible => IsActiveAndEnabled && Object.Layer != MeshRenderer.HiddenLayer && Width > 0f;
}
