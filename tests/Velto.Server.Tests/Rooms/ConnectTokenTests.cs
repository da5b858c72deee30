using System.Net;
using LiteNetLib;
using Velto.Online.Rooms;
using Velto.Online.Security;
using Velto.Server.Identity;
using Velto.Server.Rooms;

namespace Velto.Server.Tests.Rooms;

/// <summary>A hostile client against the real rooms server: who a connection is comes from its connect token alone.</summary>
public sealed class ConnectTokenTests : IDisposable
{
    private static readonly byte[] ServerKey = System.Security.Cryptography.RandomNumberGenerator.GetBytes(32);
    private readonly RoomsFixture _f = new(tokens: new ConnectTokens(ServerKey, TimeSpan.FromMinutes(2)));

    public static TheoryData<string> BadTokens => new() { "none", "forged", "expired", "used", "another key", "stolen without its key" };

    [Theory]
    [MemberData(nameof(BadTokens))]
    public void AConnectionWithoutAGoodToken_IsNeverMade_AndCostsTheServerNoHandshake_WhileAnHonestOneConnects(string kind)
    {
        var used = _f.Guest("first");
        if (kind == "used") _f.Connected("first", used);
        var token = kind switch
        {
            "none" => null,
            "forged" => Flipped(_f.Guest("mallory")),
            "expired" => new ConnectTokens(ServerKey, TimeSpan.FromSeconds(-1)).Issue(new ConnectClaims("", "mallory", 0, 0)),
            "used" => used,
            "another key" => ConnectTokens.OfThisProcess().Issue(new ConnectClaims("", "mallory", 0, 0)),
            _ => _f.Guest("victim") with { SessionKey = new byte[ConnectToken.SessionKeyBytes] },
        };
        var before = _f.Server.Security!.Counters;

        using var mallory = new RawPeer(token, _f.Server.Port, wait: false);
        var honest = _f.Connected("honest");
        Pump.For(TimeSpan.FromSeconds(1.5), mallory.Poll);

        Assert.False(mallory.Welcomed);
        var after = _f.Server.Security.Counters;
        // A token read off the wire is genuine, but its hello cannot prove the session key: it buys nothing either.
        Assert.True(after.BadTokens > before.BadTokens);
        Assert.Equal(before.Handshakes + 1, after.Handshakes);
        Assert.Equal(kind == "used" ? 3 : 2, _f.Server.Snapshot().Sessions + 1);
        Assert.True(honest.IsConnected);
    }

    [Fact]
    public void TheRoomsSeeTheTokensName_WhateverTheClientCallsItself()
    {
        var a = _f.InRoom("r", "ann");
        var forger = _f.Connected("bob", _f.Guest("bob"));
        forger.NickName = "ann";
        forger.JoinRoom("r");
        _f.PumpUntil(() => a.CurrentRoom!.PlayerCount == 2, "the forger to join");
        _f.PumpFor(TimeSpan.FromMilliseconds(200));

        Assert.Equal("bob", a.CurrentRoom!.GetPlayer(2)!.NickName);
    }

    public static TheoryData<string, string, string> ClanRequests => new()
    {
        { "guest", "create", "Clan room \"5\" is its seated players' only; your connect token names no clan seat." },
        { "guest", "join", "Clan room \"5\" is its seated players' only; your connect token names no clan seat." },
        { "guest", "join or create", "Clan room \"5\" is its seated players' only; your connect token names no clan seat." },
        { "seated in 4", "join", "Clan room \"5\" is its seated players' only; your connect token's seat is in room \"4\"." },
        { "seated in 4", "create", "Clan room \"5\" is its seated players' only; your connect token's seat is in room \"4\"." },
    };

