using System.Numerics;
using Velto.Engine.Render;
using Velto.Engine.Scene;
using Velto.Game.assets;

namespace Velto.Game.templates;

/// <summary>The nebula sky, star field, the system's star and three distant planets that every space scene puts behind its action.</summary>
public static class SpaceBackdrop
{
    /// <summary>The star every scene is lit by: up and to the right, a little behind the usual view, so hulls show a lit and a shadowed side.</summary>
    public static readonly StarLight Star = new(Vector3.Normalize(new Vector3(0.7f, 0.55f, -0.3f)), new Vector3(1f, 0.93f, 0.82f), 3f);

    private static readonly DistantPlanet[] s_planets =
    [
        new(Vector3.Normalize(new Vector3(0.6f, 0.25f, 0.75f)), 9f, new Vector4(0.75f, 0.45f, 0.3f, 1f), Surface: SkyTextures.Banded),
        new(Vector3.Normalize(new Vector3(-0.8f, 0.4f, 0.2f)), 4f, new Vector4(0.35f, 0.55f, 0.9f, 1f), new Vector3(0.03f, 0.05f, 0.1f), SkyTextures.Rocky),
        new(Vector3.Normalize(new Vector3(0.1f, -0.3f, -0.95f)), 14f, new Vector4(0.5f, 0.7f, 0.5f, 1f), Surface: SkyTextures.Banded),
    ];

    /// <summary>Adds the object "Backdrop" to a scene.</summary>
    public static SceneObject AddTo(Scene scene) => AddTo(scene, s_planets);

    /// <summary>Adds the object "Backdrop" with its own planets to a scene.</summary>
    public static SceneObject AddTo(Scene scene, DistantPlanet[] planets)
    {
        var obj = scene.Create("Backdrop");
        obj.AddComponent<Backdrop>(b =>
        {
            b.Sky = SpaceMeshes.Sky;
            b.Stars = SpaceMeshes.Stars;
            b.Star = Star;
            b.StarPicture = Textures.Engine;
            b.PlanetMesh = SpaceMeshes.Planet;
            b.Planets = planets;
        });
        return obj;
    }
}
