namespace Velto.Bench.Rooms;

/// <summary>One server of a load run and the clients that load it.</summary>
/// <param name="Name">As the report names it.</param>
/// <param name="Kind">What <see cref="ChildServer.Serve"/> starts.</param>
/// <param name="Echo">An echo floor rather than the rooms server.</param>
/// <param name="Sealed">Its datagrams go through the secure packet layer.</param>
/// <param name="HellosPerSecond">Hellos from addresses that never prove themselves sent at it all the while, each under a key of its own.</param>
/// <param name="Nodes">Above 1, a cluster of that many nodes on PostgreSQL, each room's players coming in through one node.</param>
public sealed record LoadTarget(string Name, string Kind, bool Echo, bool Sealed, int HellosPerSecond = 0, int Nodes = 1)
{
    public static LoadTarget ClusterRooms(int nodes) => new($"rooms over a cluster of {nodes} nodes", "cluster", false, true, Nodes: nodes);

    public static LoadTarget FloodedRooms(int hellos) => new($"rooms server under {hellos:N0} hellos a second", "rooms", false, true, hellos);

    public static readonly LoadTarget BareEcho = new("bare LiteNetLib echo", "echo", true, false);
    public static readonly LoadTarget SealedEcho = new("sealed LiteNetLib echo", "echo-sealed", true, true);
    public static readonly LoadTarget Rooms = new("rooms server, authenticated", "rooms", false, true);
    public static readonly LoadTarget OpenRooms = new("rooms server, unauthenticated", "rooms-open", false, false);
}
