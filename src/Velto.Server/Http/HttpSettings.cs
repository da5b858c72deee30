namespace Velto.Server.Http;

/// <summary>How the HTTP service (identity, back-end, document store) listens and what it allows.</summary>
public sealed record HttpSettings
{
    /// <summary>TCP port; 0 takes any free one.</summary>
    public int Port { get; init; } = 5080;

    /// <summary>The address to listen on; anything but loopback needs a certificate (or <see cref="AllowPlainHttp"/>).</summary>
    public string Address { get; init; } = "127.0.0.1";

    /// <summary>A PFX certificate for HTTPS, and its password.</summary>
    public string? CertificatePath { get; init; }
    public string? CertificatePassword { get; init; }

    /// <summary>Serve plain HTTP beyond loopback, for an operator whose proxy in front does TLS.</summary>
    public bool AllowPlainHttp { get; init; }

    /// <summary>Where the JSON document store answers.</summary>
    public string DocumentsBasePath { get; init; } = "/db";

    public long MaxRequestBytes { get; init; } = 16 * 1024;
    public int MaxConnections { get; init; } = 10_000;

    /// <summary>Requests one address may have in progress at once.</summary>
    public int MaxConcurrentRequestsPerAddress { get; init; } = 64;

    /// <summary>Connections one address may hold open; raise it (and the one above) for many players behind one address.</summary>
    public int MaxConnectionsPerAddress { get; init; } = 64;

    /// <summary>How long a connection may sit idle between requests before it is closed.</summary>
    public TimeSpan KeepAliveTimeout { get; init; } = TimeSpan.FromSeconds(15);

    /// <summary>How long a client may take to send a request's headers.</summary>
    public TimeSpan RequestHeadersTimeout { get; init; } = TimeSpan.FromSeconds(5);
}
