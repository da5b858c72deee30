/*
 * Listens to the rooms service while enabled and asks for a connection once, in OnStart; success
 * comes back through OnConnectedToMaster, which only logs the region and starts no further step.
 */
using Velto.Engine.Scene;
using Velto.Game.platform;
using Velto.Online.Rooms;

namespace Velto.Game.multiplayer;

/// <summary>Connects to the rooms service when its scene starts; nothing more.</summary>
public sealed class networkcontroller : Behaviour, IRoomsListener
{
    protected override void OnEnable() => this.Rooms().AddListener(this);

    protected override void OnDisable() => this.Rooms().RemoveListener(this);

    protected override void OnStart() => this.Rooms().Connect();

    public void OnConnectedToMaster() => Log.Info("OnConnectedToMaster: connected in region " + this.Rooms().Region);
}
