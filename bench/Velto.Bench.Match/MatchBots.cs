using System.Diagnostics;
using Velto.Engine.Input;
using Velto.Game.scenes;
using Velto.Server;
using Velto.Game.Tests.multiplayer;

namespace Velto.Bench.Match;

/// <summary>
/// Two headless players and a whole server for a person (or a screenshot script) at a real window: the
/// first makes a room and writes "ROOMS_PORT ROOM HTTP_PORT" to a file (the window's guest token comes from
/// that server's HTTP), waits for a third player to join, starts the match and holds its enemies in reach, so
/// they fire, for the given time.
/// </summary>
internal static class MatchBots
{
    public static int Run(TimeSpan duration, string portFile)
    {
        // The server's data lives beside the port file, in the caller's folder for the run.
        var dir = Directory.CreateDirectory(Path.Combine(Path.GetDirectoryName(Path.GetFullPath(portFile))!, "bots-server")).FullName;
        using var net = new MatchHarness(ServerSettings.OnFreePorts(dir));
        var (a, b) = (net.ReadyInLobby(), net.ReadyInLobby());
        var room = net.RoomOf(a, b);
        File.WriteAllText(portFile, $"{net.Server.RoomsPort} {room} {net.Server.HttpPort}\n");
        Console.WriteLine($"room {room} on port {net.Server.RoomsPort}: waiting for a third player");
        var wait = Stopwatch.StartNew();
        while (a.Rooms.PlayerList.Count < 3)
        {
            if (wait.Elapsed > TimeSpan.FromMinutes(3)) return 1;
            net.StepRealTime(0.25);
        }
        net.StepRealTime(1);
        a.Press(Key.Enter);
        net.StepUntil(() => MatchScenes.IsMatch(a.SceneName) && MatchScenes.IsMatch(b.SceneName), "the match");
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < duration)
        {
            MatchPlay.HoldFire(a);
            net.StepRealTime(0.25);
        }
        return 0;
    }
}
