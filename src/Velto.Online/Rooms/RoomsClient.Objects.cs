using System.Numerics;
using LiteNetLib;
using LiteNetLib.Utils;
using Velto.Online.Protocol;

namespace Velto.Online.Rooms;

// Networked objects, the calls made through them and the poses they replicate.
public sealed partial class RoomsClient
{
    private readonly Dictionary<int, NetworkObject> _objects = new();
    private readonly Dictionary<int, int> _lastSerial = new();
    private readonly Dictionary<int, (Vector3 Position, Quaternion Rotation)> _pendingTransforms = new();
    private double _lastTransformSend = double.NegativeInfinity;

    // Kind and count in front of the calls of a batch.
    private const int BatchHeaderBytes = 3;
    private readonly NetDataWriter _call = new();
    private readonly NetDataWriter _calls = new();
    private int _batched;
    private double _lastCallSend = double.NegativeInfinity;

    /// <summary>A networked object now exists here (made by this device or another).</summary>
    public event Action<NetworkObject>? ObjectCreated;

    /// <summary>A networked object is gone here; the game destroys its scene object.</summary>
    public event Action<NetworkObject>? ObjectDestroyed;

    /// <summary>A remote call to run on the behaviours of the view's object that have a method of that name.</summary>
    public event Action<RemoteCall>? RemoteCallReceived;

    /// <summary>The template paths this game can build.</summary>
    public NetworkTemplates Templates { get; } = new();

    public IReadOnlyCollection<NetworkObject> Objects => _objects.Values;

    public NetworkObject? FindObject(int viewId) => _objects.GetValueOrDefault(viewId);

    /// <summary>Creates an object owned by the local player on every device; null (with a warning) outside a room.</summary>
    public NetworkObject? Instantiate(string templatePath, Vector3 position, Quaternion rotation) =>
        Create(templatePath, position, rotation, roomOwned: false);

    /// <summary>Master client only: creates an object owned by the room, which stays when its maker leaves.</summary>
    public NetworkObject? InstantiateRoomObject(string templatePath, Vector3 position, Quaternion rotation) =>
        Create(templatePath, position, rotation, roomOwned: true);

    /// <summary>A view id of the local player for a view added at run time; <see cref="RegisterView"/> makes it known to the room.</summary>
    public int AllocateViewId() => NextViewId(LocalPlayer.ActorNumber);

    /// <summary>Destroys the object on every device: its owner may, and the master client for room objects.</summary>
    public void Destroy(NetworkObject obj)
    {
        if (!_objects.ContainsKey(obj.ViewId)) return;
        if (!Controls(obj))
        {
            Warn($"{obj} is not this device's to destroy.");
            return;
        }
        var w = Begin(MessageKind.Destroy);
        w.Put(obj.ViewId);
        Send(w);
        RemoveObject(obj.ViewId);
    }

    /// <summary>
    /// Calls <paramref name="method"/> on the copies of a view. Targets that include this device run it
    /// here at once, before this returns; buffered calls are kept by the room for later joiners. The calls
    /// made between two sends travel together, in order, and ahead of anything sent after them.
    /// </summary>
    public void Rpc(int viewId, string method, RpcTarget target, params object[] args)
    {
        if (string.IsNullOrEmpty(method) || method.Length > WireLimits.MaxNameLength)
            throw new ArgumentException($"A remote call's method name has 1 to {WireLimits.MaxNameLength} characters.");
        if (args.Length > WireLimits.MaxCallArguments)
            throw new ArgumentException($"\"{method}\": {args.Length} arguments; at most {WireLimits.MaxCallArguments}.");
        var call = _call;
        call.Reset();
        call.Put(viewId);
        call.Put((byte)target);
        call.PutString(method);
        call.PutCount(args.Length);
        foreach (var a in args)
        {
            if (a is string s && s.Length > WireLimits.MaxStringValueLength)
                throw new ArgumentException($"\"{method}\": a text argument of {s.Length} characters; at most {WireLimits.MaxStringValueLength}.");
            call.PutValue(a);
        }
        if (call.Length + BatchHeaderBytes > WireLimits.MaxMessageBytes)
            throw new ArgumentException($"\"{method}\": {call.Length} bytes of arguments; at most {WireLimits.MaxMessageBytes - BatchHeaderBytes}.");
        if (!InRoom)
        {
            Warn($"\"{method}\" not sent: the client is in no room.");
            return;
        }
        var local = target is RpcTarget.All or RpcTarget.AllBuffered || (target == RpcTarget.MasterClient && IsMasterClient);
        if (!Knows(viewId)) Warn($"\"{method}\": view {viewId} is not known to the room; the call runs here only.");
        else if (!(target == RpcTarget.MasterClient && IsMasterClient)) Batch(call);
        if (local) RemoteCallReceived?.Invoke(new RemoteCall(viewId, method, args.ToArray(), LocalPlayer.ActorNumber));
    }

    /// <summary>The pose of an object this device controls; sent at the send interval, the latest one only.</summary>
    public void SendTransform(int viewId, Vector3 position, Quaternion rotation)
    {
        if (_objects.TryGetValue(viewId, out var obj) && Controls(obj))
            _pendingTransforms[viewId] = (position, rotation);
    }

