/*
 * Runs the clan directory's look-up, which gives a new player a room and a seat, against a real
 * server, using devices that have no game. A test writes room records past the players' rules,
 * gives a device an account, starts a look-up and polls until it ends; it then compares the
 * records with the seat in the player's user data. Answers arrive only while a device is polled:
 * the device's own LookUp does that itself, but a bare Directory.LookUp needs an Until after it.
 */
using Velto.Game.online;

namespace Velto.Game.Tests.online;

[Collection(ClanCollection.Name)]
public sealed class ClanDirectoryTests : IDisposable
{
    private readonly ClanFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Room 3 holds 39 members, so this player takes seat 40 and the open-room record moves on to
    /// room 4. The player after that reads room 4 at 0 members and sits in seat 1.
    /// </summary>
    [Fact]
    public void TheWorkedExample_TheLastSeatOfRoom3_OpensRoom4_AndTheNextPlayerSitsInRoom4Seat1()
    {
        var admin = _f.Device().Player("admin");
        _f.SetRecord(ClanDirectory.OpenRoomPath, "3", 0);
        _f.SetRecord(ClanDirectory.RoomPath(3), "3", 39);

        var first = _f.Device().Player("fortieth");
        Assert.Equal(3, first.LookUp());
        Assert.Equal(["-10", "39"], first.Counts);
        Assert.Equal(("3", "40"), (first.UserData()[ClanDirectory.RoomKey], first.UserData()[ClanDirectory.PositionKey]));
        Assert.Equal(40, admin.Record(ClanDirectory.RoomPath(3)).roomcount);
        // The seat may be reported before the open-room record has moved, so the first device is
        // polled on while each check fetches the record through admin.
        first.Until(() => admin.Record(ClanDirectory.OpenRoomPath).roomname == "4");
        Assert.Equal("{\"roomname\":\"4\",\"roomcount\":0}", admin.Get(ClanDirectory.OpenRoomPath).Json);

        var next = _f.Device().Player("next");
        Assert.Equal(4, next.LookUp());
        Assert.Equal(("4", "1"), (next.UserData()[ClanDirectory.RoomKey], next.UserData()[ClanDirectory.PositionKey]));
        Assert.Equal("{\"roomname\":\"4\",\"roomcount\":1}", admin.Get(ClanDirectory.RoomPath(4)).Json);
    }

    /// <summary>
    /// The 38 members and this one make 39, one short of the 40 that moves the open-room record on.
    /// The record's ETag is taken before the look-up and compared after it.
    /// </summary>
    [Fact]
    public void Seat39_LeavesTheOpenRoomRecordAlone()
    {
        var admin = _f.Device().Player("admin");
        _f.SetRecord(ClanDirectory.RoomPath(1), "1", 38);
        var open = admin.Get(ClanDirectory.OpenRoomPath).ETag;

        var player = _f.Device().Player("thirty-ninth");
        Assert.Equal(1, player.LookUp());
        Assert.Equal("39", player.UserData()[ClanDirectory.PositionKey]);
        Assert.Equal(39, admin.Record(ClanDirectory.RoomPath(1)).roomcount);
        Assert.Equal(open, admin.Get(ClanDirectory.OpenRoomPath).ETag);
    }

    [Fact]
    public void AFullRoom_SendsTheLookUpBackToTheOpenRoomRecord_WhichSeatsThePlayerOnceItMovesOn()
    {
        var admin = _f.Device().Player("admin");
        _f.SetRecord(ClanDirectory.RoomPath(1), "1", 40);
        _f.SetRecord(ClanDirectory.RoomPath(2), "2", 5);
        var player = _f.Device().Player("late");
        var room = (int?)null;
        var moved = false;
        // Started without the helper, because the open-room record has to change while this
        // look-up is still running.
        player.Directory.LookUp(n => room = n);
        // The record still names the full room for a pass or two, then another player's phone moves it on.
        player.Until(() =>
        {
            // The log line shows that the look-up has met the full room. The condition runs on
            // every pass, so the flag keeps the record from being written again.
            if (!moved && player.Log.Contains("count 40"))
            {
                _f.SetRecord(ClanDirectory.OpenRoomPath, "2", 0);
                moved = true;
            }
            // Stopping on a message as well lets a look-up that gave up fail at the assertion
            // below instead of at the deadline.
            return room is not null || player.Messages.Count > 0;
        });
        Assert.Equal(2, room);
        // Room 2's own record says 5, so the seat is 6; the 0 written in the open-room record
        // plays no part.
        Assert.Equal("6", player.UserData()[ClanDirectory.PositionKey]);
        Assert.Equal(40, admin.Record(ClanDirectory.RoomPath(1)).roomcount);
    }

