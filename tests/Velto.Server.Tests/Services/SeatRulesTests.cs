using Velto.Online.Documents;
using Velto.Online.Http;

namespace Velto.Server.Tests.Services;

/// <summary>A hostile player's writes of the clan directory and of their own seat keys, against the real server.</summary>
[Collection(ServicesCollection.Name)]
public sealed class SeatRulesTests : IDisposable
{
    private readonly ServicesFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Theory]
    [InlineData("/emptyroom.json", "2", 0, 409, "is full")]          // a room with no record, before room 1 is full
    [InlineData("/emptyroom.json", "7", 0, 403, "from room 1 to room 2")]
    [InlineData("/emptyroom.json", "1", 40, 403, "with count 0")]
    [InlineData("/roomdata/1.json", "1", 40, 409, "from 5 to 6")]    // jumping to full
    [InlineData("/roomdata/1.json", "1", 0, 409, "from 5 to 6")]     // resetting the count
    [InlineData("/roomdata/1.json", "1", 4, 409, "from 5 to 6")]     // lowering it
    [InlineData("/roomdata/1.json", "2", 6, 403, "names room 1")]     // a name that is not its path
    [InlineData("/roomdata/2.json", "2", 0, 409, "room 1 is full")]  // the next room too early
    [InlineData("/roomdata/9.json", "9", 0, 409, "room 8 is full")]  // a room far ahead
    [InlineData("/roomdata/9.json", "9", 3, 403, "count 0")]
    public void AWriteTheLookUpWouldNotMake_IsRefused_AndTheHonestLookUpStillSeats(string path, string name, int count, int status, string reason)
    {
        _f.SetRecord("/roomdata/1.json", "1", 5);
        var cheat = _f.Player("cheat");

        var refused = Put(cheat, path, name, count);

        Assert.Equal((status, true), (refused.Status, refused.Message.Contains(reason)));
        Assert.Equal("{\"roomname\":\"1\",\"roomcount\":0}", Get(cheat, "/emptyroom.json").Json);
        Assert.Equal("{\"roomname\":\"1\",\"roomcount\":5}", Get(cheat, "/roomdata/1.json").Json);
        Assert.Equal(404, _f.Fails<DocumentRecord>((ok, fail) => cheat.Documents.Get("/roomdata/2.json", ok, fail)).Status);
        var honest = _f.Player("honest");
        TakeSeat(honest, 1);
        Assert.Equal(("1", "6"), SeatOf(honest));
    }

    [Fact]
    public void ASeatIsTakenOnce_AndRecordedWithTheCount()
    {
        var player = _f.Player("once");
        TakeSeat(player, 1);

        var second = Put(player, "/roomdata/1.json", "1", 2, Get(player, "/roomdata/1.json").ETag);

        Assert.Equal(403, second.Status);
        Assert.Contains("seat 1 of clan room 1 already", second.Message);
        Assert.Equal(("1", "1"), SeatOf(player));
        Assert.Equal("{\"roomname\":\"1\",\"roomcount\":1}", Get(player, "/roomdata/1.json").Json);
    }

    [Fact]
    public void TheOpenRoomMovesOn_OnlyFromAFullRoomToTheNext_OnceItsRecordExists()
    {
        _f.SetRecord("/roomdata/1.json", "1", 40);
        var p = _f.Player("mover");

        Assert.Equal(409, Put(p, "/emptyroom.json", "2", 0).Status);
        PutOk(p, "/roomdata/2.json", "2", 0, createOnly: true);
        PutOk(p, "/emptyroom.json", "2", 0);
        Assert.Equal(403, Put(p, "/emptyroom.json", "1", 0).Status);
        Assert.Equal(409, Put(p, "/emptyroom.json", "3", 0).Status);
        Assert.Equal("{\"roomname\":\"2\",\"roomcount\":0}", Get(p, "/emptyroom.json").Json);
    }

    [Theory]
    [InlineData("room", "-5")]
    [InlineData("roomPosition", "9999")]
    [InlineData("roomPosition", "1")]   // the other player's seat
    [InlineData("room", "2")]
    public void UserDataNamesOnlyTheSeatTheServerRecorded(string key, string value)
    {
        var first = _f.Player("first");
        TakeSeat(first, 1);
        var second = _f.Player("second");
        var unseated = _f.Player("unseated");
        TakeSeat(second, 1);

        var claim = Update(second, key, value);
        var noSeat = Update(unseated, "roomPosition", "3");

        Assert.Equal((403, 403), (claim!.Status, noSeat!.Status));
        Assert.Contains("seat 2 of clan room 1", claim.Message);
        Assert.Contains("look-up", noSeat.Message);
        Assert.Equal(("1", "2"), SeatOf(second));
        Assert.False(_f.Ok<IReadOnlyDictionary<string, string>>((ok, fail) => unseated.Backend.GetUserData(null, ok, fail)).ContainsKey("room"));
        Assert.Null(Update(second, "roomPosition", "2"));
        Assert.Null(Update(second, "room", "1"));
    }

    private void TakeSeat(ServicesFixture.Device d, int room)
    {
        var path = $"/roomdata/{room}.json";
        var read = Get(d, path);
        var count = int.Parse(read.Json.Split(':')[^1].TrimEnd('}'), System.Globalization.CultureInfo.InvariantCulture);
        _f.Ok<DocumentRecord>((ok, fail) => d.Documents.Put(path, Record(room.ToString(), count + 1), ok, fail, read.ETag));
    }

    private (string, string) SeatOf(ServicesFixture.Device d)
    {
        var data = _f.Ok<IReadOnlyDictionary<string, string>>((ok, fail) => d.Backend.GetUserData(null, ok, fail));
        return (data["room"], data["roomPosition"]);
    }

    private ServiceError? Update(ServicesFixture.Device d, string key, string value)
    {
        ServiceError? error = null;
        var done = false;
        d.Backend.UpdateUserData(new Dictionary<string, string> { [key] = value }, () => done = true, e => (error, done) = (e, true));
        _f.PumpUntil(() => done, "the update");
        return error;
    }

    private DocumentRecord Get(ServicesFixture.Device d, string path) => _f.Ok<DocumentRecord>((ok, fail) => d.Documents.Get(path, ok, fail));

    private ServiceError Put(ServicesFixture.Device d, string path, string name, int count, string? ifMatch = null) =>
        _f.Fails<DocumentRecord>((ok, fail) => d.Documents.Put(path, Record(name, count), ok, fail, ifMatch));

    private void PutOk(ServicesFixture.Device d, string path, string name, int count, bool createOnly = false) =>
        _f.Ok<DocumentRecord>((ok, fail) => d.Documents.Put(path, Record(name, count), ok, fail, createOnly: createOnly));

    private static string Record(string name, int count) => $"{{\"roomname\":\"{name}\",\"roomcount\":{count}}}";
}
