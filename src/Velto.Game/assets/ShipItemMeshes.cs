using System.Numerics;
using Velto.Engine.Render;
using static Velto.Game.assets.Palette;

namespace Velto.Game.assets;

/// <summary>
/// The five items the shop fits on the player's fighter, in the fighter's own frame so each sits where it
/// belongs when placed at the ship's origin. Each has its own shape and colour so the player sees what was bought.
/// </summary>
public static class ShipItemMeshes
{
    private static readonly Lazy<Mesh>[] s_items =
    [
        new(BuildWingCannons),
        new(BuildDorsalSpoiler),
        new(BuildArmourPods),
        new(BuildBooster),
        new(BuildRadarDish),
    ];

    /// <summary>Item 0 to 4: wing cannons, dorsal spoiler, armour pods, ventral booster, radar dish.</summary>
    public static Mesh Item(int index) => s_items[index].Value;

    public const int Count = 5;

    private static Mesh BuildWingCannons()
    {
        var b = new MeshBuilder();
        foreach (var s in (ReadOnlySpan<float>)[-1f, 1f])
        {
            b.Tube(new(2.6f * s, -0.1f, -0.8f), new(2.6f * s, -0.1f, 1.6f), 0.1f, 0.08f, 6, Gold);
            b.Box(new(2.6f * s, -0.1f, -1f), new(0.3f, 0.3f, 0.6f), Gold);
        }
        return b.Build("item wing cannons");
    }

    private static Mesh BuildDorsalSpoiler() => new MeshBuilder()
        .Plate([new(-1.4f, 1.35f, -2f), new(1.4f, 1.35f, -2f), new(1.2f, 1.35f, -2.6f), new(-1.2f, 1.35f, -2.6f)], Vector3.UnitY, 0.1f, EnemyRed)
        .Build("item dorsal spoiler");

    private static Mesh BuildArmourPods()
    {
        var b = new MeshBuilder();
        foreach (var s in (ReadOnlySpan<float>)[-1f, 1f])
            b.Ellipsoid(new(0.75f * s, -0.1f, -0.6f), new(0.3f, 0.35f, 1.1f), 3, 6, AllyGreen);
        return b.Build("item armour pods");
    }

    private static Mesh BuildBooster() => new MeshBuilder()
        .Tube(new(0, -0.7f, -2.4f), new(0, -0.7f, 0.2f), 0.3f, 0.22f, 8, DarkMetal)
        .Tube(new(0, -0.7f, 0.2f), new(0, -0.7f, 0.7f), 0.22f, 0f, 8, Nozzle)
        .Tube(new(0, -0.7f, -2.4f), new(0, -0.7f, -2.8f), 0.22f, 0.3f, 8, Nozzle)
        .Build("item booster");

    private static Mesh BuildRadarDish() => new MeshBuilder()
        .Tube(new(0, 0.5f, -0.5f), new(0, 1f, -0.5f), 0.05f, 0.05f, 5, Hull)
        .Tube(new(0, 1f, -0.5f), new(0, 1.15f, -0.5f), 0.05f, 0.5f, 10, Glass)
        .Build("item radar dish");
}
