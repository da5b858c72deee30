using System.Numerics;
using Velto.Engine.Physics;
using Velto.Engine.Render;
using Velto.Engine.Scene;
using Velto.Game.campaign;
using Velto.Game.templates;

namespace Velto.Game.enemies;

/// <summary>
/// An enemy commander: a fighter with a shorter beam (250) that hunts the player from the start when tagged
/// "enemy3". Only the player's laser and missiles bring it down; other beams pass it by.
/// </summary>
public sealed class enemy1 : Behaviour
{
    public const float Range = 250f;
    public const float StartHealth = 70f;
    public const float PlayerDamage = 0.09f;

    public SceneObject? opponent;
    public float speed;
    public int SPEED;
    public Vector3 direction;
    public LineRenderer? lr;
    public float health = StartHealth;
    public SceneObject? explosion;
    public SceneObject? explosionaudio;

    // The beam names the tag of what it comes to rest on once, not on every frame it stays there.
    private SceneObject? _named;

    protected override void OnStart()
    {
        speed = Random.Range(60, 150);
        SPEED = Random.Range(200, 700);
        direction = Fighter.DrawDirection(Random);
        lr = GetComponent<LineRenderer>();
        if (Tag == "enemy3") opponent = Scene!.Find("PlayerShipContainer");
        health = StartHealth;
    }

    protected override void OnLateFrame()
    {
        if (!Fighter.Has(opponent))
        {
            opponent = Fighter.Pick(this, "enemy");
            return;
        }
        if (!Fighter.Close(this, opponent!, speed, Range, lr)) return;
        if (Fighter.FireBeam(this, lr, out var hit)) Strike(hit);
        else _named = null;
        Transform.Position += direction * SPEED * Clock.DeltaTime;
    }

    private void Strike(in RaycastHit hit)
    {
        var struck = hit.Object;
        if (struck != _named) Log.Info(struck.Tag);
        _named = struck;
        if (struck.Tag is "enemy" or "friend" && struck.GetComponent<enemy>() is { } fighter) fighter.destroy(hit.Collider);
        else if (struck.Tag == "Player") Fighter.HurtPlayer(Scene!, PlayerDamage);
    }

    /// <summary>Plays the explosion sound and lets it outlive the commander.</summary>
    public void explsiosionaudioplay()
    {
        Explosions.PlayExplosion(explosionaudio, Scene!.Name);
        if (explosionaudio is { IsAlive: true }) memorymanager.Release(explosionaudio);
    }
}
