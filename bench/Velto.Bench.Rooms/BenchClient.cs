using System.Numerics;
using LiteNetLib;
using LiteNetLib.Utils;
using Velto.Online.Protocol;
using Velto.Online.Security;

namespace Velto.Bench.Rooms;

/// <summary>
/// One player of the load, speaking the rooms protocol directly on a LiteNetLib manager in manual
/// mode, so a few threads can drive hundreds of them. Only its driver thread touches it.
/// </summary>
public sealed class BenchClient
{
    public const string Ship = "VeltoPrefabs/VeltoPlayer";
    private readonly EventBasedNetListener _listener = new();
    private readonly NetManager _net;
    private readonly NetDataWriter _w = new();
    private readonly LoadRecord? _record;
    private readonly SortedSet<int> _roomActors = new();
    private NetPeer? _peer;
    private double _lastUpdate;
    private int _transformSeq, _callSeq, _maxPlayers;
    private bool _moved;

    /// <param name="authenticate">Speak the secure packet layer, as a rooms server with authentication wants.</param>
    public BenchClient(int index, int room, bool echo, LoadRecord? record, bool authenticate)
    {
        Index = index;
        Room = room;
        Echo = echo;
        _record = record;
        // A rooms server takes a player with a token only; an echo floor, which opens none, is spoken to without one.
        var security = authenticate ? SecurePacketLayer.ForClient(token: echo ? null : BenchTokens.Guest(index)) : null;
        _net = new NetManager(_listener, security)
        {
            ChannelsCount = Channels.Count, AutoRecycle = true, DisconnectTimeout = 10_000,
        };
        security?.Attach(_net);
        _listener.NetworkReceiveEvent += OnReceive;
    }

    public int Index { get; }
    public int Room { get; }
    public bool Echo { get; }
    public int Actor { get; private set; }
    public bool Connected => _peer?.ConnectionState == ConnectionState.Connected;
    public bool Joined => Actor > 0;

    /// <summary>The server's welcome has arrived.</summary>
    public bool Welcomed { get; private set; }

    /// <summary>A join was refused; the churn tries another room.</summary>
    public bool JoinFailed { get; set; }

    /// <summary>The room's actors as this player was told them, itself included.</summary>
    public IReadOnlyCollection<int> RoomActors => _roomActors;
    public int ViewId => (Echo ? 1 : Actor) * ViewIds.PerActor + 1;
    public double NextTransform { get; set; }
    public double NextCall { get; set; }
    public int TransformsSent => _transformSeq;
    public int CallsSent => _callSeq;

    public void Connect(int port)
    {
        _net.StartInManualMode(0);
        Open("127.0.0.1", port);
    }

    private void Open(string host, int port)
    {
        _w.Reset();
        new ConnectRequest(WireLimits.ProtocolVersion, "velto", "1", "").Write(_w);
        _peer = _net.Connect(host, port, _w);
    }

    /// <summary>Receives, delivers and sends what is due; the driver calls it in a loop.</summary>
    public void Update(double now)
    {
        _net.ManualUpdate((float)(now - _lastUpdate));
        _lastUpdate = now;
        _net.PollEvents();
    }

    public void Leave() => Send(Begin(MessageKind.LeaveRoom));

    /// <summary>Says goodbye, or (<paramref name="silently"/>) just stops, leaving the server to its timeout.</summary>
    public void Quit(bool silently)
    {
        _net.Stop(sendDisconnectMessages: !silently);
    }

    /// <summary>The room last asked for; cleared when the room is left.</summary>
    public string? RoomName { get; private set; }

    public void JoinOrCreate(string name, int maxPlayers)
    {
        RoomName = name;
        _maxPlayers = maxPlayers;
        JoinFailed = false;
        var w = Begin(MessageKind.JoinOrCreateRoom);
        w.PutString(name);
        w.Put((byte)maxPlayers);
        w.Put(true);
        w.Put(true);
        w.Put((byte)Online.Rooms.RoomKind.Quick);
        Send(w);
    }

