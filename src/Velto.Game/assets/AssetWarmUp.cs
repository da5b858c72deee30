using System.Reflection;
using Velto.Engine.Audio;
using Velto.Engine.Platform;
using Velto.Engine.Render;

namespace Velto.Game.assets;

/// <summary>
/// Makes the game's music, sounds, sky, meshes and textures on a worker once the first frame is shown, so
/// that later scenes (a mission's first frame above all) find them made; the first frame makes only what it
/// shows, with nothing beside it. One still being made when a scene wants it is waited for, and each is made
/// once, the same as when it is made on first use.
/// </summary>
public sealed class AssetWarmUp : IPolledService
{
    // The music first: it takes longest.
    private static readonly Type[] Kinds =
        [typeof(Sounds), typeof(SkyTextures), typeof(SpaceMeshes), typeof(ShipMeshes), typeof(Textures), typeof(HudTextures)];

    private int _polls;

    /// <summary>The making on its worker; null until the first frame has been shown.</summary>
    public Task? Making { get; private set; }

    // Polled at the start of each frame: the second poll comes after the first frame.
    void IPolledService.Poll()
    {
        if (++_polls == 2) Making = Task.Run(MakeAll);
    }

    // What fails to be made fails again, with the same error, where a scene asks for it.
    private static void MakeAll()
    {
        foreach (var kind in Kinds)
            foreach (var property in kind.GetProperties(BindingFlags.Public | BindingFlags.Static))
                if (IsAsset(property.PropertyType)) property.GetValue(null);
    }

    private static bool IsAsset(Type t) => t == typeof(AudioClip) || t == typeof(Texture) || t == typeof(Mesh);
}
