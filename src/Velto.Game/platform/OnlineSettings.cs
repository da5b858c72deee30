using System.Globalization;
using Velto.Engine.Platform;

namespace Velto.Game.platform;

/// <summary>
/// Where the game finds the server's HTTP service (identity, back-end, clan directory) and its chat:
/// the rooms server's host on the standard ports unless the environment says otherwise
/// (VELTO_SERVICES_URL, VELTO_CHAT_PORT, VELTO_DB_PATH).
/// </summary>
public sealed record OnlineSettings(Uri ServicesUrl, string ChatHost, int ChatPort, string DocumentsBasePath)
{
    public const string ServicesUrlVariable = "VELTO_SERVICES_URL";
    public const string ChatPortVariable = "VELTO_CHAT_PORT";
    public const string DocumentsPathVariable = "VELTO_DB_PATH";
    public const int DefaultHttpPort = 5080;
    public const int DefaultChatPort = 5056;

    /// <summary>How long a request may take before the game is told it failed.</summary>
    public static readonly TimeSpan RequestTimeout = TimeSpan.FromSeconds(10);

    public static OnlineSettings FromEnvironment(Func<string, string?> env, string roomsHost, Log log)
    {
        var url = new Uri($"http://{roomsHost}:{DefaultHttpPort}/");
        if (env(ServicesUrlVariable)?.Trim() is { Length: > 0 } given)
        {
            if (Uri.TryCreate(given.EndsWith('/') ? given : given + "/", UriKind.Absolute, out var parsed) && parsed.Scheme is "http" or "https")
                url = parsed;
            else
                log.Warning($"{ServicesUrlVariable} is \"{given}\", not an http or https address; the services are looked for at {url}.");
        }
        var chatPort = DefaultChatPort;
        if (env(ChatPortVariable)?.Trim() is { Length: > 0 } port)
        {
            if (int.TryParse(port, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n is > 0 and <= 65535) chatPort = n;
            else log.Warning($"{ChatPortVariable} is \"{port}\", not a UDP port from 1 to 65535; the chat is looked for on port {chatPort}.");
        }
        var documents = env(DocumentsPathVariable)?.Trim() is { Length: > 0 } path ? path : "/db";
        return new OnlineSettings(url, roomsHost, chatPort, documents);
    }
}
