using System.Numerics;
using Velto.Engine.Scene;
using Velto.Online.Protocol;
using Velto.Online.Rooms;

namespace Velto.Game.platform;

// The room's networked objects as copies in the active scene, the calls through their views and
// their poses.
public sealed partial class RoomsService
{
    private readonly Dictionary<int, NetworkView> _views = new();
    private readonly RemoteCallDispatcher _calls;

    /// <summary>The networked templates the game can make copies of; the game fills it at start.</summary>
    public NetworkTemplateRegistry Templates { get; }

    /// <summary>
    /// Makes a copy of the template owned by the local player in every player's scene; here at once.
    /// Null outside a room; an unregistered path is logged as an error and sent nowhere.
    /// </summary>
    public NetworkView? Instantiate(string templatePath, Vector3 position, Quaternion rotation) =>
        Create(templatePath, position, rotation, roomOwned: false);

    /// <summary>Master client only: a copy owned by the room, which stays when its maker leaves.</summary>
    public NetworkView? InstantiateRoomObject(string templatePath, Vector3 position, Quaternion rotation) =>
        Create(templatePath, position, rotation, roomOwned: true);

    /// <summary>
    /// Destroys a networked copy on every device (its owner may, and the master client for a room
    /// object). Any other view loses its object here; a registered one of this device leaves the room.
    /// </summary>
    public void Destroy(NetworkView view)
    {
        if (view.Networked is { } networked) _client.Destroy(networked);
        else view.Object.Destroy();
    }

    /// <summary>The view with this id in the active scene, or null.</summary>
    public NetworkView? Find(int viewId) => _views.GetValueOrDefault(viewId);

    /// <summary>
    /// Makes a view added at run time known to the room under a new id of this player (or of the room,
    /// on the master client), so its calls reach the other devices and the buffered ones later joiners.
    /// The others attach their own scene object to the id (see <see cref="Attach"/>) once they learn it,
    /// in a call through a view they know. False, with a warning, outside a room.
    /// </summary>
    public bool Register(NetworkView view, bool roomView = false)
    {
        if (view.IsNetworked)
        {
            _game.Log.Warning($"\"{view.Name}\" is view {view.ViewId} of the room already.");
            return false;
        }
        var id = roomView ? _client.AllocateRoomViewId() : _client.AllocateViewId();
        if (id == 0 || _client.RegisterView(id) is not { } runtime) return false;
        view.BindRuntime(this, runtime);
        _views[id] = view;
        return true;
    }

    /// <summary>
    /// Puts this device's scene object behind a view another device registered: calls through that id
    /// run on its behaviours here. Null, with a warning, while the room does not know the id.
    /// </summary>
    public NetworkView? Attach(SceneObject obj, int viewId)
    {
        if (_client.FindView(viewId) is not { } runtime)
        {
            _game.Log.Warning($"View {viewId} is not known to the room; \"{obj.Name}\" stays this device's alone.");
            return null;
        }
        var view = obj.GetComponent<NetworkView>() ?? obj.AddComponent<NetworkView>();
        if (view.Runtime == runtime) return view;
        if (view.IsNetworked)
        {
            _game.Log.Warning($"\"{obj.Name}\" is view {view.ViewId} of the room already; it is not attached to view {viewId}.");
            return null;
        }
        view.BindRuntime(this, runtime);
        _views[viewId] = view;
        return view;
    }

    /// <summary>A view left the scene. A copy or registered view this device controls leaves the room with it.</summary>
    internal void Forget(NetworkView view)
    {
        if (!_views.TryGetValue(view.ViewId, out var known) || known != view) return;
        _views.Remove(view.ViewId);
        if (view.Networked is { IsMine: true } networked) _client.Destroy(networked);
        else if (view.Runtime is { IsMine: true } runtime) _client.RemoveView(runtime);
    }

