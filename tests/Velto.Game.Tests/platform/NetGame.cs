using Velto.Engine.Scene;
using Velto.Engine.Tests;
using Velto.Game.platform;

namespace Velto.Game.Tests.platform;

/// <summary>One player's game of a networked test: its own test game and rooms service.</summary>
public sealed class NetGame(TestGame t, RoomsService rooms) : IDisposable
{
    public TestGame T { get; } = t;
    public RoomsService Rooms { get; } = rooms;
    public Scene Scene => T.Scene;

    /// <summary>The probe of the scene in play.</summary>
    public RoomsProbe Probe => Scene.FindFirst<RoomsProbe>()!;

    /// <summary>Every view on an active object of this game's scene.</summary>
    public List<NetworkView> Views => Scene.FindAll<NetworkView>();

    /// <summary>The first view with that id in this game's scene: the root of its copy.</summary>
    public NetworkView? Copy(int viewId) => Views.Find(v => v.ViewId == viewId);

    /// <summary>What the call log on the root of a copy wrote down.</summary>
    public List<string> CallsOn(int viewId) => Copy(viewId)!.GetComponent<CallLog>()!.Calls;

    public void Dispose() => T.Dispose();
}
