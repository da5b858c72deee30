/*
 * Drives the rooms server past its limits per address and per room, using raw peers bound to
 * different loopback addresses. Settings are chosen so that one limit at a time is passed, and the
 * disconnect reason tells which one it was. Raw peers notice a disconnect only when polled, so the
 * waits poll them too.
 */
using System.Net;
using LiteNetLib.Utils;
using Velto.Online.Protocol;

namespace Velto.Server.Tests.Rooms;

/// <summary>
/// The limit per connection, 1000, is far above what a test sends, so a drop must come from the
/// limit of 100 per address or 150 per room.
/// </summary>
public sealed class AddressLimitTests() : RoomsTest(new()
{
    MaxConnectionsPerAddress = 3,
    MaxMessagesPerSecond = 1000, MessageBurst = 1000,
    MaxMessagesPerSecondPerAddress = 100, AddressBurst = 100,
    MaxMessagesPerSecondPerRoom = 150, RoomBurst = 150,
})
{
    private static readonly IPAddress Second = IPAddress.Parse("127.0.0.2");
    private static readonly IPAddress Third = IPAddress.Parse("127.0.0.3");

    [Fact]
    public void AnAddressPastItsConnections_IsRefusedWithTheReason_WhileAnotherAddressConnects()
    {
        var held = Enumerable.Range(0, 3).Select(_ => new RawPeer(_f.Guest(), _f.Server.Port)).ToList();

        // Does not wait for a connection, as this one is to be refused.
        using var fourth = new RawPeer(_f.Guest(), _f.Server.Port, wait: false);
        fourth.PollUntil(() => fourth.DisconnectReason is not null, "the fourth connection's refusal");
        using var elsewhere = new RawPeer(_f.Guest(), _f.Server.Port, local: Second);

        Assert.Contains("as many as one address may", fourth.Reason);
        // Three held and one from elsewhere; the refused fourth leaves no session.
        Assert.Equal(4, _f.Server.Snapshot().Sessions);
        foreach (var p in held) p.Dispose();
    }

    [Fact]
    public void ConnectionsOfOneAddress_SendingPastItsLimitTogether_AreDropped_AndOtherAddressesGoOn()
    {
        var flooders = Enumerable.Range(0, 3).Select(_ => new RawPeer(_f.Guest(), _f.Server.Port)).ToList();
        using var honest = new RawPeer(_f.Guest(), _f.Server.Port, local: Second);

        // Each stays well inside its own limit; together they pass their address's.
        foreach (var f in flooders)
            for (var i = 0; i < 90; i++) f.Send(Leave);
        // Three times 90 is 270 messages against the address's 100. Any stops at the first dropped
        // peer, and which one that is does not matter.
        _f.PumpUntil(() => flooders.Any(f => { f.Poll(); return f.DisconnectReason is not null; }), "a flooder to be dropped");

        var dropped = flooders.First(f => f.DisconnectReason is not null);
        Assert.Contains("its address sends more than 100 messages a second", dropped.Reason);
        honest.Send(Leave);
        honest.PollUntil(() => _f.Server.Snapshot().MessagesHandled > 0, "the honest message");
        Assert.Null(honest.DisconnectReason);
        foreach (var f in flooders) f.Dispose();
    }

    [Fact]
    public void PlayersOfOneRoom_SendingPastItsLimitTogether_AreDropped()
    {
        var a = _f.InRoom("r");
        var players = new[] { new RawPeer(_f.Guest(), _f.Server.Port, local: Second), new RawPeer(_f.Guest(), _f.Server.Port, local: Third) };
        foreach (var p in players) p.Send(Message(MessageKind.JoinRoom, w => { w.PutString("r"); w.Put((byte)Online.Rooms.RoomKind.Quick); }));
        // Both must be in the room before they flood it, or their messages would not count towards
        // its limit.
        _f.PumpUntil(() => a.CurrentRoom!.PlayerCount == 3, "the players to join");

        // Each address sends 91 messages with its join, under its 100, while the room receives at
        // least 180, over its 150.
        foreach (var p in players)
            for (var i = 0; i < 90; i++) p.Send(Message(MessageKind.SetProperties, w => w.PutCount(0)));
        _f.PumpUntil(() => players.Any(p => { p.Poll(); return p.DisconnectReason is not null; }), "a player to be dropped");

        Assert.Contains(players, p => p.Reason.Contains("its room receives more than 150 messages a second"));
        foreach (var p in players) p.Dispose();
    }

    // A kind with no body, from peers that joined no room: it counts as a message and changes
    // nothing.
    private static readonly byte[] Leave = Message(MessageKind.LeaveRoom, _ => { });

    private static byte[] Message(MessageKind kind, Action<NetDataWriter> body)
    {
        var w = new NetDataWriter();
        w.PutKind(kind);
        body(w);
        return w.CopyData();
    }
}
