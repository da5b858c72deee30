/*
 * Checks the life of a room: joining, actor numbers, succession of the master, closing, hiding,
 * and the reasons given when a join or creation is refused. Most tests put players in a room
 * through the fixture, attach an EventRecorder to the client of interest, make one request and
 * pump until its answer is recorded. Recorders are attached after the setup, so their lists hold
 * only what the tested step caused. The refusal texts are compared word for word, so rewording a
 * message on the server or in the client breaks these tests.
 */
using Velto.Online.Rooms;

namespace Velto.Server.Tests.Rooms;

public sealed class RoomTests : RoomsTest
{
    [Fact]
    public void PlayersJoiningInTurn_GetActorNumbers1To3_AndEveryoneListsThemInOrder()
    {
        var a = _f.InRoom("123456", "ann");
        var b = _f.InRoom("123456", "bob");
        var c = _f.InRoom("123456", "cy");
        // Only a and b have to hear of later arrivals; c joined last and finds the others there.
        _f.PumpUntil(() => a.CurrentRoom!.PlayerCount == 3 && b.CurrentRoom!.PlayerCount == 3, "everyone to see three players");

        Assert.Equal([1, 2, 3], new[] { a, b, c }.Select(x => x.LocalPlayer.ActorNumber));
        foreach (var x in new[] { a, b, c })
        {
            Assert.Equal([(1, "ann"), (2, "bob"), (3, "cy")], x.CurrentRoom!.Players.Select(p => (p.ActorNumber, p.NickName)));
            Assert.Equal(a.LocalPlayer.UserId, x.CurrentRoom.GetPlayer(1)!.UserId);
            Assert.Equal(1, x.CurrentRoom.MasterClientActorNumber);
        }
        Assert.True(a.IsMasterClient);
        Assert.False(b.IsMasterClient);
        Assert.Equal("123456", c.CurrentRoom!.Name);
    }

    /// <summary>
    /// Actor numbers are not handed out again when someone leaves: b and c stay 2 and 3, and b
    /// becomes master as the lower of the two.
    /// </summary>
    [Fact]
    public void MasterLeaving_MakesTheLowestRemainingActorMaster_OnEveryDevice()
    {
        var a = _f.InRoom("r");
        var b = _f.InRoom("r");
        var c = _f.InRoom("r");
        var bEvents = new EventRecorder(b);
        var cEvents = new EventRecorder(c);

        a.LeaveRoom();
        // Waits for both clients, as each learns of the new master from its own messages.
        _f.PumpUntil(() => b.IsMasterClient && c.CurrentRoom!.MasterClientActorNumber == 2, "actor 2 to be master");

        Assert.Equal(["player left 1", "master is 2"], bEvents.Lines);
        Assert.Equal(["player left 1", "master is 2"], cEvents.Lines);
        Assert.Equal([2, 3], c.CurrentRoom!.Players.Select(p => p.ActorNumber));
    }

    [Fact]
    public void LeaveRoom_ReturnsToTheMasterServer()
    {
        var a = _f.InRoom("r");
        var events = new EventRecorder(a);

        a.LeaveRoom();
        _f.PumpUntil(() => a.State == ClientState.ConnectedToMaster, "the room to be left");

        Assert.Equal(["left", "master"], events.Lines);
        Assert.Null(a.CurrentRoom);
        // The actor number belongs to the stay in a room and is 0 outside one.
        Assert.Equal(0, a.LocalPlayer.ActorNumber);
    }

    [Fact]
    public void ClosedRoom_RefusesAJoin_AndTheJoinerMayTryAgain()
    {
        var master = _f.InRoom("r");
        master.SetRoomOpen(false);
        var late = _f.Connected();
        var events = new EventRecorder(late);
        // Waiting for the list to show the room closed keeps the join from overtaking the close,
        // which was sent on another connection.
        _f.PumpUntil(() => late.RoomList.Any(r => r.Name == "r" && !r.IsOpen), "the room list to show it closed");

        late.JoinRoom("r");
        _f.PumpUntil(() => events.Lines.Count > 0, "the answer");

        Assert.Equal(["join failed Room \"r\" is closed."], events.Lines);
        Assert.Equal(ClientState.ConnectedToMaster, late.State);
        // Accepting a new request shows that the refused join left nothing pending in the client.
        Assert.True(late.CreateRoom("other"));
    }

    /// <summary>
    /// Name and kind together identify a room. The quick join of "3" fails although a clan room "3"
    /// exists, and join-or-create then makes a second room, which is why the counts at the end are
    /// 1 and 2 rather than 3.
    /// </summary>
    [Fact]
    public void AClanRoom_IsJoinedOnlyAsAClanRoom_WhateverItsNumber_AndAQuickRoomOfItsNumberIsAnother()
    {
        var clan = new RoomOptions(40, Kind: RoomKind.Clan);
        _f.InRoom("3", options: clan);
        var quick = _f.Connected();
        var events = new EventRecorder(quick);

        quick.JoinRoom("3");
        _f.PumpUntil(() => events.Lines.Count > 0, "the quick join's answer");
        quick.JoinOrCreateRoom("3", new RoomOptions(3));
        _f.PumpUntil(() => events.Lines.Count > 1, "the quick join-or-create's answer");
        var member = _f.Connected("m", _f.Seated("m", 3, 2));
        member.JoinOrCreateRoom("3", clan);
        _f.PumpUntil(() => member.InRoom, "a clan player to join");

        Assert.Equal(["join failed There is no room named \"3\".", "joined"], events.Lines);
        Assert.Equal(1, quick.CurrentRoom!.PlayerCount);
        Assert.Equal(2, member.CurrentRoom!.PlayerCount);
    }

