using Velto.Online.Rooms;
using Velto.Online.Security;

namespace Velto.Server.Tests.Services;

/// <summary>Connect tokens as the HTTP service hands them out, presented to the real rooms server beside it.</summary>
[Collection(ServicesCollection.Name)]
public sealed class ConnectTokenServiceTests : IDisposable
{
    private readonly ServicesFixture _f = new();
    private readonly List<RoomsClient> _rooms = new();

    public void Dispose()
    {
        foreach (var r in _rooms) r.Dispose();
        _f.Dispose();
    }

    [Fact]
    public void APlayersToken_NamesTheirDisplayNameAndRecordedSeat_AndOpensThatClanRoomAlone()
    {
        var ann = _f.Seat(_f.Player("ann"), 3, 7);
        _f.Ok<string>((ok, fail) => ann.Backend.UpdateDisplayName("Ann\u202E [1-1]", ok, fail));
        var unseated = _f.Player("bob");

        var annRooms = Connected(_f.Ok<ConnectToken>(ann.Backend.GetConnectToken));
        var bobRooms = Connected(_f.Ok<ConnectToken>(unseated.Backend.GetConnectToken));
        annRooms.JoinOrCreateRoom("3", new RoomOptions(40, Kind: RoomKind.Clan));
        string? refusal = null;
        bobRooms.CreateRoomFailed += reason => refusal = reason;
        bobRooms.JoinOrCreateRoom("3", new RoomOptions(40, Kind: RoomKind.Clan));
        Pump.Until(() => annRooms.InRoom && refusal is not null, "the seated player in and the other refused", PollRooms);

        Assert.Equal("Ann [1-1]", annRooms.CurrentRoom!.GetPlayer(1)!.NickName);
        Assert.Equal("Clan room \"3\" is its seated players' only; your connect token names no clan seat.", refusal);
    }

    [Fact]
    public void AGuestsToken_NeedsNoAccount_CarriesTheCleanedNick_AndIsGivenAtABoundedRate()
    {
        var guest = _f.NewDevice();

        var rooms = Connected(_f.Ok<ConnectToken>((ok, fail) => guest.Backend.GetGuestToken("\u202Epilot\u200B\n", ok, fail)));
        rooms.CreateRoom("123456", new RoomOptions(3));
        Pump.Until(() => rooms.InRoom, "the guest's quick room", PollRooms);
        var refused = Enumerable.Range(0, 40).Select(_ => _f.Answer<ConnectToken>((ok, fail) => guest.Backend.GetGuestToken("x", ok, fail)).Error)
            .FirstOrDefault(e => e is not null);

        Assert.Equal("pilot", rooms.CurrentRoom!.GetPlayer(1)!.NickName);
        Assert.Equal(429, refused?.Status);
        using var noSession = _f.Raw.PostAsync("backend/connect/token", new StringContent("{}")).GetAwaiter().GetResult();
        Assert.Equal(401, (int)noSession.StatusCode);
    }

    private RoomsClient Connected(ConnectToken token)
    {
        var c = new RoomsClient(new RoomsClientSettings("127.0.0.1", _f.Host.RoomsPort, "velto", "1")) { Token = token };
        _rooms.Add(c);
        c.Connect();
        Pump.Until(() => c.State == ClientState.ConnectedToMaster, "a rooms connection with the token", PollRooms);
        return c;
    }

    private void PollRooms()
    {
        foreach (var r in _rooms) r.Poll();
    }
}
