using Velto.Engine.Scene;

namespace Velto.Engine.Render;

/// <summary>
/// The sky, star field, star and distant planets behind a space scene. They sit at the far end of the view and
/// move with the camera, so they never come nearer; one per scene is drawn. The star also lights the scene.
/// </summary>
public sealed class Backdrop : Behaviour
{
    /// <summary>The star field: a mesh of small triangles on the unit sphere, with vertex colours.</summary>
    public Mesh? Stars { get; set; }

    /// <summary>The sky: triangles on the unit sphere seen from inside, with the nebulae in their vertex colours.</summary>
    public Mesh? Sky { get; set; }

    /// <summary>The system's star: the scene's key light, drawn as a glow where it stands; none lights from a fixed direction.</summary>
    public StarLight? Star { get; set; }

    /// <summary>The soft round picture the star's glow is drawn with.</summary>
    public Texture? StarPicture { get; set; }

    /// <summary>The sphere the planets are drawn with (unit radius).</summary>
    public Mesh? PlanetMesh { get; set; }

    /// <summary>The planets drawn behind everything.</summary>
    public DistantPlanet[] Planets { get; set; } = [];

    /// <summary>The first active, enabled backdrop of the scene, or null.</summary>
    public static Backdrop? Of(Scene.Scene? scene) => scene?.FindFirst<Backdrop>() is { IsActiveAndEnabled: true } b ? b : null;
}
