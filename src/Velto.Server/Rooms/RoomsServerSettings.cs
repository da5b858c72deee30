namespace Velto.Server.Rooms;

/// <summary>How the rooms server listens and what it allows.</summary>
public sealed record RoomsServerSettings
{
    /// <summary>UDP port; 0 takes any free one (see <see cref="RoomsServer.Port"/>).</summary>
    public int Port { get; init; } = 5055;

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

    /// <summary>Fragments of one reliable message; with the message size limit this bounds reassembly memory.</summary>
    public ushort MaxFragments { get; init; } = 32;

    public int DisconnectTimeoutMs { get; init; } = 5000;

    /// <summary>Seconds between room list updates to players outside any room.</summary>
    public double RoomListInterval { get; init; } = 1.0;
}
