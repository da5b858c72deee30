/*
 * Takes clients' requests to create, destroy, call and move networked objects, applies them to the
 * sender's ServerRoom and relays them to the other members. Each handler reads its message to the
 * end before it touches the room, so a malformed one changes nothing; only then come the checks of
 * room, rights and limits. Objects and buffered calls also form the room's history, which
 * SendHistory hands to a late joiner one entry at a time. Single calls are built in one shared
 * writer, so a message must be sent or copied before the next is built.
 */
using System.Buffers.Binary;
using LiteNetLib;
using LiteNetLib.Utils;
using Microsoft.Extensions.Logging;
using Velto.Online.Protocol;

namespace Velto.Server.Rooms;

// Networked objects, remote calls through them and their poses. The sender's actor number on every
// relayed call is the server's, and only an object's controller may move or destroy it.
public sealed partial class RoomsServer
{
    /// <summary>
    /// Reused by SingleRelay: its content lasts only until the next call of that method.
    /// </summary>
    private readonly NetDataWriter _single = new();
    /// <summary>
    /// The calls of the batch being handled, refilled by OnRemoteCalls. At counts from the first
    /// entry of the batch, not from the start of the message.
    /// </summary>
    private readonly List<(int ViewId, RpcTarget Target, int At, int Length)> _batch = new();

    /// <summary>
    /// The new object's owner comes from the block its view id lies in, not from a field of the
    /// message.
    /// </summary>
    private void OnInstantiate(ServerSession s, WireReader r)
    {
        var viewId = r.ReadInt("view id");
        var template = r.ReadString("template", WireLimits.MaxTemplatePathLength);
        var position = r.ReadVector3("position");
        var rotation = r.ReadQuaternion("rotation");
        r.ExpectEnd(MessageKind.Instantiate);
        if (!NameRules.IsClean(template, WireLimits.MaxTemplatePathLength))
            throw new MalformedMessageException("template: empty or with control characters");
        if (s.Room is not { } room)
        {
            Refuse(s, "Networked objects are made inside a room.");
            return;
        }
        var owner = ViewIds.BlockOf(viewId);
        // A player uses ids of their own actor's block; block 0 is open to the master client
        // alone. The first test that fails gives the reason, and null means the object may be
        // made.
        var problem = !(ViewIds.IsIn(viewId, s.Actor) || (ViewIds.IsIn(viewId, 0) && s.Actor == room.MasterActor))
                ? $"View id {viewId} is not yours to use."
            : room.Knows(viewId) ? $"View id {viewId} is in use."
            : room.ObjectCount >= _settings.MaxObjectsPerRoom ? "The room holds as many objects as it can."
            : null;
        if (problem is not null)
        {
            Refuse(s, problem);
            return;
        }
        var o = new ServerObject(viewId, template, owner, position, rotation);
        room.AddObject(o);
        // With history set, a joiner still in replay gets the object from the history instead of a
        // second time from here.
        SendToRoom(room, ObjectCreated(o), except: s, history: true);
    }

    private void OnDestroy(ServerSession s, WireReader r)
    {
        var viewId = r.ReadInt("view id");
        r.ExpectEnd(MessageKind.Destroy);
        // Gone already (its owner left a moment ago): nothing to do.
        if (s.Room?.Find(viewId) is not { } o) return;
        if (!s.Room.Controls(s, o))
        {
            Refuse(s, $"{o.TemplatePath} (view {viewId}) is not yours to destroy.");
            return;
        }
        s.Room.RemoveObject(viewId);
        SendToRoom(s.Room, ObjectDestroyed(viewId), except: s);
    }

    /// <summary>
    /// The method and arguments are passed on byte for byte as received; the server adds the view
    /// id and the sender's actor number.
    /// </summary>
    private void OnRemoteCall(ServerSession s, WireReader r)
    {
        var (viewId, target) = ReadCallShape(r, out var callStart);
        r.ExpectEnd(MessageKind.RemoteCall);
        // Taken before the view is looked up, so calls through vanished views count against the
        // limit too.
        if (!TakeCalls(s, 1)) return;
        // A call through an object or view that has just gone is dropped, as its copies are.
        if (s.Room is not { } room || !room.Knows(viewId)) return;
        var call = r.Slice(callStart);
        if (target == RpcTarget.MasterClient)
        {
            SendToMaster(s, room, viewId, call);
            return;
        }
        // A kept call reaches a joiner still being given the history in its turn, from there.
        SendToRoom(room, SingleRelay(viewId, s.Actor, call), except: s, history: Keeps(room, target));
        Keep(s, room, viewId, target, call);
    }

