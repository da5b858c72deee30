using Velto.Engine.Input;
using Velto.Engine.Platform;
using Velto.Game.multiplayer;
using Velto.Game.scenes;
using Velto.Game.Tests.multiplayer;
using Velto.Game.templates;

namespace Velto.Bench.Match;

/// <summary>What the soak and the frame bench share: a match of three started from the lobby, every laser on.</summary>
internal static class MatchPlay
{
    public const int Cap = 14;

    /// <summary>Brings each game to the lobby (if it is not there), makes a room of three, starts it and waits for the cap.</summary>
    public static void Start(MatchHarness net, PlayerGame[] games)
    {
        foreach (var g in games.Where(g => g.SceneName != LobbyScene.Name)) g.T.Game.LoadScene(LobbyScene.Name);
        net.StepUntil(() => games.All(g => g.SceneName == LobbyScene.Name && g.Status.StartsWith("Connected to ", StringComparison.Ordinal)),
            "every game in the lobby");
        net.RoomOf(games[0], games[1..]);
        net.Start(games[0], games[1..]);
        net.StepUntil(() => games.All(g => g.Enemies.Count == Cap), "the enemy cap of three");
        foreach (var g in games) g.Press(Key.L);
        net.StepRealTime(0.1);
    }

    /// <summary>
    /// The master's enemies stop drifting, so each stays within reach of its ship and fires every frame it
    /// can: the heaviest traffic a match makes.
    /// </summary>
    public static void HoldFire(PlayerGame master)
    {
        foreach (var e in master.Scene.FindAll<enemymultiplayer>()) e.SPEED = 0;
    }

    /// <summary>Each game's own ship has no lives left.</summary>
    public static bool AllOut(PlayerGame[] games) =>
        games.All(g => g.ShipOf(g.Actor) is not null && g.HealthOf(g.Actor).lifes == 0);

    /// <summary>Every player presses the board's leave key until the game is back in the menu.</summary>
    public static void Leave(MatchHarness net, PlayerGame[] games)
    {
        while (games.Any(g => g.SceneName != MenuScene.Name))
        {
            foreach (var g in games.Where(g => MatchScenes.IsMatch(g.SceneName))) g.Press(ScoreBoard.LeaveKey);
            net.StepRealTime(0.2);
        }
    }

    /// <summary>Counts each game's log lines by level; the lines themselves stay in the games' bounded logs.</summary>
    public sealed class LogCount
    {
        public long Info, Warnings;
        public readonly HashSet<string> Distinct = new();

        public void Watch(PlayerGame g) => g.T.Game.Log.Written += e =>
        {
            if (e.Level == LogLevel.Info) Interlocked.Increment(ref Info);
            else
            {
                Interlocked.Increment(ref Warnings);
                lock (Distinct) if (Distinct.Count < 50) Distinct.Add(e.Level + ": " + e.Text);
            }
        };
    }
}
