namespace Velto.Server.Storage;

/// <summary>Where the server keeps its data.</summary>
public sealed record StorageSettings
{
    /// <summary>"sqlite" (the default: one file in the data folder) or "postgres" (<see cref="ConnectionString"/>).</summary>
    public string Provider { get; init; } = "sqlite";

    /// <summary>The PostgreSQL connection string, such as "Host=db;Username=velto;Password=...;Database=velto".</summary>
    public string? ConnectionString { get; init; }

    /// <summary>The server's data folder; null takes <see cref="ServerDataFolder.DefaultPath"/>.</summary>
    public string? DataDir { get; init; }

    /// <summary>
    /// SQLite's synchronous mode: FULL makes every acknowledged write reach the disk before the answer,
    /// NORMAL keeps it safe from a crash of the server but not of the machine.
    /// </summary>
    public string Synchronous { get; init; } = "FULL";

    /// <summary>How long a SQLite write waits for another process's lock before it fails (and is answered 503).</summary>
    public TimeSpan WriteTimeout { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>How often expired tokens are removed while the server runs.</summary>
    public TimeSpan TokenSweepInterval { get; init; } = TimeSpan.FromMinutes(10);
}
