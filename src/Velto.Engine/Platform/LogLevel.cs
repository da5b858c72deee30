namespace Velto.Engine.Platform;

/// <summary>How serious a debug log line is.</summary>
public enum LogLevel
{
    /// <summary>A plain line.</summary>
    Info,

    /// <summary>Something worth a look; the game goes on.</summary>
    Warning,

    /// <summary>Something failed.</summary>
    Error,
}