    [Fact]
    public void AFullRoomNeverMovedOn_EndsAfterTenLookUps_SayingSo_AndStartCanBePressedAgain()
    {
        var admin = _f.Device().Player("admin");
        _f.SetRecord(ClanDirectory.RoomPath(1), "1", 40);
        var player = _f.Device().Player("shut out");

        Assert.Null(player.LookUp());
        Assert.Equal([ClanDirectory.FullMessage], player.Messages);
        Assert.Equal(ClanDirectory.MaxLookups, player.Counts.Count(c => c == ClanDirectory.LookingUp));
        Assert.False(player.Directory.Busy);
        Assert.False(player.UserData().ContainsKey(ClanDirectory.RoomKey));
        // Only the acceptance is checked here; this second look-up is not polled to its end.
        Assert.True(player.Directory.LookUp(_ => { }));
    }

    [Fact]
    public void AFailedLookUp_SaysSo_AndTakesNoSeat()
    {
        var admin = _f.Device().Player("admin");
        // The open-room record names room 9, for which this test writes no record.
        _f.SetRecord(ClanDirectory.OpenRoomPath, "9", 0);
        var player = _f.Device().Player("lost");

        Assert.Null(player.LookUp());
        Assert.StartsWith(ClanDirectory.FailedMessage, Assert.Single(player.Messages));
        Assert.Equal(ClanDirectory.LookingUp, player.Counts.Last());
        Assert.False(player.UserData().ContainsKey(ClanDirectory.RoomKey));
    }

    [Fact]
    public void ASeatedPlayersLookUp_IsRefusedByTheServer_AndShowsItsReason()
    {
        var player = _f.Device().Player("seated");
        // Seat writes the player's seat straight to the store and leaves the room's count alone,
        // so the count of 0 below shows that the refused look-up took no seat.
        _f.Seat(player, 1, 3);

        Assert.Null(player.LookUp());
        Assert.Equal(ClanDirectory.RefusedMessage + "You hold seat 3 of clan room 1 already; a seat is kept for good.", Assert.Single(player.Messages));
        Assert.Equal(0, player.Record(ClanDirectory.RoomPath(1)).roomcount);
    }

    [Fact]
    public void OneLookUpAtATime()
    {
        var player = _f.Device().Player("impatient");
        var seated = 0;
        Assert.True(player.Directory.LookUp(_ => seated++));
        // The refused call's callback would raise the same counter, so a total of 1 shows that it
        // never ran.
        Assert.False(player.Directory.LookUp(_ => seated++));
        player.Until(() => !player.Directory.Busy);
        Assert.Equal(1, seated);
        Assert.Equal(1, _f.Device().Player("reader").Record(ClanDirectory.RoomPath(1)).roomcount);
    }

    [Fact]
    public void AHundredNewPlayersAtTheSameMoment_GetAHundredDistinctSeats_AndTheCountsMatch()
    {
        // ToList makes the devices once; a lazy sequence would make a hundred new ones each time
        // it was enumerated.
        var players = Enumerable.Range(0, 100).Select(_ => _f.Device()).ToList();
        ClanDevice.Players(players, k => "player " + k);
        var rooms = new int?[players.Count];
        for (var k = 0; k < players.Count; k++)
        {
            // The callbacks run after the loop, when the shared k is already 100, so each needs
            // its own copy of the index.
            var index = k;
            Assert.True(players[k].Directory.LookUp(n => rooms[index] = n));
        }
        ClanDevice.Until(players, () => players.All(p => !p.Directory.Busy));

        Assert.Equal([], players.SelectMany(p => p.Messages).Distinct());
        var seats = players.Select(p => (p.UserData()[ClanDirectory.RoomKey], int.Parse(p.UserData()[ClanDirectory.PositionKey]))).ToList();
        Assert.Equal(100, seats.Distinct().Count());
        // An empty room turns into an empty string here, so a player who was never called back
        // would show up as a mismatch.
        Assert.Equal(rooms.Select(r => r.ToString()), seats.Select(s => s.Item1));
        var reader = players[0];
        // 40 + 40 + 20 makes the hundred. In each room the sorted seats must be exactly 1 to the
        // member count, which rules out gaps as well as doubles.
        foreach (var (room, members) in new[] { (1, 40), (2, 40), (3, 20) })
        {
            Assert.Equal(members, reader.Record(ClanDirectory.RoomPath(room)).roomcount);
            Assert.Equal(Enumerable.Range(1, members), seats.Where(s => s.Item1 == room.ToString()).Select(s => s.Item2).Order());
        }
        Assert.Equal("3", reader.Record(ClanDirectory.OpenRoomPath).roomname);
    }
}
