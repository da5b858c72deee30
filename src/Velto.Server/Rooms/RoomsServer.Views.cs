using LiteNetLib.Utils;
using Velto.Online.Protocol;

namespace Velto.Server.Rooms;

// Views added to scene objects at run time. Every device builds the scene object itself; the room
// records the view's id and owner, announces it to the others (and to late joiners, in history order)
// so calls on it are relayed and kept, and forgets it with its kept calls when it is removed.
public sealed partial class RoomsServer
{
    private void OnRegisterView(ServerSession s, WireReader r)
    {
        var viewId = r.ReadInt("view id");
        r.ExpectEnd(MessageKind.RegisterView);
        if (s.Room is not { } room)
        {
            Refuse(s, "Views are registered inside a room.");
            return;
        }
        // Another player's range is never ours, whoever is master: no honest client sends that.
        if (!ViewIds.IsIn(viewId, s.Actor) && !ViewIds.IsIn(viewId, 0))
        {
            Drop(s, $"registered view id {viewId}, outside its own range");
            return;
        }
        var owner = ViewIds.BlockOf(viewId);
        // The master may have changed a moment ago, so a room view of a non-master is only refused.
        var problem = !room.Controls(s, owner) ? $"Only the master client registers room view {viewId}."
            : room.Knows(viewId) ? $"View id {viewId} is in use."
            : room.ViewCount >= _settings.MaxViewsPerRoom ? "The room holds as many views as it can."
            : null;
        if (problem is not null)
        {
            Refuse(s, problem);
            return;
        }
        room.AddView(viewId, owner);
        SendToRoom(room, ViewMessage(MessageKind.ViewAdded, viewId), except: s, history: true);
    }

    private void OnRemoveView(ServerSession s, WireReader r)
    {
        var viewId = r.ReadInt("view id");
        r.ExpectEnd(MessageKind.RemoveView);
        // Gone already (its owner left a moment ago): nothing to do.
        if (s.Room?.ViewOwner(viewId) is not { } owner) return;
        if (!s.Room.Controls(s, owner))
        {
            Refuse(s, $"View {viewId} is not yours to remove.");
            return;
        }
        RemoveView(s.Room, viewId, except: s);
    }

    private void RemoveView(ServerRoom room, int viewId, ServerSession except)
    {
        room.RemoveView(viewId);
        SendToRoom(room, ViewMessage(MessageKind.ViewRemoved, viewId), except);
    }

    private NetDataWriter ViewMessage(MessageKind kind, int viewId)
    {
        var w = Begin(kind);
        w.Put(viewId);
        return w;
    }
}
