namespace Velto.Server;

/// <summary>When a server with nobody on it stops by itself: the one a copy of the game starts does, a standalone one never.</summary>
public sealed record IdleSettings
{
    /// <summary>Seconds without a rooms or chat connection before the server stops; 0 never stops it.</summary>
    public double StopAfterSeconds { get; init; }
}
