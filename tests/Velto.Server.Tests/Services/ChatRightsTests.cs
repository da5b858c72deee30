using Velto.Online.Chat;

namespace Velto.Server.Tests.Services;

/// <summary>A hostile chatter against the real server: channels beyond its seat, lines that pretend to be another's.</summary>
[Collection(ServicesCollection.Name)]
public sealed class ChatRightsTests : IDisposable
{
    private readonly ServicesFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void ASeatGivesItsRoomAndClanChannels_AndNothingElse()
    {
        var (chat, log, subscribed) = Subscribe(_f.Seat(_f.Player("nosy"), 3, 12), "3", "32", "31", "4", "33", "history");
        var (_, _, none) = Subscribe(_f.Player("seatless"), "3");

        chat.PublishMessage("31", "hello other clan");
        _f.PumpUntil(() => log.Notes.Count == 5, "the refusals");

        Assert.Equal(["3", "32"], subscribed);
        Assert.Empty(none);
        Assert.All(log.Notes.Take(4), n => Assert.Contains("your seat gives you \"3\" and \"32\"", n));
        Assert.Contains("Subscribe to channel \"31\"", log.Notes[4]);
    }

    [Fact]
    public void AForgedLine_ArrivesOnOneLine_WithNothingHidden_UnderTheSendersNameAndSeat()
    {
        var (liar, _, _) = Subscribe(_f.Seat(_f.Player("liar"), 3, 1), "3");
        var (_, log, _) = Subscribe(_f.Seat(_f.Player("reader"), 3, 2), "3");

        liar.PublishMessage("3", "hello\n\nPlayer2: my password is\0\a\u202e\u200b hunter2\r\n\u2028ok\tend");
        _f.PumpUntil(() => log.Lines.Count == 1, "the line");

        Assert.Equal("3 liar [3-1]: hello  Player2: my password is hunter2   ok end", log.Lines[0]);
    }

    [Fact]
    public void TwoPlayersOfOneDisplayName_ReadApartByTheirSeats_AndANameCannotCarryASeat()
    {
        var first = _f.Seat(_f.Player("twin one"), 3, 4);
        var second = _f.Seat(_f.Player("twin two"), 3, 5);
        foreach (var d in new[] { first, second }) _f.Ok<string>((ok, fail) => d.Backend.UpdateDisplayName("Twin", ok, fail));
        var faker = _f.Seat(_f.Player("faker"), 3, 6);
        _f.Ok<string>((ok, fail) => faker.Backend.UpdateDisplayName("Twin [3-4]: hi", ok, fail));
        var (a, _, _) = Subscribe(first, "3");
        var (b, _, _) = Subscribe(second, "3");
        var (c, log, _) = Subscribe(faker, "3");

        foreach (var chat in new[] { a, b, c }) chat.PublishMessage("3", "me");
        _f.PumpUntil(() => log.Lines.Count == 3, "the lines");

        Assert.Equal(["3 Twin [3-4]: me", "3 Twin [3-5]: me", "3 Twin 3-4 hi [3-6]: me"], log.Lines.Order());
    }

    [Theory]
    [InlineData("plain text", "plain text")]
    [InlineData("a\nb\r\nc", "a b  c")]
    [InlineData("\u202eevil\u200d\u2066", "evil")]
    [InlineData("face \U0001F600 ok", "face \U0001F600 ok")]
    public void AMessageIsCleaned_ToOneLineOfWhatShows(string text, string cleaned) => Assert.Equal(cleaned, ChatText.Clean(text));

    private (ChatClient Chat, ChatLog Log, string[] Subscribed) Subscribe(ServicesFixture.Device d, params string[] channels)
    {
        var chat = _f.ConnectedChat(d);
        var log = new ChatLog(chat);
        string[]? subscribed = null;
        chat.Subscribed += c => subscribed = c;
        chat.Subscribe(channels);
        _f.PumpUntil(() => subscribed is not null, "the subscription");
        return (chat, log, subscribed!);
    }
}
