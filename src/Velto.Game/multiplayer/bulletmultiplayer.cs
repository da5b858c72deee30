using System.Numerics;
using Velto.Engine.Physics;
using Velto.Engine.Scene;
using Velto.Engine.Time;
using Velto.Game.campaign;
using Velto.Game.enemies;
using Velto.Game.platform;
using Velto.Game.templates;

namespace Velto.Game.multiplayer;

/// <summary>
/// The match missile. Every device sees it fly, but only the launching device moves it and handles what it
/// strikes: the other copies follow its poses with their collider off. Unarmed for 0.1 s; then its first
/// touch of anything but a friendly ship explodes it, and on the master client a networked enemy it
/// strikes is removed from the room.
/// </summary>
public sealed class bulletmultiplayer : Behaviour
{
    public SceneObject? explo;
    public SceneObject? exploaudio;

    protected override void OnStart()
    {
        if (GetComponent<Collider>() is not { } collider) return;
        collider.Enabled = false;
        if (Object.GetComponentInParent<NetworkView>() is not { IsMine: false }) StartSequence(Arm(collider));
    }

    private IEnumerable<Wait> Arm(Collider collider)
    {
        yield return Wait.Seconds(ship.bullet.ArmingTime);
        collider.Enabled = true;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        var hit = collision.Object;
        if (hit.Tag != "friend")
        {
            Strike(collision.ColliderObject);
            Explosions.Spawn(Scene!, explo, collision.Contacts[0].Point, Quaternion.Identity);
            Explosions.Play(exploaudio);
            memorymanager.Release(exploaudio);
            Object.Destroy();
        }
        var rooms = this.Rooms();
        if (hit.Tag == "enemy" && rooms.IsMasterClient && hit.GetComponent<NetworkView>() is { IsNetworked: true } enemy) rooms.Destroy(enemy);
    }

    private void Strike(SceneObject struck)
    {
        if (struck.Layer == Layers.Armoured || struck.Tag == "enemy3")
        {
            Explosions.Spawn(Scene!, explo, struck.Transform.Position);
            struck.Destroy();
        }
        else if (struck.Tag == "enemyemp")
        {
            Explosions.Spawn(Scene!, explo, struck.Transform.Position);
            if (struck.Parent?.GetComponent<health>() is not { } counter) return;
            counter.healthcount -= ship.bullet.EmpCarrierHit;
            if (counter.healthcount <= 0) struck.Parent.Destroy();
        }
    }
}