    [Fact]
    public void FullRoom_RefusesTheFourthPlayer()
    {
        var options = new RoomOptions(MaxPlayers: 3);
        for (var i = 0; i < 3; i++) _f.InRoom("r", options: options);
        var fourth = _f.Connected();
        var events = new EventRecorder(fourth);

        // Join-or-create makes a room only when none exists; a full one gives a refusal, not a
        // second room.
        fourth.JoinOrCreateRoom("r", options);
        _f.PumpUntil(() => events.Lines.Count > 0, "the answer");

        Assert.Equal(["join failed Room \"r\" is full (3 of 3)."], events.Lines);
    }

    [Fact]
    public void InvisibleRoom_IsMissingFromTheRoomList_VisibleOneIsListed()
    {
        _f.InRoom("shown");
        var hidden = _f.InRoom("hidden", options: new RoomOptions(IsVisible: false));
        var hiddenLater = _f.InRoom("hidden later");
        hiddenLater.SetRoomVisible(false);
        // The hiding must reach the server before the lobby client connects, or its first list
        // could still show the room.
        _f.Barrier(hiddenLater);
        var lobby = _f.Connected();
        _f.PumpUntil(() => lobby.RoomList.Any(), "a room list");
        // Leaves time for further lists, so that a hidden room turning up late would fail the
        // check.
        _f.PumpFor(TimeSpan.FromMilliseconds(300));

        Assert.Equal(["shown"], lobby.RoomList.Select(r => r.Name));
        Assert.Equal(new RoomInfo("shown", 1, 64, true), lobby.RoomList[0]);
        Assert.True(hidden.InRoom);
    }

    /// <summary>
    /// The refusals cover a duplicate, an empty name and a control character, here a line break.
    /// The client stays connected to the master after each.
    /// </summary>
    [Theory]
    [InlineData("taken", "A room named \"taken\" exists already.")]
    [InlineData("", "A room needs a name.")]
    [InlineData("bad\nname", "A room name cannot hold control characters.")]
    public void CreateRoom_ThatCannotBeMade_FailsWithItsReason(string name, string reason)
    {
        _f.InRoom("taken");
        var c = _f.Connected();
        var events = new EventRecorder(c);

        c.CreateRoom(name);
        _f.PumpUntil(() => events.Lines.Count > 0, "the answer");

        Assert.Equal(["create failed " + reason], events.Lines);
        Assert.Equal(ClientState.ConnectedToMaster, c.State);
    }

    [Fact]
    public void CreateRoom_WithATenThousandCharacterName_FailsWithoutSendingIt()
    {
        var c = _f.Connected();
        var events = new EventRecorder(c);

        c.CreateRoom(new string('x', 10_000));
        // Only the client is polled, and just once, without pumping the fixture, so the failure
        // has to come from its own length check.
        c.Poll();

        Assert.Equal(["create failed A room name has at most 64 characters; this one has 10000."], events.Lines);
    }

    [Fact]
    public void JoinRoom_ThatDoesNotExist_Fails()
    {
        var c = _f.Connected();
        var events = new EventRecorder(c);

        // Unlike join-or-create, a plain join never makes the missing room.
        c.JoinRoom("nowhere");
        _f.PumpUntil(() => events.Lines.Count > 0, "the answer");

        Assert.Equal(["join failed There is no room named \"nowhere\"."], events.Lines);
    }

    [Fact]
    public void RoomCount_IsBoundedByTheServer()
    {
        // Needs its own server with a limit of one room, which "one" uses up before c asks for
        // another.
        using var f = new RoomsFixture(new() { MaxRooms = 1 });
        f.InRoom("one");
        var c = f.Connected();
        var events = new EventRecorder(c);

        c.CreateRoom("two");
        f.PumpUntil(() => events.Lines.Count > 0, "the answer");

        Assert.Equal(["create failed The server holds as many rooms as it can; try again later."], events.Lines);
    }

    [Fact]
    public void OnlyTheMasterClient_ClosesTheRoom()
    {
        var master = _f.InRoom("r");
        var other = _f.InRoom("r");
        var events = new EventRecorder(other);

        other.SetRoomOpen(false);
        _f.PumpFor(TimeSpan.FromMilliseconds(100));

        // The refusal shows up as a warning on the client that asked, while the master's view of
        // the room stays open.
        Assert.Single(events.Warnings);
        Assert.True(master.CurrentRoom!.IsOpen);
    }
}
