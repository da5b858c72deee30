using Microsoft.Extensions.Logging;

namespace Velto.Server;

/// <summary>What the server logs: its own services from Information up, the framework only its warnings.</summary>
public static class ServerLogging
{
    public static ILoggingBuilder Levels(this ILoggingBuilder logs) => logs
        .SetMinimumLevel(LogLevel.Information)
        // Every request would be a line otherwise; each service logs its own port and troubles.
        .AddFilter("Microsoft.AspNetCore", LogLevel.Warning)
        .AddFilter("Microsoft.Hosting", LogLevel.Warning)
        // The silo tells its start and its peers' comings and goings at Information and much else besides.
        .AddFilter("Orleans", LogLevel.Warning)
        // It would advise the server GC at every start, which a server that shares its machine with the game does without.
        .AddFilter("Orleans.Runtime.Silo", LogLevel.Error)
        .AddFilter("Polly", LogLevel.Warning)
        .AddFilter("Orleans.Runtime.MembershipService.MembershipTableManager", LogLevel.Information);
}
