/*
 * Builds, starts and stops the web server that carries all the HTTP endpoints. Start checks the
 * settings and loads the certificate before it builds anything, registers the objects the caller
 * passes in so that endpoints share them, sets the connection limits, and then adds the middleware
 * and routes. A connection is counted per address first; each request on it then goes through
 * FaultBarrier, AddressGate and its endpoint. Start blocks until the server listens, and the
 * instance it returns owns the application and the certificate until Dispose.
 */
using System.Net;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Server.Kestrel.Core;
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
    /// <summary>
    /// Null means plain HTTP; IsHttps is read from it.
    /// </summary>
    private readonly X509Certificate2? _certificate;

    private HttpService(WebApplication app, int port, X509Certificate2? certificate)
    {
        _app = app;
        Port = port;
        _certificate = certificate;
    }

    /// <summary>
    /// The port really bound, which differs from the setting when that is 0.
    /// </summary>
    public int Port { get; }
    public bool IsHttps => _certificate is not null;

    /// <summary>Starts listening; throws with the reason when the address, port or certificate cannot be used.</summary>
    public static HttpService Start(HttpSettings settings, IdentitySettings identity, IServerStore store, TokenBook tokens, ChatTickets tickets,
        ConnectTokens connectTokens, StorageHealth storage, Func<Task<HealthReport>> health, ILoggerFactory? logs, IDirectoryWriter? directory = null, NodeChatAddress? chat = null,
        IClusterThrottle? throttle = null)
    {
        var address = AddressOf(settings.Address);
        var https = settings.CertificatePath is not null;
        if (!IPAddress.IsLoopback(address) && !https && !settings.AllowPlainHttp)
            throw new InvalidOperationException(
                $"The HTTP service would listen on {settings.Address}, beyond this machine, without HTTPS. Give it a certificate " +
                "(Http:CertificatePath, Http:CertificatePassword) or, behind a proxy that serves HTTPS, set Http:AllowPlainHttp=true.");

        if (settings.Port is < 0 or > 65535) throw new InvalidOperationException($"Http:Port is {settings.Port}; give a TCP port from 0 (any free one) to 65535.");
        // Loaded before the application exists, so a certificate that cannot be used leaves
        // nothing to take down.
        var certificate = https ? CertificateOf(settings) : null;

        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { ContentRootPath = AppContext.BaseDirectory });
        // Our settings alone decide how it listens: no Kestrel section of a file or variable adds an endpoint.
        builder.Configuration.Sources.Clear();
        // Drops the builder's own log outputs; what is logged goes to the caller's factory, if one
        // is given.
        builder.Logging.ClearProviders();
        if (logs is not null) builder.Services.AddSingleton(logs);
        builder.Services.AddSingleton(store);
        builder.Services.AddSingleton(tokens);
        builder.Services.AddSingleton(tickets);
        builder.Services.AddSingleton(connectTokens);
        builder.Services.AddSingleton(identity);
        builder.Services.AddSingleton(TimeProvider.System);
        // Registered after the builder's default lifetime, so this one is resolved and Ctrl+C does
        // not stop the web server apart from the rest.
        builder.Services.AddSingleton<Microsoft.Extensions.Hosting.IHostLifetime, Cluster.ServerOwnedLifetime>();
        builder.Services.AddSingleton<PasswordCheck>();
        // Registered under its own type whichever directory writer is chosen; the default writer
        // below resolves to this same instance.
        builder.Services.AddSingleton<ClanSeats>();
        // The directory's writes are checked where the server says: by default here, on a silo in the record's grain.
        if (directory is not null) builder.Services.AddSingleton(directory);
        else builder.Services.AddSingleton<IDirectoryWriter>(sp => sp.GetRequiredService<ClanSeats>());
        // Left unregistered when null, so whatever uses the chat address or the throttle must cope
        // without it.
        if (chat is not null) builder.Services.AddSingleton(chat);
        if (throttle is not null) builder.Services.AddSingleton(throttle);
        // Created once, outside the listen callback, so all connections are counted in the same
        // table.
        var connections = new AddressConnectionCap(settings.MaxConnectionsPerAddress);
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            k.Limits.MaxRequestBodySize = settings.MaxRequestBytes;
            k.Limits.MaxRequestHeadersTotalSize = 16 * 1024;
            k.Limits.MaxRequestLineSize = 4 * 1024;
            // The total over all addresses; the cap per address is the one wrapped around each
            // connection below.
            k.Limits.MaxConcurrentConnections = settings.MaxConnections;
            k.Limits.KeepAliveTimeout = settings.KeepAliveTimeout;
            k.Limits.RequestHeadersTimeout = settings.RequestHeadersTimeout;
            // A body or an answer trickled slower than this is cut off once a few seconds have passed.
            k.Limits.MinRequestBodyDataRate = new MinDataRate(240, TimeSpan.FromSeconds(5));
            k.Limits.MinResponseDataRate = new MinDataRate(240, TimeSpan.FromSeconds(5));
            k.Listen(address, settings.Port, o =>
            {
                // Counted before TLS, so an address's unfinished handshakes count too.
                o.Use(connections.Wrap);
                if (certificate is not null) o.UseHttps(certificate);
            });
        });

        var app = builder.Build();
        var gate = new AddressGate(settings.MaxConcurrentRequestsPerAddress);
        // Added first, so it is outermost and also turns faults in the gate and the endpoints into
        // JSON answers.
        app.Use(new FaultBarrier(storage, logs?.CreateLogger<FaultBarrier>()).InvokeAsync);
        // Comes before the endpoints, so /health requests count towards an address's limit as
        // well.
        app.Use(gate.InvokeAsync);
        app.MapGet("/health", async () =>
        {
            // A service that is off does not make the report fail; any state other than up or off
            // gives 503.
            var report = await health();
            return Results.Json(report.Body(), statusCode: report.IsUp ? StatusCodes.Status200OK : StatusCodes.Status503ServiceUnavailable);
        });
        IdentityEndpoints.Map(app);
        BackendEndpoints.Map(app);
        ConnectTokenEndpoints.Map(app);
        DocumentEndpoints.Map(app, settings.DocumentsBasePath);
        // Gives an unmatched path the same JSON error shape as other refusals, not an empty 404.
        app.MapFallback(() => ApiError.NotFound("No such request on this server."));
        try
        {
            // Waits for the listener, so a port in use fails Start itself and the caller never
            // gets a service that is not listening.
            app.StartAsync().GetAwaiter().GetResult();
        }
        catch (IOException e)
        {
            // No HttpService exists yet to own these, so they are released here before the reason
            // is passed on.
            app.DisposeAsync().AsTask().GetAwaiter().GetResult();
            certificate?.Dispose();
            throw new InvalidOperationException($"The HTTP service could not listen on TCP port {settings.Port}; is it in use? ({e.Message})", e);
        }
        var bound = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses
            .Select(a => new Uri(a.Replace("0.0.0.0", "localhost").Replace("[::]", "localhost")).Port).First();
        return new HttpService(app, bound, certificate);
    }

    public void Dispose()
    {
        // Stops before disposing, so running requests get a chance to finish; the certificate goes
        // last because TLS connections use it until then.
        _app.StopAsync().GetAwaiter().GetResult();
        _app.DisposeAsync().AsTask().GetAwaiter().GetResult();
        _certificate?.Dispose();
    }

    /// <summary>The certificate the settings name, or a one-line reason naming the setting.</summary>
    private static X509Certificate2 CertificateOf(HttpSettings settings)
    {
        var path = settings.CertificatePath!;
        if (!File.Exists(path)) throw new InvalidOperationException($"Http:CertificatePath is \"{path}\", which does not exist; give the path of a PFX certificate.");
        try
        {
            // Fails with CryptographicException both for a wrong password and for a file of
            // another format, so the message below covers both.
            return X509CertificateLoader.LoadPkcs12FromFile(path, settings.CertificatePassword);
        }
        catch (CryptographicException e)
        {
            throw new InvalidOperationException($"Http:CertificatePath \"{path}\" is not a PFX certificate that Http:CertificatePassword opens ({e.Message.Trim()}).", e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The file can still be locked, unreadable or gone although the existence test passed.
            throw new InvalidOperationException($"Http:CertificatePath \"{path}\" cannot be read ({e.Message}).", e);
        }
    }

    /// <summary>
    /// The names come first because "localhost" and "*" do not parse as IP addresses. Other host
    /// names are refused, not looked up; IPv6 forms such as "::1" go through TryParse.
    /// </summary>
    private static IPAddress AddressOf(string address) => address switch
    {
        "localhost" => IPAddress.Loopback,
        "*" or "0.0.0.0" => IPAddress.Any,
        _ when IPAddress.TryParse(address, out var ip) => ip,
        _ => throw new InvalidOperationException($"Http:Address is \"{address}\"; give an IP address, localhost or *."),
    };
}