    // A client's calls of one frame: relayed together to the room, each kept or sent on as its target says.
    private void OnRemoteCalls(ServerSession s, WireReader r)
    {
        var count = r.ReadCount("calls", WireLimits.MaxCallsPerBatch);
        var first = r.Position;
        _batch.Clear();
        for (var i = 0; i < count; i++)
        {
            var (viewId, target) = ReadCallShape(r, out var callStart);
            // With a 4-byte view id and a 1-byte target ahead of each call, a first call of 12
            // bytes has At 5 and the second has At 5 + 12 + 5 = 22.
            _batch.Add((viewId, target, callStart - first, r.Position - callStart));
        }
        r.ExpectEnd(MessageKind.RemoteCalls);
        // The batch is charged as a whole: over the limit, none of its calls is relayed or kept.
        if (!TakeCalls(s, count) || s.Room is not { } room) return;
        var calls = r.Slice(first);
        if (AnyReplaying(room))
        {
            // A joiner being given the history takes each kept call in its turn: the calls go one by one.
            foreach (var (viewId, target, at, length) in _batch)
            {
                if (!room.Knows(viewId)) continue;
                var call = calls.Slice(at, length);
                if (target == RpcTarget.MasterClient) SendToMaster(s, room, viewId, call);
                else
                {
                    SendToRoom(room, SingleRelay(viewId, s.Actor, call), except: s, history: Keeps(room, target));
                    Keep(s, room, viewId, target, call);
                }
            }
            return;
        }
        var w = Begin(MessageKind.RemoteCallsRelay);
        w.Put(s.Actor);
        var countAt = w.Length;
        // Holds the place of the count, known only after the filtering below. Overwriting it later
        // needs PutCount to take the same width for 0 as for the final number.
        w.PutCount(0);
        var relayed = 0;
        foreach (var (viewId, target, at, length) in _batch)
        {
            // Of five calls, one through a vanished view and one for the master client, three are
            // relayed here.
            if (!room.Knows(viewId) || target == RpcTarget.MasterClient) continue;
            w.Put(viewId);
            w.Put(calls.Slice(at, length));
            relayed++;
        }
        if (relayed > 0)
        {
            var end = w.Length;
            w.SetPosition(countAt);
            w.PutCount(relayed);
            // Back to the end, since the writer's position is also its length; left at the count,
            // the message would be cut off there.
            w.SetPosition(end);
            SendToRoom(room, w, except: s);
        }
        // Calls for the master client go out after the relayed batch, even where they stood before
        // other calls in it.
        foreach (var (viewId, target, at, length) in _batch)
        {
            if (!room.Knows(viewId)) continue;
            var call = calls.Slice(at, length);
            if (target == RpcTarget.MasterClient) SendToMaster(s, room, viewId, call);
            else Keep(s, room, viewId, target, call);
        }
    }

    // View id and target, then the method and arguments checked for shape; the call's bytes start at callStart.
    private static (int ViewId, RpcTarget Target) ReadCallShape(WireReader r, out int callStart)
    {
        var viewId = r.ReadInt("view id");
        var target = (RpcTarget)r.ReadByte("target");
        // The cast accepts any byte, so an undefined target has to be caught here.
        if (!Enum.IsDefined(target)) throw new MalformedMessageException($"target: {(byte)target} is no call target");
        callStart = r.Position;
        r.ReadString("method", WireLimits.MaxNameLength);
        var count = r.ReadCount("arguments", WireLimits.MaxCallArguments);
        // The values are read only to prove they are well formed, since the raw bytes go on to
        // other clients.
        for (var i = 0; i < count; i++) r.ReadValue("argument");
        return (viewId, target);
    }

    /// <summary>
    /// No limiter means no limit. On false the session has been dropped, so the caller must stop.
    /// </summary>
    private bool TakeCalls(ServerSession s, int count)
    {
        if (s.CallLimiter is null || s.CallLimiter.TryTake(Now, count)) return true;
        Drop(s, $"more than {_settings.MaxCallsPerSecond} remote calls a second");
        return false;
    }

    /// <summary>
    /// A master client calling itself gets nothing back.
    /// </summary>
    private void SendToMaster(ServerSession s, ServerRoom room, int viewId, ReadOnlySpan<byte> call)
    {
        if (room.MasterActor != s.Actor) Send(room.Member(room.MasterActor), SingleRelay(viewId, s.Actor, call));
    }

    /// <summary>
    /// The target is left out of the message. The returned writer is the shared one.
    /// </summary>
    private NetDataWriter SingleRelay(int viewId, int sender, ReadOnlySpan<byte> call)
    {
        var w = _single;
        w.Reset();
        w.PutKind(MessageKind.RemoteCallRelay);
        w.Put(viewId);
        w.Put(sender);
        w.Put(call);
        return w;
    }

    // A buffered call is kept for later joiners; a closed room takes none, so it keeps none.
    private static bool Keeps(ServerRoom room, RpcTarget target) => IsKept(target) && room.IsOpen;

    /// <summary>
    /// Looks at the target alone; Keep needs that to count the calls a closed room turns away.
    /// </summary>
    private static bool IsKept(RpcTarget target) => target is RpcTarget.AllBuffered or RpcTarget.OthersBuffered or RpcTarget.AllBufferedToggle;

