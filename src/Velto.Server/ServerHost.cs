using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Logging;
using Velto.Server.Chat;
using Velto.Server.Cluster;
using Velto.Server.Documents;
using Velto.Server.Http;
using Velto.Server.Identity;
using Velto.Server.Rooms;
using Velto.Server.Storage;

namespace Velto.Server;

/// <summary>
/// The services of one server process, startable from anywhere: the standalone program, the game
/// when nothing answers on its configured server, a test.
/// </summary>
public sealed class ServerHost : IDisposable
{
    private readonly List<IDisposable> _running;

    private ServerHost(RoomsServer rooms, HttpService? http, ChatServer? chat, IServerStore? store, NodeSilo? silo, string? dataDir, List<IDisposable> running)
    {
        Silo = silo;
        Rooms = rooms;
        Http = http;
        Chat = chat;
        Store = store;
        DataDir = dataDir;
        _running = running;
    }

    public RoomsServer Rooms { get; }
    public HttpService? Http { get; }
    public ChatServer? Chat { get; }
    public IServerStore? Store { get; }

    /// <summary>This process's silo, when a service that needs the cluster runs.</summary>
    public NodeSilo? Silo { get; }

    /// <summary>The folder the SQLite storage lives in; null when no service needs storage or it is PostgreSQL.</summary>
    public string? DataDir { get; }

    /// <summary>The UDP port the rooms server is bound to.</summary>
    public int RoomsPort => Rooms.Port;

    /// <summary>The TCP port of the HTTP service, 0 when it is off.</summary>
    public int HttpPort => Http?.Port ?? 0;

    /// <summary>The UDP port of the chat service, 0 when it is off.</summary>
    public int ChatPort => Chat?.Port ?? 0;

    /// <summary>Rooms and chat connections open now, read from any thread.</summary>
    public int ConnectionCount => Rooms.ConnectionCount + (Chat?.ConnectionCount ?? 0);

    /// <summary>Starts the rooms service alone; throws with the reason when it cannot start (a port in use).</summary>
    public static ServerHost Start(RoomsServerSettings rooms, ILoggerFactory? logs = null) => Start(ServerSettings.RoomsOnly(rooms), logs);

    /// <summary>Starts every service the settings name; throws with the reason when one cannot start, leaving none running.</summary>
    public static ServerHost Start(ServerSettings settings, ILoggerFactory? logs = null)
    {
        var running = new List<IDisposable>();
        try
        {
            IServerStore? store = null;
            string? dataDir = null;
            HttpService? http = null;
            ChatServer? chat = null;
            NodeSilo? silo = null;
            var ticketKey = TicketKey(settings.Identity.ChatTicketKey);
            if (settings.Http is not null || settings.Chat is not null)
            {
                (store, dataDir) = OpenStore(settings.Storage, logs);
                running.Add(store);
            }
            var serverKey = ConnectTokens.ServerKey(settings.Identity.ServerKey, dataDir);
            var tokens = new ConnectTokens(serverKey, settings.Identity.ConnectTokenLifetime);
            // Without a key of their own, chat tickets are sealed under one made from the server key: one secret for a cluster to share.
            var tickets = new ChatTickets(settings.Identity.ChatTicketLifetime, TimeProvider.System, ticketKey ?? ConnectTokens.KeyFor("velto chat tickets 1", serverKey));
            if (store is not null)
            {
                DocumentEndpoints.SeedAsync(store).GetAwaiter().GetResult();
                running.Add(new TokenSweeper(store, settings.Storage.TokenSweepInterval, logs?.CreateLogger<TokenSweeper>()));
                silo = NodeSilo.Start(settings.Cluster, settings.Storage.ConnectionString, store, settings.Chat ?? new ChatServerSettings(), logs);
                running.Add(silo);
                // A node of a cluster serves nobody before it has joined; a lone server lets its silo finish starting on the side.
                if (!settings.Cluster.IsLocal) silo.Ready.GetAwaiter().GetResult();
            }
            var rooms = new RoomsServer(settings.Rooms, logs?.CreateLogger<RoomsServer>(), tokens) { ChatTickets = settings.Chat is null ? null : tickets };
            rooms.Start();
            running.Add(rooms);
            // A server alone hosts every room itself; a node of several asks the cluster where each lives.
            if (silo is not null && !settings.Cluster.IsLocal)
            {
                var placement = new RoomsPlacement(silo, settings.Cluster.PublicHost, rooms.Port, () => rooms.ConnectionCount,
                    logs?.CreateLogger<RoomsPlacement>());
                rooms.Placement = placement;
                rooms.ClusterNodes = silo.ActiveNodes;
                running.Add(placement);
            }
            if (settings.Chat is not null)
            {
                var relay = new ChatNodeRelay(silo!, logs?.CreateLogger<ChatNodeRelay>());
                running.Add(relay);
                chat = new ChatServer(settings.Chat, tickets, relay, logs?.CreateLogger<ChatServer>(), tokens) { QuickMembers = rooms.QuickMembers };
                if (!settings.Cluster.IsLocal) chat.ClusterNodes = silo!.ActiveNodes;
                chat.Start();
                running.Add(chat);
                // A node of a cluster sends its quick rooms' players to its own chat, where their room is known.
                if (!settings.Cluster.IsLocal) rooms.ChatAddress = new NodeChatAddress(settings.Cluster.PublicHost, chat.Port);
            }
            if (settings.Http is not null)
            {
                var storage = new StorageHealth(store!, logs?.CreateLogger<StorageHealth>());
                http = HttpService.Start(settings.Http, settings.Identity, store!, new TokenBook(store!, TimeProvider.System, settings.Identity.MaxSessionsPerAccount), tickets, tokens,
                    storage, () => Health(rooms, chat, storage, silo!), logs, new ClanRoomWriter(silo!),
                    chat is not null && !settings.Cluster.IsLocal ? new NodeChatAddress(settings.Cluster.PublicHost, chat.Port) : null,
                    settings.Cluster.IsLocal ? null : new ClusterThrottle(silo!));
                running.Add(http);
                logs?.CreateLogger<HttpService>().LogInformation("HTTP service listening on TCP port {Port} ({Scheme})",
                    http.Port, http.IsHttps ? "HTTPS" : "HTTP");
            }
            // Stopped in the reverse order: nothing uses the store once the services are down.
            running.Reverse();
            return new ServerHost(rooms, http, chat, store, silo, dataDir, running);
        }
        catch
        {
            for (var i = running.Count - 1; i >= 0; i--) running[i].Dispose();
            throw;
        }
    }