    internal bool Controls(NetworkObject obj) => Controls(obj.OwnerActorNumber);

    internal bool Controls(int ownerActor) => InRoom && (ownerActor == 0
        ? IsMasterClient
        : ownerActor == LocalPlayer.ActorNumber);

    internal Player? ControllerOf(int ownerActor) =>
        CurrentRoom?.GetPlayer(ownerActor == 0 ? CurrentRoom.MasterClientActorNumber : ownerActor);

    /// <summary>Whether the id names an object or a run-time view of the room.</summary>
    private bool Knows(int viewId) => _objects.ContainsKey(viewId) || _views.ContainsKey(viewId);

    private NetworkObject? Create(string templatePath, Vector3 position, Quaternion rotation, bool roomOwned)
    {
        if (!Templates.Contains(templatePath))
            throw new ArgumentException(
                $"No networked template \"{templatePath}\" is registered: add it to RoomsClient.Templates first.");
        if (!InRoom)
        {
            Warn($"{templatePath} not created: the client is in no room.");
            return null;
        }
        if (roomOwned && !IsMasterClient)
        {
            Warn($"{templatePath} not created: only the master client creates room objects.");
            return null;
        }
        var owner = roomOwned ? 0 : LocalPlayer.ActorNumber;
        var obj = new NetworkObject(this, NextViewId(owner), templatePath, owner, position, rotation);
        var w = Begin(MessageKind.Instantiate);
        w.Put(obj.ViewId);
        w.PutString(templatePath);
        w.PutVector3(position);
        w.PutQuaternion(rotation);
        Send(w);
        AddObject(obj);
        return obj;
    }

    private void AddObject(NetworkObject obj)
    {
        _objects[obj.ViewId] = obj;
        NoteViewIdInUse(obj.ViewId);
        ObjectCreated?.Invoke(obj);
    }

    // A new master client allocates room ids after the ones its predecessor used.
    private void NoteViewIdInUse(int viewId)
    {
        var block = ViewIds.BlockOf(viewId);
        var serial = viewId % ViewIds.PerActor;
        if (serial > _lastSerial.GetValueOrDefault(block)) _lastSerial[block] = serial;
    }

    private void RemoveObject(int viewId)
    {
        if (!_objects.Remove(viewId, out var obj)) return;
        _pendingTransforms.Remove(viewId);
        ObjectDestroyed?.Invoke(obj);
    }

    // The next unused id of a block, wrapping round past the block's end.
    private int NextViewId(int block)
    {
        var serial = _lastSerial.GetValueOrDefault(block);
        for (var tries = 1; tries < ViewIds.PerActor; tries++)
        {
            serial = serial % (ViewIds.PerActor - 1) + 1;
            var id = block * ViewIds.PerActor + serial;
            if (Knows(id)) continue;
            _lastSerial[block] = serial;
            return id;
        }
        throw new InvalidOperationException($"Every view id of block {block} is in use.");
    }

    // One call more for the next batch; a batch that would grow too big goes first.
    private void Batch(NetDataWriter call)
    {
        if (_batched > 0 && (_calls.Length + call.Length > WireLimits.CallBatchBytes || _batched == WireLimits.MaxCallsPerBatch)) SendCalls();
        if (_batched == 0)
        {
            _calls.Reset();
            _calls.PutKind(MessageKind.RemoteCalls);
            _calls.PutCount(0);
        }
        _calls.Put(call.Data, 0, call.Length);
        _batched++;
    }

    /// <summary>Sends the calls batched so far, at the call interval unless <paramref name="now"/>.</summary>
    private void FlushCalls(bool now)
    {
        if (_batched == 0 || (!now && Time - _lastCallSend < Settings.CallSendInterval)) return;
        SendCalls();
    }

    private void SendCalls()
    {
        _lastCallSend = Time;
        var end = _calls.Length;
        _calls.SetPosition(1);
        _calls.PutCount(_batched);
        _calls.SetPosition(end);
        _batched = 0;
        if (_server is null || _pendingDisconnect is not null) return;
        _server.Send(_calls, Channels.Reliable, DeliveryMethod.ReliableOrdered);
    }

    private void FlushTransforms()
    {
        if (_server is null || _pendingTransforms.Count == 0 || Time - _lastTransformSend < Settings.TransformSendInterval)
            return;
        _lastTransformSend = Time;
        var bytes = Math.Min(_server.GetMaxSinglePacketSize(DeliveryMethod.Sequenced), WireLimits.MaxTransformBatchBytes);
        var room = (bytes - 3) / WireLimits.TransformEntryBytes;
        var perBatch = Math.Min(WireLimits.MaxTransformsPerBatch, room);
        var entries = _pendingTransforms.ToList();
        _pendingTransforms.Clear();
        for (var start = 0; start < entries.Count; start += perBatch)
        {
            var end = Math.Min(start + perBatch, entries.Count);
            var w = Begin(MessageKind.Transforms);
            w.PutCount(end - start);
            for (var i = start; i < end; i++)
            {
                var (viewId, pose) = entries[i];
                w.Put(viewId);
                w.PutVector3(pose.Position);
                w.Put(RotationPacking.Pack(pose.Rotation));
            }
            _server.Send(w, Channels.Transforms, DeliveryMethod.Sequenced);
        }
    }
}
