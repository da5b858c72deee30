using System.Numerics;
using Velto.Engine.Render;
using Velto.Engine.Scene;
using Velto.Game.assets;

namespace Velto.Game.templates;

/// <summary>The star field and three distant planets that every space scene puts behind its action.</summary>
public static class SpaceBackdrop
{
    private static readonly DistantPlanet[] s_planets =
    [
        new(Vector3.Normalize(new Vector3(0.6f, 0.25f, 0.75f)), 9f, new Vector4(0.75f, 0.45f, 0.3f, 1f)),
        new(Vector3.Normalize(new Vector3(-0.8f, 0.4f, 0.2f)), 4f, new Vector4(0.35f, 0.55f, 0.9f, 1f), new Vector3(0.03f, 0.05f, 0.1f)),
        new(Vector3.Normalize(new Vector3(0.1f, -0.3f, -0.95f)), 14f, new Vector4(0.5f, 0.7f, 0.5f, 1f)),
    ];

    /// <summary>Adds the object "Backdrop" to a scene.</summary>
    public static SceneObject AddTo(Scene scene) => AddTo(scene, s_planets);

    /// <summary>Adds the object "Backdrop" with its own planets to a scene.</summary>
    public static SceneObject AddTo(Scene scene, DistantPlanet[] planets)
    {
        var obj = scene.Create("Backdrop");
        obj.AddComponent<Backdrop>(b =>
        {
            b.Stars = SpaceMeshes.Stars;
            b.PlanetMesh = SpaceMeshes.Planet;
            b.Planets = planets;
        });
        return obj;
    }
}
