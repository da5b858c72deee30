using Velto.Engine.Render;
using Velto.Engine.Scene;
using Velto.Game.assets;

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

    /// <summary>A model object outside any scene, optionally under <paramref name="parent"/>.</summary>
    public static SceneObject Create(ShipKind kind, SceneObject? parent = null)
    {
        var model = new SceneObject("model", parent);
        AddRenderer(model, MeshOf(kind));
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
