using Microsoft.Extensions.Logging;

namespace Velto.Server;

/// <summary>What the server logs: its own services from Information up, the framework only its warnings.</summary>
public static class ServerLogging
{
    public static ILoggingBuilder Levels(this ILoggingBuilder logs) => logs
        .SetMinimumLevel(LogLevel.Information)
        // Every request would be a line otherwise; each service logs its own port and troubles.
        .AddFilter("Microsoft.AspNetCore", LogLevel.Warning)
        .AddFilter("Microsoft.Hosting", LogLevel.Warning);
}
