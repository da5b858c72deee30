namespace Velto.Engine.Platform;

/// <summary>How serious a debug log line is.</summary>
public enum LogLevel
{
    /// <summary>A trace of what the game did, kept but off the console unless asked for.</summary>
    Debug,

    /// <summary>A plain line.</summary>
    Info,

    /// <summary>Something worth a look; the game goes on.</summary>
    Warning,

    /// <summary>Something failed.</summary>
    Error,
}
