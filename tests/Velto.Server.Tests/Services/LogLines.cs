using Microsoft.Extensions.Logging;

namespace Velto.Server.Tests.Services;

/// <summary>Every line the server program would log, kept for a test to count, with its level and category.</summary>
public sealed class LogLines : ILoggerProvider
{
    private readonly List<string> _lines = new();

    public ILoggerFactory Factory() => LoggerFactory.Create(b => b.AddProvider(this).Levels());

    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (_lines) return _lines.ToList();
        }
    }

    public ILogger CreateLogger(string categoryName) => new Sink(this, categoryName);

    public void Dispose() { }

    private sealed class Sink(LogLines lines, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => true;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            lock (lines._lines) lines._lines.Add($"{logLevel} {category}: {formatter(state, exception)}");
        }
    }
}