    private void Keep(ServerSession s, ServerRoom room, int viewId, RpcTarget target, ReadOnlySpan<byte> call)
    {
        if (!IsKept(target)) return;
        if (!room.IsOpen)
        {
            room.FoldedCalls++;
            return;
        }
        // CopyData is needed because the shared writer is overwritten by the next call. Only
        // AllBufferedToggle asks for folding, and a true result means older calls made way.
        if (room.Buffer(viewId, SingleRelay(viewId, s.Actor, call).CopyData(), s.Actor, _settings.MaxBufferedCallsPerRoom,
                _settings.MaxBufferedCallBytesPerRoom, fold: target == RpcTarget.AllBufferedToggle))
            _log.LogDebug("Room {Room} keeps as many buffered calls as it may; dropped the oldest of its longest stream", room.Name);
    }

    /// <summary>
    /// ReplayAt turns null once the last history entry has been handed to the joiner.
    /// </summary>
    private static bool AnyReplaying(ServerRoom room)
    {
        foreach (var m in room.Members)
            if (m.ReplayAt is not null) return true;
        return false;
    }

    /// <summary>
    /// The first pass only checks the shape; the second works on the raw entries, so accepted ones
    /// are relayed without being encoded again.
    /// </summary>
    private void OnTransforms(ServerSession s, WireReader r)
    {
        var count = r.ReadCount("transforms", WireLimits.MaxTransformsPerBatch);
        var start = r.Position;
        for (var i = 0; i < count; i++)
        {
            r.ReadInt("view id");
            r.ReadVector3("position");
            r.ReadUInt("rotation");
        }
        r.ExpectEnd(MessageKind.Transforms);
        if (s.Room is not { } room) return;
        var entries = r.Slice(start);
        var w = Begin(MessageKind.TransformsRelay);
        var countAt = w.Length;
        w.PutCount(0);
        var kept = 0;
        for (var i = 0; i < count; i++)
        {
            // An entry is the id at 0, position at 4, 8 and 12, and packed rotation at 16: 20
            // bytes, which TransformEntryBytes must match.
            var entry = entries.Slice(i * WireLimits.TransformEntryBytes, WireLimits.TransformEntryBytes);
            var viewId = BinaryPrimitives.ReadInt32LittleEndian(entry);
            // Only the controller moves an object; anyone else's poses for it are left out.
            if (room.Find(viewId) is not { } o || !room.Controls(s, o)) continue;
            // Stored so that a later joiner is given the object where it is now, not where it was
            // made.
            o.Position = new(BinaryPrimitives.ReadSingleLittleEndian(entry[4..]),
                BinaryPrimitives.ReadSingleLittleEndian(entry[8..]), BinaryPrimitives.ReadSingleLittleEndian(entry[12..]));
            o.Rotation = RotationPacking.Unpack(BinaryPrimitives.ReadUInt32LittleEndian(entry[16..]));
            w.Put(entry);
            kept++;
        }
        if (kept == 0) return;
        var end = w.Length;
        w.SetPosition(countAt);
        w.PutCount(kept);
        w.SetPosition(end);
        // Sequenced packets may be lost and cannot be split, so a member whose packet limit is
        // below this batch goes without it; later poses make up for that.
        foreach (var m in room.Members)
            if (m != s && w.Length <= m.Peer.GetMaxSinglePacketSize(DeliveryMethod.Sequenced))
                m.Peer.Send(w, Channels.Transforms, DeliveryMethod.Sequenced);
        _sent = true;
    }

    /// <summary>
    /// Writes the pose the object has at the time of the call, both for a new object and for a
    /// replayed one.
    /// </summary>
    private NetDataWriter ObjectCreated(ServerObject o)
    {
        var w = Begin(MessageKind.ObjectCreated);
        w.Put(o.ViewId);
        w.PutString(o.TemplatePath);
        w.PutVector3(o.Position);
        w.PutQuaternion(o.Rotation);
        return w;
    }

    private NetDataWriter ObjectDestroyed(int viewId)
    {
        var w = Begin(MessageKind.ObjectDestroyed);
        w.Put(viewId);
        return w;
    }

    /// <summary>
    /// ContinueReplays calls this entry by entry. An entry without a call holds just a view id, and
    /// its message is built from the room's present state.
    /// </summary>
    private void SendHistory(ServerSession s, ServerRoom room, HistoryEntry entry)
    {
        // A kept call goes as it was kept, without a copy through the writer.
        if (entry.Call is not null) Send(s, (ReadOnlySpan<byte>)entry.Call);
        // Ids are unique across objects and views, so an entry without a call is one or the other.
        else Send(s, room.Find(entry.ViewId) is { } o ? ObjectCreated(o) : ViewMessage(MessageKind.ViewAdded, entry.ViewId));
    }
}
