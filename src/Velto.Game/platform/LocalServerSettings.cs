using System.Globalization;
using Velto.Engine.Platform;

namespace Velto.Game.platform;

/// <summary>
/// How the server a copy of the game starts behaves: minutes with nobody connected before it stops
/// (VELTO_SERVER_IDLE_MINUTES, default 10) and whether the local network may reach it (VELTO_SERVER_LAN=1;
/// loopback only otherwise).
/// </summary>
public sealed record LocalServerSettings(double IdleMinutes, bool LocalNetwork)
{
    public const string IdleVariable = "VELTO_SERVER_IDLE_MINUTES";
    public const string LanVariable = "VELTO_SERVER_LAN";
    public const double DefaultIdleMinutes = 10;

    public static LocalServerSettings FromEnvironment(Func<string, string?> env, Log log)
    {
        var idle = DefaultIdleMinutes;
        if (env(IdleVariable)?.Trim() is { Length: > 0 } given)
        {
            if (double.TryParse(given, NumberStyles.Float, CultureInfo.InvariantCulture, out var minutes) && minutes > 0 && minutes <= 7 * 24 * 60) idle = minutes;
            else log.Warning($"{IdleVariable} is \"{given}\", not a number of minutes above 0; the server the game starts stops after {idle} idle minutes.");
        }
        var lan = env(LanVariable)?.Trim() is "1" or "true" or "yes";
        return new LocalServerSettings(idle, lan);
    }
}
