using System.Net;
using System.Net.Sockets;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Orleans.Configuration;
using Orleans.Hosting;
using Orleans.Runtime;
using Orleans.Providers;
using Orleans.Runtime.Hosting;
using Velto.Server.Chat;
using Velto.Server.Documents;
using Velto.Server.Storage;

namespace Velto.Server.Cluster;

/// <summary>
/// This process's silo: its place in the cluster's membership and the grains of shared state it hosts.
/// Grain state goes to the server's own store (SQLite alone, PostgreSQL in a cluster).
/// </summary>
public sealed class NodeSilo : IDisposable
{
    private readonly Task<IHost> _host;

    private NodeSilo(Func<IHost> build, string name, int siloPort, ILogger? log)
    {
        Name = name;
        SiloPort = siloPort;
        // Off the caller's thread, building too: the services start beside the silo, and a lone server is up sooner.
        _host = Task.Run(async () =>
        {
            var host = build();
            await host.StartAsync();
            return host;
        });
        Ready = _host;
        Ready.ContinueWith(t => log?.LogError(t.Exception!.InnerException, "The silo of node {Node} could not start", name),
            TaskContinuationOptions.OnlyOnFaulted);
    }

    public string Name { get; }
    public int SiloPort { get; }

    /// <summary>Done when the silo has joined its cluster; faulted when it could not.</summary>
    public Task Ready { get; }

    /// <summary>This silo's address in the cluster, once <see cref="Ready"/>.</summary>
    public SiloAddress Address => Started.Services.GetRequiredService<ILocalSiloDetails>().SiloAddress;

    /// <summary>The names of the other nodes the membership counts as active now; none before <see cref="Ready"/>.</summary>
    public IReadOnlyList<string> ActivePeers()
    {
        if (!_host.IsCompletedSuccessfully) return [];
        var self = Address;
        return [.. Started.Services.GetRequiredService<IClusterMembershipService>().CurrentSnapshot.Members.Values
            .Where(m => m.Status == SiloStatus.Active && !m.SiloAddress.Equals(self))
            .Select(m => m.Name)
            .Order()];
    }

    /// <summary>The nodes the membership counts as active now, this one among them; 1 before <see cref="Ready"/>.</summary>
    public int ActiveNodes() => _host.IsCompletedSuccessfully
        ? Math.Max(1, Started.Services.GetRequiredService<IClusterMembershipService>().CurrentSnapshot.Members.Values.Count(m => m.Status == SiloStatus.Active))
        : 1;

    /// <summary>The cluster's grains, once <see cref="Ready"/>.</summary>
    public IGrainFactory Grains => Started.Services.GetRequiredService<IGrainFactory>();

    private IHost Started => _host.IsCompletedSuccessfully ? _host.Result : throw new InvalidOperationException("The silo has not started.");

    /// <summary>Starts the silo beside the caller; see <see cref="Ready"/>.</summary>
    public static NodeSilo Start(ClusterSettings settings, string? storageConnectionString, IServerStore store, ChatServerSettings chat, ILoggerFactory? logs)
    {
        var siloPort = settings.SiloPort > 0 ? settings.SiloPort : FreeTcpPort();
        var name = settings.NodeName ?? $"{Dns.GetHostName()}:{siloPort}";
        return new NodeSilo(() => Build(settings, storageConnectionString, store, chat, logs, name, siloPort), name, siloPort, logs?.CreateLogger<NodeSilo>());
    }

    private static IHost Build(ClusterSettings settings, string? storageConnectionString, IServerStore store, ChatServerSettings chat, ILoggerFactory? logs,
        string name, int siloPort)
    {
        var builder = Host.CreateApplicationBuilder(new HostApplicationBuilderSettings { DisableDefaults = true });
        builder.Logging.ClearProviders();
        builder.Services.AddSingleton<IHostLifetime, ServerOwnedLifetime>();
        if (logs is not null) builder.Services.AddSingleton(logs);
        builder.Services.AddSingleton(chat);
        builder.Services.AddSingleton(new ClanSeats(store));
        builder.UseOrleans(silo =>
        {
            silo.Configure<SiloOptions>(o => o.SiloName = name);
            if (settings.IsLocal) UseLocal(silo, siloPort);
            else UsePostgres(silo, settings, storageConnectionString, siloPort);
            silo.Services.AddGrainStorage(ProviderConstants.DEFAULT_STORAGE_PROVIDER_NAME, (_, _) => new StoreGrainStorage(store));
        });
        return builder.Build();
    }

    private static void UseLocal(ISiloBuilder silo, int siloPort)
    {
        // Its own cluster, alone: a second server on this machine (another test, the game's own) never joins it.
        silo.UseLocalhostClustering(siloPort, 0, null, "velto", "velto-" + Guid.NewGuid().ToString("N"));
    }

    private static void UsePostgres(ISiloBuilder silo, ClusterSettings settings, string? storageConnectionString, int siloPort)
    {
        var connection = settings.ConnectionString ?? storageConnectionString
            ?? throw new InvalidOperationException("Cluster:Membership is postgres but neither Cluster:ConnectionString nor Storage:ConnectionString is set.");
        OrleansMembershipSchema.Ensure(connection);
        if (!IPAddress.TryParse(settings.AdvertisedAddress, out var advertised))
            throw new InvalidOperationException($"Cluster:AdvertisedAddress is \"{settings.AdvertisedAddress}\"; give the IP address the other nodes reach this one at.");
        silo.Configure<ClusterOptions>(o =>
        {
            o.ClusterId = settings.ClusterId;
            o.ServiceId = "velto";
        });
        silo.Configure<EndpointOptions>(o =>
        {
            o.AdvertisedIPAddress = advertised;
            o.SiloPort = siloPort;
            o.GatewayPort = 0;
            o.SiloListeningEndpoint = new IPEndPoint(IPAddress.Any, siloPort);
        });
        // A lost node is declared dead after two missed probes of 2 s each rather than Orleans's three of 5 s:
        // its rooms' players are told and its grains come back elsewhere sooner.
        silo.Configure<ClusterMembershipOptions>(o =>
        {
            o.ProbeTimeout = TimeSpan.FromSeconds(2);
            o.NumMissedProbesLimit = 2;
            o.TableRefreshTimeout = TimeSpan.FromSeconds(5);
        });
        silo.UseAdoNetClustering(o =>
        {
            o.Invariant = "Npgsql";
            o.ConnectionString = connection;
        });
    }

    public void Dispose()
    {
        IHost host;
        try
        {
            // A silo still starting is let finish, then stopped.
            host = _host.GetAwaiter().GetResult();
        }
        catch (Exception)
        {
            return;
        }
        try
        {
            host.StopAsync(TimeSpan.FromSeconds(10)).GetAwaiter().GetResult();
        }
        finally
        {
            host.Dispose();
        }
    }

    private static int FreeTcpPort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }
}
