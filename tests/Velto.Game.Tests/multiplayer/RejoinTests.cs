using Velto.Game.multiplayer;
using Velto.Game.scenes;
using Velto.Server;
using Velto.Server.Rooms;

namespace Velto.Game.Tests.multiplayer;

public sealed class RejoinTests : IDisposable
{
    private const double Kept = 5;

    // A dropped connection ends 2.5 s after its last datagram (long enough that a busy machine's pause drops
    // nobody else), and its place is kept a few seconds.
    private readonly MatchHarness _net = new(ServerSettings.RoomsOnly(new RoomsServerSettings
    {
        Port = 0, DisconnectTimeoutMs = 2500, KeepPlaceSeconds = Kept,
    }));

    private readonly List<UdpRelay> _relays = new();

    public void Dispose()
    {
        _net.Dispose();
        foreach (var r in _relays) r.Dispose();
    }

    [Fact]
    public void ADroppedPlayer_ComesBackByTheNumberWithinTheTime_ToTheSamePlaceLivesAndScore_AndNotAfterIt()
    {
        var (a, b) = (_net.ReadyInLobby(), _net.ReadyInLobby());
        var relay = new UdpRelay(_net.Server.RoomsPort);
        var c = _net.ReadyInLobby(relay: relay);
        var number = _net.RoomOf(a, b, c);
        _net.Start(a, b, c);
        var (actor, nick) = (c.Actor, c.Rooms.LocalPlayer.NickName);
        c.HealthOf(actor).health = 0f;
        c.Rooms.SetProperty(quickstartroomcontroller.ScoreProperty, 2);
        _net.StepUntil(() => a.Rooms.PlayerList.Any(p => p.ActorNumber == actor && p.GetInt(quickstartroomcontroller.LivesProperty) == 4
            && p.GetInt(quickstartroomcontroller.ScoreProperty) == 2), "the room to hold the third player's lives and score");

        var (back, backRelay) = Drop(c, relay, again: new UdpRelay(_net.Server.RoomsPort));
        _net.StepUntil(() => Told(a).Contains(nick + " left the match"), "the others to see the drop");
        _net.TypeRoomNumber(back, number);
        _net.StepUntil(() => MatchScenes.IsMatch(back.SceneName) && back.Ships.Count == 3, "the player back in the match with every ship");

        Assert.True(back.Rooms.CameBack);
        Assert.Equal((actor, nick), (back.Actor, back.Rooms.LocalPlayer.NickName));
        Assert.Equal(4, back.HealthOf(actor).lifes);
        Assert.Equal(2, back.Rooms.LocalPlayer.GetInt(quickstartroomcontroller.ScoreProperty));
        _net.StepUntil(() => Told(a).Contains(nick + " came back to the match") && Told(b).Contains(nick + " came back to the match"), "the others to see the return");

        var (late, _) = Drop(back, backRelay!, again: null);
        _net.StepRealTime(Kept + 5);
        _net.StepUntil(() => late.Rooms.State == Velto.Online.Rooms.ClientState.ConnectedToMaster, "the late copy's lobby to be connected");
        _net.TypeRoomNumber(late, number);
        _net.StepUntil(() => late.T.Game.Log.Contains("Could not join the room: ") || late.Rooms.InRoom,
            "the late return to be answered: " + string.Join(" / ", late.T.Game.Log.Recent.TakeLast(6).Select(e => e.Text)));
        Assert.Equal($"Could not join: Your place in room \"{number}\" was kept for {Kept} s and has gone.", late.Status);
    }

    // The copy's connection ends with no word to the server, as in a crash or a lost network; the copy is
    // started again on the same data folder (through a relay of its own, to be dropped again) and waits in its lobby.
    private (PlayerGame Game, UdpRelay? Relay) Drop(PlayerGame game, UdpRelay relay, UdpRelay? again)
    {
        var ticket = File.ReadAllText(game.T.DataPath + RejoinTicket.File);
        relay.Cut();
        _relays.Add(relay);
        _net.Quit(game);
        return (_net.ReadyInLobby(before: t => File.WriteAllText(t.DataPath + RejoinTicket.File, ticket), relay: again), again);
    }

    private static List<string> Told(PlayerGame game) => game.Scene.FindFirst<MatchNotices>()?.Lines.ToList() ?? [];
}
