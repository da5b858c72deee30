using System.Globalization;
using Velto.Engine.Platform;
using Velto.Online.Rooms;

namespace Velto.Game.platform;

/// <summary>
/// Where the game finds its rooms server: this machine on the standard port unless the environment
/// names another (VELTO_ROOMS_HOST, _PORT, _APP_ID, _APP_VERSION, _REGION).
/// </summary>
public static class RoomsSettings
{
    public const string HostVariable = "VELTO_ROOMS_HOST";
    public const string PortVariable = "VELTO_ROOMS_PORT";
    public const string AppIdVariable = "VELTO_ROOMS_APP_ID";
    public const string AppVersionVariable = "VELTO_ROOMS_APP_VERSION";
    public const string RegionVariable = "VELTO_ROOMS_REGION";

    /// <summary>This machine, the server's own port, application and version; any region.</summary>
    public static readonly RoomsClientSettings Defaults = new("127.0.0.1", 5055, "velto", "1");

    /// <summary>The defaults with whatever the environment sets; a port that is no port is logged and left at its default.</summary>
    public static RoomsClientSettings FromEnvironment(Func<string, string?> env, Log log)
    {
        var settings = Defaults with
        {
            Host = Text(env, HostVariable) ?? Defaults.Host,
            AppId = Text(env, AppIdVariable) ?? Defaults.AppId,
            AppVersion = Text(env, AppVersionVariable) ?? Defaults.AppVersion,
            Region = Text(env, RegionVariable) ?? Defaults.Region,
        };
        if (Text(env, PortVariable) is not { } port) return settings;
        if (int.TryParse(port, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n is > 0 and <= 65535)
            return settings with { Port = n };
        log.Warning($"{PortVariable} is \"{port}\", not a UDP port from 1 to 65535; the rooms server is looked for on port {settings.Port}.");
        return settings;
    }

    private static string? Text(Func<string, string?> env, string name) =>
        env(name)?.Trim() is { Length: > 0 } value ? value : null;
}
