namespace Velto.Engine.Platform;

/// <summary>The game's debug log: plain lines, warnings and errors, kept in memory and passed to sinks.</summary>
public sealed class Log
{
    private const int KeptLines = 4096;
    private readonly Queue<LogEntry> _recent = new();

    /// <summary>Called for every line as it is written (the program writes them to stderr).</summary>
    public event Action<LogEntry>? Written;

    /// <summary>The most recent lines, oldest first (at most 4096).</summary>
    public IReadOnlyCollection<LogEntry> Recent => _recent;

    /// <summary>Writes a trace line: kept and passed on, but the program prints it only when asked.</summary>
    public void Debug(string text) => Write(LogLevel.Debug, text);
    /// <summary>Writes a plain line.</summary>
    public void Info(string text) => Write(LogLevel.Info, text);
    /// <summary>Writes a warning.</summary>
    public void Warning(string text) => Write(LogLevel.Warning, text);
    /// <summary>Writes an error.</summary>
    public void Error(string text) => Write(LogLevel.Error, text);

    /// <summary>Whether any kept line at that level contains the text.</summary>
    public bool Contains(string text, LogLevel? level = null)
    {
        foreach (var e in _recent)
            if ((level is null || e.Level == level) && e.Text.Contains(text, StringComparison.Ordinal))
                return true;
        return false;
    }

    /// <summary>Keeps a line and passes it to the sinks.</summary>
    public void Write(LogLevel level, string text)
    {
        var entry = new LogEntry(level, text);
        if (_recent.Count == KeptLines) _recent.Dequeue();
        _recent.Enqueue(entry);
        Written?.Invoke(entry);
    }
}
