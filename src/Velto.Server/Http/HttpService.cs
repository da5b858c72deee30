using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Velto.Server.Backend;
using Velto.Server.Chat;
using Velto.Server.Documents;
using Velto.Server.Identity;
using Velto.Server.Storage;

namespace Velto.Server.Http;

/// <summary>
/// The HTTP service on Kestrel: identity, back-end, the document store and /health. Plain HTTP on
/// loopback; beyond it HTTPS with the configured certificate, or plain only when a setting allows it.
/// </summary>
public sealed class HttpService : IDisposable
{
    private readonly WebApplication _app;

    private HttpService(WebApplication app, int port, bool https)
    {
        _app = app;
        Port = port;
        IsHttps = https;
    }

    public int Port { get; }
    public bool IsHttps { get; }

    /// <summary>Starts listening; throws with the reason when the address, port or certificate cannot be used.</summary>
    public static HttpService Start(HttpSettings settings, IdentitySettings identity, IServerStore store, TokenBook tokens, ChatTickets tickets,
        Func<Task<IReadOnlyDictionary<string, string>>> health, ILoggerFactory? logs, IDirectoryWriter? directory = null)
    {
        var address = AddressOf(settings.Address);
        var https = settings.CertificatePath is not null;
        if (!IPAddress.IsLoopback(address) && !https && !settings.AllowPlainHttp)
            throw new InvalidOperationException(
                $"The HTTP service would listen on {settings.Address}, beyond this machine, without HTTPS. Give it a certificate " +
                "(Http:CertificatePath, Http:CertificatePassword) or, behind a proxy that serves HTTPS, set Http:AllowPlainHttp=true.");

        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { ContentRootPath = AppContext.BaseDirectory });
        // Our settings alone decide how it listens: no Kestrel section of a file or variable adds an endpoint.
        builder.Configuration.Sources.Clear();
        builder.Logging.ClearProviders();
        if (logs is not null) builder.Services.AddSingleton(logs);
        builder.Services.AddSingleton(store);
        builder.Services.AddSingleton(tokens);
        builder.Services.AddSingleton(tickets);
        builder.Services.AddSingleton(identity);
        builder.Services.AddSingleton(TimeProvider.System);
        builder.Services.AddSingleton<PasswordCheck>();
        builder.Services.AddSingleton<ClanSeats>();
        // The directory's writes are checked where the server says: by default here, on a silo in the record's grain.
        if (directory is not null) builder.Services.AddSingleton(directory);
        else builder.Services.AddSingleton<IDirectoryWriter>(sp => sp.GetRequiredService<ClanSeats>());
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            k.Limits.MaxRequestBodySize = settings.MaxRequestBytes;
            k.Limits.MaxRequestHeadersTotalSize = 16 * 1024;
            k.Limits.MaxRequestLineSize = 4 * 1024;
            k.Limits.MaxConcurrentConnections = settings.MaxConnections;
            k.Limits.RequestHeadersTimeout = TimeSpan.FromSeconds(10);
            k.Listen(address, settings.Port, o =>
            {
                if (https) o.UseHttps(settings.CertificatePath!, settings.CertificatePassword);
            });
        });

        var app = builder.Build();
        var gate = new AddressGate(settings.MaxConcurrentRequestsPerAddress);
        app.Use(gate.InvokeAsync);
        app.MapGet("/health", async () =>
        {
            var services = await health();
            var up = services.Values.All(state => state is "up" or "off");
            return Results.Json(services, statusCode: up ? StatusCodes.Status200OK : StatusCodes.Status503ServiceUnavailable);
        });
        IdentityEndpoints.Map(app);
        BackendEndpoints.Map(app);
        DocumentEndpoints.Map(app, settings.DocumentsBasePath);
        app.MapFallback(() => ApiError.NotFound("No such request on this server."));
        try
        {
            app.StartAsync().GetAwaiter().GetResult();
        }
        catch (IOException e)
        {
            app.DisposeAsync().AsTask().GetAwaiter().GetResult();
            throw new InvalidOperationException($"The HTTP service could not listen on TCP port {settings.Port}; is it in use? ({e.Message})", e);
        }
        var bound = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses
            .Select(a => new Uri(a.Replace("0.0.0.0", "localhost").Replace("[::]", "localhost")).Port).First();
        return new HttpService(app, bound, https);
    }

    public void Dispose()
    {
        _app.StopAsync().GetAwaiter().GetResult();
        _app.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }

    private static IPAddress AddressOf(string address) => address switch
    {
        "localhost" => IPAddress.Loopback,
        "*" or "0.0.0.0" => IPAddress.Any,
        _ when IPAddress.TryParse(address, out var ip) => ip,
        _ => throw new InvalidOperationException($"Http:Address is \"{address}\"; give an IP address, localhost or *."),
    };
}
