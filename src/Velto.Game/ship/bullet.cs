using System.Numerics;
using Velto.Engine.Physics;
using Velto.Engine.Scene;
using Velto.Engine.Time;
using Velto.Game.campaign;
using Velto.Game.enemies;
using Velto.Game.multiplayer;
using Velto.Game.platform;
using Velto.Online.Protocol;
using Velto.Game.templates;

namespace Velto.Game.ship;

/// <summary>
/// A single-player missile: unarmed for its first 0.1 s, then ends in an explosion at its first touch of
/// anything but a friendly ship, destroying ships in one hit and wearing down EMP carriers.
/// </summary>
public sealed class bullet : Behaviour
{
    public const float ArmingTime = 0.1f;
    public const int EmpCarrierHit = 15;
    public const float MissileDamage = 100f;

    public SceneObject? explo;
    public SceneObject? exploaudio;

    protected override void OnStart()
    {
        // It leaves the launching ship's hull before it can touch anything.
        if (GetComponent<Collider>() is not { } collider) return;
        collider.Enabled = false;
        StartSequence(Arm(collider));
    }

    private IEnumerable<Wait> Arm(Collider collider)
    {
        yield return Wait.Seconds(ArmingTime);
        collider.Enabled = true;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.Object.Tag == "friend") return;
        Strike(collision.ColliderObject);
        Explosions.Spawn(Scene!, explo, collision.Contacts[0].Point, Quaternion.Identity);
        Explosions.Play(exploaudio);
        memorymanager.Release(exploaudio);
        Object.Destroy();
    }

    public void dodamage(int targetviewid, RemoteCallInfo info)
    {
        if (!info.View.SentBy(info, CallSender.AnyPlayer, "dodamage")) return;
        if (this.Rooms().Find(targetviewid)?.GetComponent<enemymultiplayer>() is { } networked) networked.health -= MissileDamage;
    }

    private void Strike(SceneObject hit)
    {
        var scene = Scene!;
        if (hit.Layer == Layers.Armoured || hit.Tag == "enemy3")
        {
            Explosions.Spawn(scene, explo, hit.Transform.Position);
            if (hit.GetComponent<enemynonmoving>() is not null) hit.Destroy();
            else Fighter.DestroyWhole(hit);
        }
        else if (hit.Tag == "enemyemp")
        {
            Explosions.Spawn(scene, explo, hit.Transform.Position);
            if (hit.Parent?.GetComponent<health>() is not { } counter) return;
            counter.healthcount -= EmpCarrierHit;
            if (counter.healthcount <= 0) hit.Parent.Destroy();
        }
        else if (hit.Tag == "enemy" && scene.Name == "multiplayerscene")
        {
            // The first match scene's networked enemy loses 100 here, and 100 more on every device by the call.
            if (hit.GetComponent<enemymultiplayer>() is not { } networked) return;
            networked.health -= MissileDamage;
            if (hit.GetComponent<NetworkView>() is { } target && GetComponent<NetworkView>() is { } own)
                own.Rpc("dodamage", RpcTarget.AllBuffered, target.ViewId);
        }
        else if (hit.Tag == "enemy")
        {
            Explosions.Spawn(scene, explo, hit.Transform.Position);
            Fighter.DestroyWhole(hit);
        }
    }
}