    /// <summary>
    /// Settings from configuration: an optional appsettings.json beside the server, VELTO_-prefixed
    /// environment variables (VELTO_Rooms__Port, VELTO_Http__Port) and the command line (--port N,
    /// --http-port N, --chat-port N, --data-dir DIR, --idle-stop SECONDS, or any --Section:Key value), later ones winning.
    /// </summary>
    public static ServerSettings SettingsFrom(string[] args)
    {
        var config = new ConfigurationBuilder()
            .AddJsonFile(Path.Combine(AppContext.BaseDirectory, "appsettings.json"), optional: true)
            .AddEnvironmentVariables("VELTO_")
            .AddCommandLine(args, new Dictionary<string, string>
            {
                ["--port"] = "Rooms:Port",
                ["--http-port"] = "Http:Port",
                ["--chat-port"] = "Chat:Port",
                ["--data-dir"] = "Storage:DataDir",
                ["--idle-stop"] = "Idle:StopAfterSeconds",
            })
            .Build();
        var defaults = new ServerSettings();
        return new ServerSettings
        {
            Rooms = config.GetSection("Rooms").Get<RoomsServerSettings>() ?? defaults.Rooms,
            Http = config.GetSection("Http").Get<HttpSettings>() ?? defaults.Http,
            Chat = config.GetSection("Chat").Get<ChatServerSettings>() ?? defaults.Chat,
            Storage = config.GetSection("Storage").Get<StorageSettings>() ?? defaults.Storage,
            Identity = config.GetSection("Identity").Get<Identity.IdentitySettings>() ?? defaults.Identity,
            Cluster = config.GetSection("Cluster").Get<ClusterSettings>() ?? defaults.Cluster,
            Idle = config.GetSection("Idle").Get<IdleSettings>() ?? defaults.Idle,
        };
    }

    private static (IServerStore Store, string? DataDir) OpenStore(StorageSettings storage, ILoggerFactory? logs)
    {
        var log = logs?.CreateLogger<ServerHost>();
        switch (storage.Provider)
        {
            case "sqlite":
                var dataDir = ServerDataFolder.Ensure(storage.DataDir);
                log?.LogInformation("Storage: SQLite in {DataDir}", dataDir);
                return (SqliteStore.Open(dataDir, storage.Synchronous, storage.WriteTimeout), dataDir);
            case "postgres" when !string.IsNullOrWhiteSpace(storage.ConnectionString):
                log?.LogInformation("Storage: PostgreSQL");
                return (PostgresStore.Open(storage.ConnectionString), null);
            case "postgres":
                throw new InvalidOperationException("Storage:Provider is postgres but Storage:ConnectionString is not set.");
            default:
                throw new InvalidOperationException($"Storage:Provider is \"{storage.Provider}\"; use sqlite or postgres.");
        }
    }

    private static byte[]? TicketKey(string? setting)
    {
        if (setting is null) return null;
        var key = new byte[setting.Length];
        return Convert.TryFromBase64String(setting, key, out var n) && n >= 32
            ? key[..n]
            : throw new InvalidOperationException("Identity:ChatTicketKey must be base64 of at least 32 bytes (such as the output of openssl rand -base64 32).");
    }

    /// <summary>The rooms section of <see cref="SettingsFrom"/>.</summary>
    public static RoomsServerSettings RoomsSettingsFrom(string[] args) => SettingsFrom(args).Rooms;

    public void Dispose()
    {
        foreach (var service in _running) service.Dispose();
        _running.Clear();
    }

    private static async Task<HealthReport> Health(RoomsServer rooms, ChatServer? chat, StorageHealth storage, NodeSilo silo)
    {
        var problem = await storage.ProblemAsync();
        var services = new Dictionary<string, string>
        {
            ["rooms"] = rooms.Port > 0 ? "up" : "down",
            ["http"] = "up",
            ["chat"] = chat is null ? "off" : chat.IsRunning ? "up" : "down",
            ["storage"] = problem is null ? "up" : "down",
            ["cluster"] = ClusterState(silo),
        };
        // The peers this node sees; a lost one is simply no longer listed, so one loss never fails every node's health.
        foreach (var peer in silo.ActivePeers()) services["peer " + peer] = "up";
        return new HealthReport(services, problem is null ? null : "storage: " + problem);
    }

    /// <summary>"up" once this node's silo has joined its cluster, "starting" before (a lone server's first moment), "down" when it could not.</summary>
    private static string ClusterState(NodeSilo silo) =>
        silo.Ready.IsCompletedSuccessfully ? "up" : silo.Ready.IsFaulted ? "down" : "starting";
}
