using Velto.Online.Protocol;

namespace Velto.Online.Rooms;

// Views added at run time to scene objects that every device builds itself. The owner allocates an
// id, registers it (the room announces it to the others, and to later joiners before any call on it)
// and tells the others which scene object carries it through a buffered call on a view they know.
public sealed partial class RoomsClient
{
    private readonly Dictionary<int, RuntimeView> _views = new();

    /// <summary>A run-time view is now known here (registered by this device or announced by the room).</summary>
    public event Action<RuntimeView>? ViewAdded;

    /// <summary>A run-time view is gone here: removed by its controller, its owner left, or this device left the room.</summary>
    public event Action<RuntimeView>? ViewRemoved;

    public IReadOnlyCollection<RuntimeView> Views => _views.Values;

    public RuntimeView? FindView(int viewId) => _views.GetValueOrDefault(viewId);

    /// <summary>Master client only: a room view id, for a view that stays when its maker leaves; 0 (with a warning) elsewhere.</summary>
    public int AllocateRoomViewId()
    {
        if (IsMasterClient) return NextViewId(0);
        Warn("No room view id allocated: only the master client registers room views.");
        return 0;
    }

    /// <summary>
    /// Makes a view id this device allocated known to the room, so calls on it reach the others and
    /// buffered ones are kept for later joiners. An id of another player's range is an error; outside
    /// a room, a room id while not master, or an id in use gives null with a warning.
    /// </summary>
    public RuntimeView? RegisterView(int viewId)
    {
        if (!InRoom)
        {
            Warn($"View {viewId} not registered: the client is in no room.");
            return null;
        }
        var owner = ViewIds.BlockOf(viewId);
        if (!ViewIds.IsIn(viewId, LocalPlayer.ActorNumber) && !ViewIds.IsIn(viewId, 0))
            throw new ArgumentException($"View id {viewId} is not this player's to use: allocate it with AllocateViewId.");
        if (!Controls(owner))
        {
            Warn($"View {viewId} not registered: only the master client registers room views.");
            return null;
        }
        if (Knows(viewId))
        {
            Warn($"View {viewId} not registered: the id is in use.");
            return null;
        }
        var view = new RuntimeView(this, viewId, owner);
        var w = Begin(MessageKind.RegisterView);
        w.Put(viewId);
        Send(w);
        AddView(view);
        return view;
    }

    /// <summary>Removes the view on every device, with the calls the room kept for it: its owner may, and the master client for room views.</summary>
    public void RemoveView(RuntimeView view)
    {
        if (!_views.ContainsKey(view.ViewId)) return;
        if (!view.IsMine)
        {
            Warn($"{view} is not this device's to remove.");
            return;
        }
        var w = Begin(MessageKind.RemoveView);
        w.Put(view.ViewId);
        Send(w);
        ForgetView(view.ViewId);
    }

    private void AddView(RuntimeView view)
    {
        _views[view.ViewId] = view;
        NoteViewIdInUse(view.ViewId);
        ViewAdded?.Invoke(view);
    }

    private void ForgetView(int viewId)
    {
        if (_views.Remove(viewId, out var view)) ViewRemoved?.Invoke(view);
    }
}
