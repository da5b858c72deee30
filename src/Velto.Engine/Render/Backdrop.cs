using Velto.Engine.Scene;

namespace Velto.Engine.Render;

/// <summary>
/// The star field and distant planets behind a space scene. They sit at the far end of the view and move
/// with the camera, so they never come nearer; one per scene is drawn.
/// </summary>
public sealed class Backdrop : Behaviour
{
    /// <summary>The star field: a mesh of small triangles on the unit sphere, with vertex colours.</summary>
    public Mesh? Stars { get; set; }

    /// <summary>The sphere the planets are drawn with (unit radius).</summary>
    public Mesh? PlanetMesh { get; set; }

    /// <summary>The planets drawn behind everything.</summary>
    public DistantPlanet[] Planets { get; set; } = [];

    /// <summary>The first active, enabled backdrop of the scene, or null.</summary>
    public static Backdrop? Of(Scene.Scene? scene) => scene?.FindFirst<Backdrop>() is { IsActiveAndEnabled: true } b ? b : null;
}
