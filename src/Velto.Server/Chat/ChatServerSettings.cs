namespace Velto.Server.Chat;

/// <summary>How the chat service listens and what it allows.</summary>
public sealed record ChatServerSettings
{
    /// <summary>UDP port; 0 takes any free one.</summary>
    public int Port { get; init; } = 5056;

    /// <summary>Where it listens: loopback unless told otherwise ("*" for every interface, see <see cref="Net.UdpAddress"/>).</summary>
    public string Address { get; init; } = Net.UdpAddress.Loopback;

    /// <summary>The application id and version clients must give (the rooms service's own by default).</summary>
    public string AppId { get; init; } = "velto";
    public string AppVersion { get; init; } = "1";

    public int MaxConnections { get; init; } = 20_000;
    public int MaxConnectionsPerAddress { get; init; } = 16;
    public int MaxChannelsPerConnection { get; init; } = 16;

    /// <summary>Longest message, in characters.</summary>
    public int MaxMessageLength { get; init; } = 500;

    /// <summary>Messages a connection may publish a second, on average and in a burst.</summary>
    public int MessagesPerSecond { get; init; } = 5;
    public int MessageBurst { get; init; } = 10;

    /// <summary>Messages a channel keeps for its new subscribers.</summary>
    public int HistoryLength { get; init; } = 50;

    public int DisconnectTimeoutMs { get; init; } = 5000;
}
