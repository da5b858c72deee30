using System.Numerics;
using Velto.Engine.Maths;
using Velto.Engine.Physics;
using Velto.Engine.Render;
using Velto.Engine.Scene;
using Velto.Game.campaign;
using Velto.Game.enemies;
using Velto.Game.platform;
using Velto.Game.templates;
using Velto.Online.Protocol;

namespace Velto.Game.multiplayer;

/// <summary>
/// The networked enemy fighter of a match. The master client thinks for it: picks a ship, chases it, and
/// within 250 fires its beam, which wears the ship down on every device, while drifting sideways. The
/// other devices learn its target by a call and only draw the beam. Any device may bring its health to
/// 0: that device explodes it and tells the others, and the master client removes it from the room.
/// </summary>
public sealed class enemymultiplayer : Behaviour
{
    public const float StartHealth = 55f;
    public const float MasterReach = 250f;
    public const float DrawReach = 251f;
    public const string AssignCall = "opponentassign";
    public const string DestroyCall = "rpcdestroyenemy";
    private const float FarAhead = 500000f;

    public SceneObject? opponent;
    public float speed;
    public LineRenderer? lr;
    public int SPEED;
    public SceneObject? explosion;
    public float health;
    public Vector3 direction;
    public int destroyed;
    public SceneObject? explosionaudio;

    [NoCopy] private NetworkView? _view;
    [NoCopy] private SceneObject? _named;

    protected override void OnStart()
    {
        _view = Object.GetComponentInParent<NetworkView>();
        speed = Random.Range(30, 60);
        SPEED = Random.Range(200, 1000);
        lr = GetComponent<LineRenderer>();
        direction = Fighter.DrawDirection(Random);
        if (Tag == "enemy2") opponent = Scene!.Find("PlayerShipContainer");
        health = StartHealth;
    }

    public void opponentassign(int pvid, RemoteCallInfo info)
    {
        if (info.View.SentBy(info, CallSender.MasterClient, AssignCall)) opponent = this.Rooms().Find(pvid)?.Object;
    }

    public void rpcdestroyenemy(RemoteCallInfo info)
    {
        if (info.View.SentBy(info, CallSender.AnyPlayer, DestroyCall)) health = -10f;
    }

    protected override void OnLateFrame()
    {
        if (health <= 0f && destroyed == 0) Die();
        if (!IsAlive || !Object.ActiveSelf) return;
        if (this.Rooms().IsMasterClient) Think();
        else Draw();
    }

    private void Die()
    {
        destroyed = 1;
        Explosions.Spawn(Scene!, explosion, Transform.Position);
        Explosions.Play(explosionaudio);
        Send(DestroyCall);
        memorymanager.Release(explosionaudio);
        var rooms = this.Rooms();
        if (rooms.IsMasterClient && _view is { IsNetworked: true } view) rooms.Destroy(view);
        else Object.SetActive(false);
    }

    private void Think()
    {
        if (Fighter.Has(opponent) && opponent!.Tag == "friend")
        {
            Attack(opponent);
            return;
        }
        // With nobody to choose, the old target stays and the enemy waits.
        if (Fighter.Pick(this, "enemy") is not { } chosen) return;
        opponent = chosen;
        if (Tag == "enemy" && chosen.GetComponent<NetworkView>() is { } target) Send(AssignCall, target.ViewId);
    }

    private void Attack(SceneObject target)
    {
        if (!Fighter.Close(this, target, speed, MasterReach, lr)) return;
        if (Fire(out var hit) && hit.Object.Tag == "Player" && hit.Object.Parent is { } ship)
        {
            if (ship != _named) Log.Debug(ship.Name);
            _named = ship;
            ship.GetComponent<multiplayerhealth>()?.takedamage();
        }
        Transform.Position += direction * SPEED * Clock.DeltaTime;
    }

    // Another device draws the beam toward the target the master named; it neither moves the enemy nor deals damage.
    private void Draw()
    {
        if (!Fighter.Has(opponent)) return;
        var goal = opponent!.Transform.Position;
        Transform.LookAt(goal);
        if (Vector3.Distance(Transform.Position, goal) > DrawReach)
        {
            if (lr is not null) lr.Enabled = false;
            return;
        }
        Fire(out _);
    }

    private bool Fire(out RaycastHit hit)
    {
        var origin = Transform.Position;
        var forward = Transform.Forward;
        var struck = Scene!.Physics.Raycast(origin, forward, out hit);
        if (lr is null) return struck;
        lr.Enabled = true;
        lr.Start = origin;
        lr.End = struck ? hit.Point : forward * FarAhead;
        lr.Lands = struck;
        return struck;
    }

    private void Send(string call, params object[] args)
    {
        if (_view is not null) _view.Rpc(call, RpcTarget.AllBuffered, args);
    }
}
