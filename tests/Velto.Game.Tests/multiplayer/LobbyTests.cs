using Velto.Engine.Input;
using Velto.Game.multiplayer;
using Velto.Game.scenes;
using Velto.Online.Rooms;

namespace Velto.Game.Tests.multiplayer;

public sealed class LobbyTests : IDisposable
{
    private readonly MatchHarness _net = new();

    public void Dispose() => _net.Dispose();

    [Fact]
    public void ThreeGames_CreateAndJoinByNumber_AndTheRoomRefusesAFourthAndAnyoneOnceStarted()
    {
        var (a, b, c, d) = (_net.ReadyInLobby(), _net.ReadyInLobby(), _net.ReadyInLobby(), _net.ReadyInLobby());
        var number = _net.RoomOf(a, b, c);

        Assert.Matches("^[0-9]{6}$", number);
        Assert.InRange(int.Parse(number), quickstartlobbycontroller.LowestRoomNumber, quickstartlobbycontroller.RoomNumberEnd - 1);
        Assert.Equal([1, 2, 3], new[] { a, b, c }.Select(g => g.Rooms.LocalPlayer.ActorNumber));
        Assert.All(new[] { a, b, c }, g => Assert.Equal("Room Joined", g.Status));
        Assert.Equal("Room number: " + number, a.Scene.Find("room number")!.GetComponent<Engine.UI.Text>()!.Value);

        _net.TypeRoomNumber(d, number);
        _net.StepUntil(() => d.T.Game.Log.Contains("Could not join the room: Room \"" + number + "\" is full") || d.Rooms.InRoom, "the full room to answer");
        _net.StepFrames(5);
        Assert.False(d.Rooms.InRoom);
        Assert.Equal("Joining..", d.Status);
        Assert.True(d.ShownButton("join") is not null, "the join controls stay for another number");

        _net.Start(a, b, c);
        Assert.All(new[] { a, b, c }, g => Assert.Equal(MatchScenes.Names[0], g.SceneName));
        Assert.False(a.Rooms.CurrentRoom!.IsOpen);
        Assert.False(a.Rooms.CurrentRoom.IsVisible);
        _net.StepUntil(() => d.Rooms.RoomList.All(r => r.Name != number), "the started room to leave the room list");
        var warnings = d.T.Game.Log.Recent.Count;
        d.Press(Key.J);
        _net.StepUntil(() => d.T.Game.Log.Recent.Skip(warnings).Any(e => e.Text.Contains("is closed", StringComparison.Ordinal)), "the closed room to refuse");
        _net.StepFrames(5);
        Assert.False(d.Rooms.InRoom);
        Assert.Equal(3, a.Rooms.PlayerList.Count);
    }
}
