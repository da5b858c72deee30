using Velto.Engine.Render;
using Velto.Engine.Scene;
using System.Numerics;
using Velto.Game.assets;
using Velto.Game.ship;

namespace Velto.Game.templates;

/// <summary>
/// The visible models of the craft: an object named "model" with the kind's shared mesh, to put under a
/// ship's object (it carries no behaviour). The player's fighter also gets its five items, hidden.
/// </summary>
public static class ShipModels
{
    /// <summary>The name of item N's object (0..4) under the player's model.</summary>
    public static string ItemName(int index) => "item" + (index + 1);

    public static Mesh MeshOf(ShipKind kind) => kind switch
    {
        ShipKind.PlayerFighter => ShipMeshes.PlayerFighter,
        ShipKind.EnemyFighter => ShipMeshes.EnemyFighter,
        ShipKind.Commander => ShipMeshes.Commander,
        ShipKind.EmpCarrier => ShipMeshes.EmpCarrier,
        ShipKind.Gunship => ShipMeshes.Gunship,
        ShipKind.Turret => ShipMeshes.Turret,
        ShipKind.Missile => ShipMeshes.Missile,
        ShipKind.AlliedFighter => ShipMeshes.AlliedFighter,
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "No model for this kind; add it to ShipMeshes."),
    };

    /// <summary>
    /// How far the kind's hull reaches from its centre, in model units: the size its collider takes. Fixed here
    /// rather than read off the mesh, so a new detail on a model never changes how the craft collides or is hit.
    /// </summary>
    public static float HullRadius(ShipKind kind) => kind switch
    {
        ShipKind.PlayerFighter => 3.6433637f,
        ShipKind.EnemyFighter => 3.0035021f,
        ShipKind.Commander => 4.527794f,
        ShipKind.EmpCarrier => 2.570992f,
        ShipKind.Gunship => 7.747379f,
        ShipKind.Turret => 2.0639513f,
        ShipKind.Missile => 0.95524865f,
        ShipKind.AlliedFighter => 3.043948f,
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "No hull size for this kind; add it beside its model."),
    };

    // Each kind's engine throats (model units), the glow's size and colour, and the speed it cruises at.
    private static (Vector3[] Points, float Size, Vector4 Colour, float Cruise)? EnginesOf(ShipKind kind) => kind switch
    {
        ShipKind.PlayerFighter => ([new(-0.3f, 0f, -2.7f), new(0.3f, 0f, -2.7f)], 1f, new(0.45f, 0.7f, 1f, 1f), 20f),
        ShipKind.EnemyFighter => ([new(0f, 0f, -2.1f)], 1.3f, new(1f, 0.35f, 0.2f, 1f), 150f),
        ShipKind.Commander => ([new(-1.8f, 0f, -3.65f), new(0f, 0f, -3.65f), new(1.8f, 0f, -3.65f)], 1.6f, new(0.75f, 0.45f, 1f, 1f), 150f),
        ShipKind.EmpCarrier => ([new(0f, 0f, -2.55f)], 1.7f, new(0.3f, 1f, 0.9f, 1f), 200f),
        ShipKind.Gunship => ([new(-1.8f, 0f, -7.15f), new(1.8f, 0f, -7.15f)], 2.4f, new(1f, 0.6f, 0.25f, 1f), 30f),
        ShipKind.AlliedFighter => ([new(0f, 0f, -2.3f)], 1.3f, new(0.45f, 1f, 0.6f, 1f), 150f),
        ShipKind.Missile => ([new(0f, 0f, -0.95f)], 0.7f, new(1f, 0.6f, 0.25f, 1f), 200f),
        _ => null,
    };

    /// <summary>A model object outside any scene, optionally under <paramref name="parent"/>.</summary>
    public static SceneObject Create(ShipKind kind, SceneObject? parent = null)
    {
        var model = new SceneObject("model", parent);
        AddRenderer(model, MeshOf(kind));
        if (EnginesOf(kind) is { } engines)
        {
            model.AddComponent<GlowPoints>(g =>
            {
                (g.Points, g.Size, g.Colour) = (engines.Points, engines.Size, engines.Colour);
                g.Picture = Textures.Engine;
            });
            model.AddComponent<ThrottleGlow>(t => t.CruiseSpeed = engines.Cruise);
        }
        if (kind == ShipKind.PlayerFighter) model.AddComponent<SpeedStreaks>();
        if (kind != ShipKind.PlayerFighter) return model;
        for (var i = 0; i < ShipItemMeshes.Count; i++)
        {
            var item = new SceneObject(ItemName(i), model);
            AddRenderer(item, ShipItemMeshes.Item(i));
            item.SetActive(false);
        }
        return model;
    }

    private static void AddRenderer(SceneObject obj, Mesh mesh) =>
        obj.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.Material = Materials.Hull; });
}
