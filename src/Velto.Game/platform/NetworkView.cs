using Velto.Engine.Physics;
using Velto.Engine.Scene;
using Velto.Online.Protocol;
using Velto.Online.Rooms;

namespace Velto.Game.platform;

/// <summary>
/// The identity of a networked object on this device: its view id, its owner and whether this device
/// controls it. Copies made by the rooms service carry one on their root (and on any part of the
/// template that has its own); every view of one copy answers for the same object, and a remote call
/// through any of them reaches the behaviours of all their objects. The controlling device sends the
/// root's position and rotation; the other copies follow them smoothly.
/// A view added to a scene object at run time is this device's alone, its calls running here only,
/// until the rooms service registers it with the room (or attaches it to a view another device registered).
/// </summary>
public sealed class NetworkView : Behaviour
{
    /// <summary>Whether the root's position and rotation travel (set by the template).</summary>
    public bool SyncTransform = true;

    [NoCopy] private RoomsService? _rooms;
    [NoCopy] private NetworkObject? _networked;
    [NoCopy] private RuntimeView? _runtime;
    [NoCopy] private List<SceneObject>? _receivers;

    [NoCopy] private Rigidbody? _body;
    [NoCopy] private bool _heldKinematic;

    /// <summary>The transform version last sent, so a resting object sends nothing.</summary>
    [NoCopy] internal int SentVersion = -1;

    /// <summary>The id that names this object in the room; 0 for a view of this device alone.</summary>
    public int ViewId => _networked?.ViewId ?? _runtime?.ViewId ?? 0;

    /// <summary>This device controls the object: its owner, or the master client for a room object. True for views of this device alone.</summary>
    public bool IsMine => _networked?.IsMine ?? _runtime?.IsMine ?? true;

    /// <summary>Owned by the room, controlled by whoever is master client.</summary>
    public bool IsRoomObject => _networked?.IsRoomObject ?? _runtime?.IsRoomView ?? false;

    /// <summary>Known to the room (a copy the rooms service made, or a registered view); false for views of this device alone.</summary>
    public bool IsNetworked => _networked is not null || _runtime is not null;

    /// <summary>The owning player's actor number; 0 for a room object; the local player's for a view of this device alone.</summary>
    public int OwnerActorNumber => _networked?.OwnerActorNumber ?? _runtime?.OwnerActorNumber ?? _rooms?.LocalPlayer.ActorNumber ?? 0;

    /// <summary>The owning player while they are in the room; null for a room object.</summary>
    public Player? Owner => IsRoomObject ? null : _rooms?.CurrentRoom?.GetPlayer(OwnerActorNumber);

    /// <summary>The owner's nick name as it is now; "" for a room object.</summary>
    public string OwnerNickName => Owner?.NickName ?? "";

    /// <summary>The objects whose behaviours receive the calls through this view.</summary>
    internal IReadOnlyList<SceneObject> Receivers => _receivers ??= [Object];

    internal NetworkObject? Networked => _networked;

    internal RuntimeView? Runtime => _runtime;

    /// <summary>
    /// Calls <paramref name="method"/> with <paramref name="args"/> (int, float, string, bool, Vector3,
    /// Quaternion) on the copies the target names; targets that include this device run it here at
    /// once, before this returns. Bad arguments are logged and nothing is sent.
    /// </summary>
    public void Rpc(string method, RpcTarget target, params object[] args)
    {
        if (_rooms is null) Log.Warning($"\"{method}\" through \"{Name}\" not sent: this game has no rooms service.");
        else _rooms.Rpc(this, method, target, args);
    }

    /// <summary>
    /// Whether the call came from a player allowed to send it through this view; one from anyone else is
    /// logged and is to be ignored. A view of this device alone hears only this device.
    /// </summary>
    public bool SentBy(RemoteCallInfo info, CallSender who, string method)
    {
        if (!IsNetworked || _rooms?.CurrentRoom is not { } room) return true;
        var sender = info.SenderActorNumber;
        var allowed = who switch
        {
            CallSender.MasterClient => sender == room.MasterClientActorNumber,
            CallSender.Owner => sender == (IsRoomObject ? room.MasterClientActorNumber : OwnerActorNumber),
            _ => sender == _rooms.LocalPlayer.ActorNumber || room.GetPlayer(sender) is not null,
        };
        if (!allowed)
            Log.Warning($"Ignored \"{method}\" from player {sender} through view {ViewId} (\"{Name}\"): only {Describe(who)} sends it.");
        return allowed;
    }

    private string Describe(CallSender who) => who switch
    {
        CallSender.MasterClient => "the master client",
        CallSender.Owner => IsRoomObject ? "the master client" : $"its owner, player {OwnerActorNumber}",
        _ => "a player of the room",
    };

    protected override void OnCreate()
    {
        if (_rooms is null && Services.TryGet<RoomsService>() is { } rooms) BindRuntime(rooms, null);
    }

    protected override void OnDestroy() => _rooms?.Forget(this);

    internal void BindNetworked(RoomsService rooms, NetworkObject networked, List<SceneObject> receivers)
    {
        _rooms = rooms;
        _networked = networked;
        _receivers = receivers;
        _body = GetComponent<Rigidbody>();
    }

    /// <summary>
    /// A copy another device controls is moved by its poses alone: its body is held kinematic and
    /// still, so nothing here pushes it, and given back when control comes to this device.
    /// </summary>
    internal void FollowControl(bool mine)
    {
        if (_body is null) return;
        if (!mine && !_body.IsKinematic)
        {
            _body.IsKinematic = true;
            _body.Velocity = default;
            _body.AngularVelocity = default;
            _heldKinematic = true;
        }
        else if (mine && _heldKinematic)
        {
            _body.IsKinematic = false;
            _heldKinematic = false;
        }
    }

    /// <summary>Binds the view to a view the room knows, or (with null) back to this device alone.</summary>
    internal void BindRuntime(RoomsService rooms, RuntimeView? runtime)
    {
        _rooms = rooms;
        _runtime = runtime;
    }
}
