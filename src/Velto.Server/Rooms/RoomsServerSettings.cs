namespace Velto.Server.Rooms;

/// <summary>How the rooms server listens and what it allows.</summary>
public sealed record RoomsServerSettings
{
    /// <summary>UDP port; 0 takes any free one (see <see cref="RoomsServer.Port"/>).</summary>
    public int Port { get; init; } = 5055;

    /// <summary>Where it listens: loopback unless told otherwise ("*" for every interface, see <see cref="Net.UdpAddress"/>).</summary>
    public string Address { get; init; } = Net.UdpAddress.Loopback;

    /// <summary>The application id clients must give; it names the game, it does not authenticate.</summary>
    public string AppId { get; init; } = "velto";

    public string AppVersion { get; init; } = "1";

    /// <summary>The region this server reports to its clients.</summary>
    public string Region { get; init; } = "local";

    public int MaxConnections { get; init; } = 5000;
    public int MaxRooms { get; init; } = 2000;
    public int MaxObjectsPerRoom { get; init; } = 5000;

    /// <summary>Views added to scene objects at run time that one room keeps.</summary>
    public int MaxViewsPerRoom { get; init; } = 5000;

    /// <summary>Calls kept for late joiners per room; past it the oldest calls go. A closed room, which takes no joiners, keeps none.</summary>
    public int MaxBufferedCallsPerRoom { get; init; } = 20_000;

    /// <summary>Bytes of kept calls per room (each call counted with what its entry holds); past it the oldest calls go.</summary>
    public long MaxBufferedCallBytesPerRoom { get; init; } = 4L * 1024 * 1024;

    /// <summary>Messages a connection may send each second, on average and in a burst.</summary>
    public int MaxMessagesPerSecond { get; init; } = 240;
    public int MessageBurst { get; init; } = 480;

    /// <summary>
    /// Remote calls a connection may make each second, on average and in a burst. A client sends the calls of
    /// a frame in one message, so the master client of a full match (14 enemies' beams each frame at 60
    /// frames a second, 840 calls) stays well inside both limits; a flood of calls or of messages does not.
    /// </summary>
    public int MaxCallsPerSecond { get; init; } = 2400;
    public int CallBurst { get; init; } = 7200;

    /// <summary>Messages all connections of one IP address may send each second, on average and in a burst.</summary>
    public int MaxMessagesPerSecondPerAddress { get; init; } = 1000;
    public int AddressBurst { get; init; } = 2000;

    /// <summary>Messages all players of one room may send each second, on average and in a burst.</summary>
    public int MaxMessagesPerSecondPerRoom { get; init; } = 2000;
    public int RoomBurst { get; init; } = 4000;

    /// <summary>Connections one IP address may hold: enough for a household or a LAN party behind one router.</summary>
    public int MaxConnectionsPerAddress { get; init; } = 8;

    /// <summary>
    /// Reliable packets waiting to go to one connection; a connection that lets more pile up does not
    /// keep up and is dropped. A late joiner's history is given to it no faster than it takes it.
    /// </summary>
    public int MaxQueuedPacketsPerConnection { get; init; } = 512;

    /// <summary>
    /// Seconds a connection may leave everything it was sent unacknowledged before it is dropped; a live one,
    /// however lossy, acknowledges something within a few.
    /// </summary>
    public double MaxUnacknowledgedSeconds { get; init; } = 10;

    /// <summary>Fragments of one reliable message; 8 KiB messages need 9 at the smallest MTU.</summary>
    public ushort MaxFragments { get; init; } = 16;

    /// <summary>Messages one connection may have half-sent in fragments; more wait for their resend.</summary>
    public int MaxReassembliesPerConnection { get; init; } = 8;

    /// <summary>Bytes held for half-sent messages over all connections; more fragments wait for their resend.</summary>
    public long MaxReassemblyBytes { get; init; } = 16L * 1024 * 1024;

    /// <summary>
    /// Every datagram after the handshake proves its connection (the secure packet layer). Turned off only
    /// to measure what it costs; without it anyone who can put a player's address on a datagram is that player.
    /// </summary>
    public bool Authenticate { get; init; } = true;

    public int DisconnectTimeoutMs { get; init; } = 5000;

    /// <summary>
    /// Seconds a quick-match player whose connection ended without leaving may come back to the same place,
    /// lives and score; nobody else takes the place meanwhile. 0 keeps no place.
    /// </summary>
    public double KeepPlaceSeconds { get; init; } = 60;

    /// <summary>Seconds between room list updates to players outside any room.</summary>
    public double RoomListInterval { get; init; } = 1.0;
}