    public void CreateShip()
    {
        var w = Begin(MessageKind.Instantiate);
        w.Put(ViewId);
        w.PutString(Ship);
        w.PutVector3(Vector3.Zero);
        w.PutQuaternion(Quaternion.Identity);
        Send(w);
    }

    /// <summary>One pose; its sequence number rides in the x coordinate, which a float holds exactly.</summary>
    public void SendTransform(double now)
    {
        var seq = _transformSeq++;
        _record!.TransformSent(Index, seq, now);
        var w = Begin(MessageKind.Transforms);
        w.PutCount(1);
        w.Put(ViewId);
        w.PutVector3(new Vector3(seq, 1, 2));
        w.Put(RotationPacking.Pack(Quaternion.Identity));
        _peer!.Send(w, Channels.Transforms, DeliveryMethod.Sequenced);
    }

    public void SendBufferedCall(double now)
    {
        var seq = _callSeq++;
        _record!.CallSent(Index, seq, now);
        var w = Begin(MessageKind.RemoteCall);
        w.Put(ViewId);
        w.Put((byte)RpcTarget.AllBuffered);
        w.PutString("rpcping");
        w.PutCount(1);
        w.PutValue(seq);
        Send(w);
    }

    public void Stop() => _net.Stop();

    private NetDataWriter Begin(MessageKind kind)
    {
        _w.Reset();
        _w.PutKind(kind);
        return _w;
    }

    private void Send(NetDataWriter w) => _peer!.Send(w, Channels.Reliable, DeliveryMethod.ReliableOrdered);

    private void OnReceive(NetPeer peer, NetPacketReader reader, byte channel, DeliveryMethod method)
    {
        var now = LoadRecord.Now;
        var r = new WireReader(reader);
        switch ((MessageKind)r.ReadByte("kind"))
        {
            case MessageKind.Welcome:
                Welcomed = true;
                // Moved to the node of a cluster that hosts the room: the join is asked again there.
                if (_moved) JoinOrCreate(RoomName!, _maxPlayers);
                _moved = false;
                break;
            case MessageKind.Redirect:
                r.ReadString("room", WireLimits.MaxStringValueLength);
                var host = r.ReadString("host", WireLimits.MaxStringValueLength);
                var port = r.ReadInt("port");
                _peer?.Disconnect();
                _moved = true;
                Open(host, port);
                break;
            case MessageKind.JoinedRoom:
                r.ReadString("room", 64);
                r.ReadByte("max");
                r.ReadBool("open");
                r.ReadBool("visible");
                Actor = r.ReadInt("actor");
                _roomActors.Clear();
                _roomActors.Add(Actor);
                break;
            case MessageKind.JoinFailed:
                JoinFailed = true;
                break;
            case MessageKind.PlayerInfo or MessageKind.PlayerEntered:
                _roomActors.Add(r.ReadInt("actor"));
                break;
            case MessageKind.PlayerLeft:
                _roomActors.Remove(r.ReadInt("actor"));
                break;
            case MessageKind.LeftRoom:
                Actor = 0;
                RoomName = null;
                _roomActors.Clear();
                break;
            case MessageKind.TransformsRelay or MessageKind.Transforms:
                r.ReadCount("count", 64);
                var viewId = r.ReadInt("view");
                var seq = (int)r.ReadVector3("position").X;
                _record!.TransformReceived(Index, SenderOf(viewId), seq, now);
                break;
            case MessageKind.RemoteCallRelay:
                var callView = r.ReadInt("view");
                r.ReadInt("sender");
                ReceiveCall(r, SenderOf(callView), now);
                break;
            case MessageKind.RemoteCall:
                r.ReadInt("view");
                r.ReadByte("target");
                ReceiveCall(r, Index, now);
                break;
        }
    }

    private void ReceiveCall(WireReader r, int sender, double now)
    {
        r.ReadString("method", 64);
        r.ReadCount("args", 16);
        _record!.CallReceived(Index, sender, (int)r.ReadValue("seq"), now);
    }

    // Players of a room join in turn, so actor n of room k is client k × size + n − 1.
    private int SenderOf(int viewId) => Echo ? Index : Index - (Actor - 1) + (ViewIds.BlockOf(viewId) - 1);
}
