namespace Velto.Engine.Platform;

/// <summary>One line of the debug log.</summary>
public readonly record struct LogEntry(LogLevel Level, string Text)
{
    /// <summary>The line as the program prints it, prefixed by its level unless plain.</summary>
    public override string ToString() => Level switch
    {
        LogLevel.Warning => "warning: " + Text,
        LogLevel.Error => "error: " + Text,
        _ => Text,
    };
}
