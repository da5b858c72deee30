using Velto.Server.Chat;
using Velto.Server.Cluster;
using Velto.Server.Http;
using Velto.Server.Identity;
using Velto.Server.Rooms;
using Velto.Server.Storage;

namespace Velto.Server;

/// <summary>Everything one server process runs. A service whose section is null is not started.</summary>
public sealed record ServerSettings
{
    public RoomsServerSettings Rooms { get; init; } = new();
    public HttpSettings? Http { get; init; } = new();
    public ChatServerSettings? Chat { get; init; } = new();
    public StorageSettings Storage { get; init; } = new();
    public IdentitySettings Identity { get; init; } = new();
    public ClusterSettings Cluster { get; init; } = new();
    public IdleSettings Idle { get; init; } = new();

    /// <summary>Only the rooms service, as the game and older tests start it.</summary>
    public static ServerSettings RoomsOnly(RoomsServerSettings rooms) => new() { Rooms = rooms, Http = null, Chat = null };

    /// <summary>Every service on ports the system picks and storage in <paramref name="dataDir"/>.</summary>
    public static ServerSettings OnFreePorts(string dataDir) => new()
    {
        Rooms = new RoomsServerSettings { Port = 0 },
        Http = new HttpSettings { Port = 0 },
        Chat = new ChatServerSettings { Port = 0 },
        Storage = new StorageSettings { DataDir = dataDir },
    };
}