    internal void Rpc(NetworkView view, string method, RpcTarget target, object[] args)
    {
        if (!view.IsNetworked)
        {
            // Nobody else has a copy of this device's own view.
            if (target is not (RpcTarget.Others or RpcTarget.OthersBuffered))
                _calls.Dispatch(view, new RemoteCall(view.ViewId, method, args, LocalPlayer.ActorNumber));
            return;
        }
        try
        {
            _client.Rpc(view.ViewId, method, target, args);
        }
        catch (ArgumentException e)
        {
            _game.Log.Error($"\"{method}\" through \"{view.Name}\" not sent: {e.Message}");
        }
    }

    private NetworkView? Create(string templatePath, Vector3 position, Quaternion rotation, bool roomOwned)
    {
        if (!Templates.Contains(templatePath))
        {
            _game.Log.Error($"No networked template \"{templatePath}\" is registered; add its builder to the rooms service's Templates. Nothing was created.");
            return null;
        }
        var networked = roomOwned
            ? _client.InstantiateRoomObject(templatePath, position, rotation)
            : _client.Instantiate(templatePath, position, rotation);
        return networked is null ? null : Find(networked.ViewId);
    }

    private void OnObjectCreated(NetworkObject networked)
    {
        if (_game.ActiveScene is not { } scene)
        {
            _game.Log.Warning($"{networked} came with no scene loaded; it is left out here.");
            return;
        }
        var copy = CopyAsleep(scene, Templates.Template(networked.TemplatePath), networked.Pose.TargetPosition, networked.Pose.TargetRotation);
        var root = copy.GetComponent<NetworkView>() ?? copy.AddComponent<NetworkView>();
        var views = new List<NetworkView>();
        copy.GetComponentsInChildren(views, includeInactive: true);
        var receivers = views.Select(v => v.Object).Distinct().ToList();
        foreach (var v in views) v.BindNetworked(this, networked, receivers);
        _views[networked.ViewId] = root;
        // Every behaviour of the copy wakes knowing its view.
        copy.SetActive(true);
    }

    private void OnObjectDestroyed(NetworkObject networked)
    {
        if (_views.Remove(networked.ViewId, out var view)) view.Object.Destroy();
    }

    // The scene object stays: it belongs to the scene, and its view to this device alone again.
    private void OnViewRemoved(RuntimeView runtime)
    {
        if (!_views.TryGetValue(runtime.ViewId, out var view) || view.Runtime != runtime) return;
        _views.Remove(runtime.ViewId);
        view.BindRuntime(this, null);
    }

    private void OnRemoteCall(RemoteCall call)
    {
        if (_views.TryGetValue(call.ViewId, out var view)) _calls.Dispatch(view, call);
        else _game.Log.Warning($"\"{call.Method}\" from player {call.SenderActorNumber} reached view {call.ViewId}, which has no copy in this scene.");
    }

    private void SendOwnPoses()
    {
        foreach (var view in _views.Values)
        {
            if (view.Networked is not { IsMine: true } networked || !view.SyncTransform || !view.IsAlive) continue;
            view.FollowControl(mine: true);
            var t = view.Transform;
            if (t.Version == view.SentVersion) continue;
            view.SentVersion = t.Version;
            _client.SendTransform(networked.ViewId, t.Position, t.Rotation);
        }
    }

    private void FollowRemotePoses()
    {
        foreach (var view in _views.Values)
        {
            if (view.Networked is not { IsMine: false } networked || !view.SyncTransform || !view.IsAlive) continue;
            view.FollowControl(mine: false);
            var (position, rotation) = networked.SamplePose();
            var t = view.Transform;
            if (t.Position != position) t.Position = position;
            if (t.Rotation != rotation) t.Rotation = rotation;
        }
    }

    // A copy whose behaviours have not woken yet, so that their views can be bound first.
    private static SceneObject CopyAsleep(Scene scene, SceneObject template, Vector3 position, Quaternion rotation)
    {
        var wasActive = template.ActiveSelf;
        template.SetActive(false);
        try
        {
            return scene.Instantiate(template, position, rotation);
        }
        finally
        {
            template.SetActive(wasActive);
        }
    }
}
