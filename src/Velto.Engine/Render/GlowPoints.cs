using System.Numerics;
using Velto.Engine.Scene;

namespace Velto.Engine.Render;

/// <summary>
/// Soft additive glows at points of the object (engine nozzles), drawn facing the camera; their size and
/// brightness follow <see cref="Level"/>, which game code sets (the throttle).
/// </summary>
public sealed class GlowPoints : Behaviour
{
    /// <summary>Where the glows sit, in the object's own space; shared with copies.</summary>
    public Vector3[] Points { get; set; } = [];

    /// <summary>Glow diameter at level 1, in the object's own units.</summary>
    public float Size { get; set; } = 1f;

    /// <summary>Colour at level 1 (r, g, b, a).</summary>
    public Vector4 Colour { get; set; } = Vector4.One;

    /// <summary>How hard the glow burns: 0 is out, 1 cruising, more when boosting.</summary>
    public float Level { get; set; } = 1f;

    /// <summary>The soft round picture drawn at each point.</summary>
    public Texture? Picture { get; set; }

    /// <summary>Whether there is something to draw: points, a level above 0, an active object, not on the hidden layer.</summary>
    public bool IsVisible => Points.Length > 0 && Level > 0f && IsActiveAndEnabled && Object.Layer != MeshRenderer.HiddenLayer;
}