    [Theory]
    [MemberData(nameof(ClanRequests))]
    public void AClanRoom_IsMadeAndJoinedOnlyByItsSeatedPlayers(string who, string request, string refusal)
    {
        var seated = _f.InRoom("5", "seated", new RoomOptions(40, Kind: RoomKind.Clan));
        var hostile = _f.Connected("mallory", who == "guest" ? _f.Guest("mallory") : _f.Seated("mallory", 4));
        var events = new EventRecorder(hostile);
        var clan = new RoomOptions(40, Kind: RoomKind.Clan);

        _ = request switch
        {
            "create" => hostile.CreateRoom("5", clan),
            "join" => hostile.JoinRoom("5", RoomKind.Clan),
            _ => hostile.JoinOrCreateRoom("5", clan),
        };
        _f.PumpUntil(() => events.Lines.Count > 0, "the answer");

        Assert.Equal((request == "join" ? "join failed " : "create failed ") + refusal, events.Lines.Single());
        Assert.Equal(1, seated.CurrentRoom!.PlayerCount);
    }

    [Fact]
    public void AQuickRoomSquattingAClanRoomsNumber_BlocksNoSeatedPlayer()
    {
        var squatter = _f.InRoom("7", "squatter", new RoomOptions(3));
        var seated = _f.Connected("pilot", _f.Seated("pilot", 7, 1));
        seated.JoinOrCreateRoom("7", new RoomOptions(40, Kind: RoomKind.Clan));
        _f.PumpUntil(() => seated.InRoom, "the seated player into the clan room");

        Assert.Equal(1, seated.CurrentRoom!.PlayerCount);
        Assert.Equal(1, squatter.CurrentRoom!.PlayerCount);
    }

    [Fact]
    public void ASeatTakenAfterConnecting_IsPresentedOnTheConnection_AndOnlyAGoodTokenCounts()
    {
        var player = _f.Connected("pilot", _f.Guest("pilot"));
        var events = new EventRecorder(player);
        var seat = _f.Seated("pilot", 2, 9);

        player.PresentToken(Flipped(_f.Seated("pilot", 2, 9)));
        _f.PumpUntil(() => events.Warnings.Count > 0, "the forged token's refusal");
        player.PresentToken(seat);
        player.JoinOrCreateRoom("2", new RoomOptions(40, Kind: RoomKind.Clan));
        _f.PumpUntil(() => player.InRoom, "the clan room");
        var other = _f.Connected("other", _f.Seated("other", 3, 1));
        var otherEvents = new EventRecorder(other);
        other.PresentToken(_f.Seated("pilot", 2, 9));
        _f.PumpUntil(() => otherEvents.Warnings.Count > 0, "another account's token refused");

        Assert.Contains("That connect token is not good", events.Warnings.Single());
        Assert.Equal("pilot", player.CurrentRoom!.GetPlayer(1)!.NickName);
        Assert.Contains("another account's", otherEvents.Warnings.Single());
    }

    [Fact]
    public void AClient_RefusesAnImpostorThatAnswersInTheServersPlace()
    {
        // Someone answering for the server without its key: it agrees keys with any hello, as our layer would.
        var listener = new EventBasedNetListener();
        listener.ConnectionRequestEvent += request => request.Accept();
        var impostorLayer = SecurePacketLayer.ForServer();
        var impostor = new NetManager(listener, impostorLayer);
        impostorLayer.Attach(impostor);
        impostor.Start(IPAddress.Loopback, IPAddress.IPv6None, 0);
        try
        {
            var c = _f.NewClient(_f.ClientSettings() with { Port = impostor.LocalPort, DisconnectTimeoutMs = 1000 });
            c.Token = _f.Guest("victim");
            var events = new EventRecorder(c);
            c.Connect();
            _f.PumpUntil(() => { impostor.PollEvents(); return c.IsFullyDisconnected; }, "the client to give up on the impostor");

            Assert.Equal($"disconnected Refused {RoomsClient.ImpostorReason}", events.Lines.Single());
        }
        finally
        {
            impostor.Stop();
        }
    }

    public void Dispose() => _f.Dispose();

    private static ConnectToken Flipped(ConnectToken token)
    {
        var bytes = token.Sealed.ToArray();
        bytes[bytes.Length / 2] ^= 1;
        return token with { Sealed = bytes };
    }
}
