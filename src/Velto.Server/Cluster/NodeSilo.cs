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
using Velto.Server.Storage;

namespace Velto.Server.Cluster;

/// <summary>
/// This process's silo: its place in the cluster's membership and the grains of shared state it hosts.
/// Grain state goes to the server's own store (SQLite alone, PostgreSQL in a cluster).
/// </summary>
public sealed class NodeSilo : IDisposable
{
    private readonly IHost _host;

    private NodeSilo(IHost host, string name, int siloPort)
    {
        _host = host;
        Name = name;
        SiloPort = siloPort;
        Grains = host.Services.GetRequiredService<IGrainFactory>();
    }

    public string Name { get; }
    public int SiloPort { get; }
    public IGrainFactory Grains { get; }

    /// <summary>Starts the silo and waits until it has joined its cluster.</summary>
    public static NodeSilo Start(ClusterSettings settings, string? storageConnectionString, IServerStore store, ILoggerFactory? logs)
    {
        var siloPort = settings.SiloPort > 0 ? settings.SiloPort : FreeTcpPort();
        var name = settings.NodeName ?? $"{Dns.GetHostName()}:{siloPort}";
        var builder = Host.CreateApplicationBuilder(new HostApplicationBuilderSettings { DisableDefaults = true });
        builder.Logging.ClearProviders();
        builder.Services.AddSingleton<IHostLifetime, ServerOwnedLifetime>();
        if (logs is not null) builder.Services.AddSingleton(logs);
        builder.UseOrleans(silo =>
        {
            silo.Configure<SiloOptions>(o => o.SiloName = name);
            if (settings.IsLocal) UseLocal(silo, siloPort);
            else UsePostgres(silo, settings, storageConnectionString, siloPort);
            silo.Services.AddGrainStorage(ProviderConstants.DEFAULT_STORAGE_PROVIDER_NAME, (_, _) => new StoreGrainStorage(store));
        });
        var host = builder.Build();
        host.StartAsync().GetAwaiter().GetResult();
        return new NodeSilo(host, name, siloPort);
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
        silo.UseAdoNetClustering(o =>
        {
            o.Invariant = "Npgsql";
            o.ConnectionString = connection;
        });
    }

    public void Dispose()
    {
        try
        {
            _host.StopAsync(TimeSpan.FromSeconds(10)).GetAwaiter().GetResult();
        }
        finally
        {
            _host.Dispose();
        }
    }

    private static int FreeTcpPort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }
}
