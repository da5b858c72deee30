using System.Numerics;
using Velto.Engine.Render;

namespace Velto.Game.assets;

/// <summary>The shared materials. Ships carry their colours in their meshes, so one lit material serves them all.</summary>
public static class Materials
{
    /// <summary>Lit, white: the mesh's own vertex colours show.</summary>
    public static Material Hull { get; } = new();

    /// <summary>The rocks of the match arenas: grey-brown stone with seas and craters.</summary>
    public static Material Rock { get; } = new(new Vector4(0.62f, 0.56f, 0.5f, 1f)) { Texture = SkyTextures.Rocky };

    /// <summary>Hull debris as it cools: white-hot at the edges, glowing, dull red, then dark metal.</summary>
    public static Material[] DebrisStages { get; } =
    [
        new(Vector4.One, new Vector3(1f, 0.55f, 0.2f)),
        new(Vector4.One, new Vector3(0.6f, 0.22f, 0.05f)),
        new(Vector4.One, new Vector3(0.25f, 0.06f, 0.01f)),
        new(Vector4.One),
    ];

    /// <summary>The EMP sphere: a cyan energy shell that glows; one-sided, so turning the sphere inside out shows.</summary>
    public static Material EmpSphere { get; } = new(new Vector4(0.3f, 0.8f, 1f, 0.35f), new Vector3(0.1f, 0.35f, 0.5f)) { Shell = true };

    /// <summary>The enemy EMP sphere: a violet energy shell.</summary>
    public static Material EnemyEmpSphere { get; } = new(new Vector4(0.8f, 0.3f, 1f, 0.35f), new Vector3(0.4f, 0.1f, 0.5f)) { Shell = true };
}
