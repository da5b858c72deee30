/*
 * Checks how the rooms settings are read from environment variables, on top of the defaults. Env
 * turns a line of NAME=value pairs into the lookup function that FromEnvironment takes, so the
 * tests leave the real environment of the process alone.
 */
using Velto.Engine.Platform;
using Velto.Game.platform;
using Velto.Online.Rooms;

namespace Velto.Game.Tests.platform;

public sealed class RoomsSettingsTests
{
    public static TheoryData<string, RoomsClientSettings> Environments => new()
    {
        { "", new RoomsClientSettings("127.0.0.1", 5055, "velto", "1") },
        { "VELTO_ROOMS_HOST=rooms.example.org VELTO_ROOMS_PORT=6000", new RoomsClientSettings("rooms.example.org", 6000, "velto", "1") },
        { "VELTO_ROOMS_APP_ID=velto-beta VELTO_ROOMS_APP_VERSION=2 VELTO_ROOMS_REGION=eu", new RoomsClientSettings("127.0.0.1", 5055, "velto-beta", "2", "eu") },
        { "VELTO_ROOMS_HOST=", RoomsSettings.Defaults },
    };

    [Theory]
    [MemberData(nameof(Environments))]
    public void Settings_TakeTheEnvironment_OverTheDefaults(string variables, RoomsClientSettings expected)
    {
        var log = new Log();

        Assert.Equal(expected, RoomsSettings.FromEnvironment(Env(variables), log));
        Assert.Empty(log.Recent);
    }

    [Theory]
    [InlineData("abc")]
    [InlineData("0")]
    [InlineData("70000")]
    [InlineData("-5")]
    public void APortThatIsNoPort_IsLogged_AndTheRestStillApplies(string port)
    {
        var log = new Log();

        // The host is set beside the bad port to show that one rejected value falls back to its
        // default without discarding the others.
        var settings = RoomsSettings.FromEnvironment(Env($"VELTO_ROOMS_PORT={port} VELTO_ROOMS_HOST=10.0.0.2"), log);

        Assert.Equal(RoomsSettings.Defaults with { Host = "10.0.0.2" }, settings);
        Assert.True(log.Contains($"VELTO_ROOMS_PORT is \"{port}\", not a UDP port from 1 to 65535", LogLevel.Warning));
    }

    private static Func<string, string?> Env(string variables)
    {
        // Pairs are separated by spaces, so a value cannot contain one. Each pair is cut at its
        // first "=" only, a repeated name throws, and a name that is not listed gives null, as an
        // unset variable does.
        var values = variables.Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(v => v.Split('=', 2))
            .ToDictionary(kv => kv[0], kv => kv[1]);
        return name => values.GetValueOrDefault(name);
    }
}
