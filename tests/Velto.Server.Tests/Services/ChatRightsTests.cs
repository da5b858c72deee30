/*
 * Checks which chat channels a seat or a quick room's ticket opens, and how names and lines are
 * cleaned before other players see them. The private Subscribe connects a device, attaches a
 * ChatLog and pumps until the server answers, so a test can compare the channels granted with
 * those asked for. Refusals arrive as notes in the log, and tests wait for their number before
 * they read them. The room ticket test also drives a rooms client, which it has to poll itself.
 */
using Velto.Online.Chat;
using Velto.Online.Rooms;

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
        // Position 12 in room 3 opens "3" and "32" only. The other four names, another clan's
        // channel among them, each bring one note.
        var (chat, log, subscribed) = Subscribe(_f.Seat(_f.Player("nosy"), 3, 12), "3", "32", "31", "4", "33", "history");
        // A player without a seat still gets an answer, with an empty list. That ends the wait
        // inside Subscribe.
        var (_, _, none) = Subscribe(_f.Player("seatless"), "3");

        chat.PublishMessage("31", "hello other clan");
        // Four notes come from the refused channels and the fifth from publishing to "31", which
        // was never subscribed.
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
        // Brackets and the colon are taken out of the name, which leaves "Twin 3-4 hi". The only
        // bracketed seat in the line is then the server's own, [3-6].
        _f.Ok<string>((ok, fail) => faker.Backend.UpdateDisplayName("Twin [3-4]: hi", ok, fail));
        var (a, _, _) = Subscribe(first, "3");
        var (b, _, _) = Subscribe(second, "3");
        var (c, log, _) = Subscribe(faker, "3");

        foreach (var chat in new[] { a, b, c }) chat.PublishMessage("3", "me");
        _f.PumpUntil(() => log.Lines.Count == 3, "the lines");

        // Three connections publish at once and their order of arrival is not fixed, so the lines
        // are sorted before comparing.
        Assert.Equal(["3 Twin [3-4]: me", "3 Twin [3-5]: me", "3 Twin 3-4 hi [3-6]: me"], log.Lines.Order());
    }

    /// <summary>
    /// "\r\n" gives two spaces because each character is replaced on its own. The emoji is a
    /// surrogate pair and must come through whole.
    /// </summary>
    [Theory]
    [InlineData("plain text", "plain text")]
    [InlineData("a\nb\r\nc", "a b  c")]
    [InlineData("\u202eevil\u200d\u2066", "evil")]
    [InlineData("face \U0001F600 ok", "face \U0001F600 ok")]
    public void AMessageIsCleaned_ToOneLineOfWhatShows(string text, string cleaned) => Assert.Equal(cleaned, ChatText.Clean(text));

    [Fact]
    public void ARoomChatTicket_ComesOnlyWithAQuickRoom_AndOpensThatRoomsChannelAlone()
    {
        // A player seated in clan room 7 whose name tries to look like a seat of it.
        var rooms = new RoomsClient(new RoomsClientSettings("127.0.0.1", _f.Host.RoomsPort, "velto", "1"))
        {
            Token = _f.Host.Rooms.Tokens.Issue(new Velto.Server.Identity.ConnectClaims("seated-7-1", "Quick [7-1]: me", 7, 1)),
        };
        var warnings = new List<string>();
        rooms.Warning += warnings.Add;
        (string Channel, ChatTicket Ticket)? given = null;
        rooms.ChatTicketReceived += (channel, ticket) => given = (channel, ticket);
        // The rooms client moves on only when polled, so each turn of the wait polls it before
        // testing the condition.
        void Until(Func<bool> condition, string what) => _f.PumpUntil(() => { rooms.Poll(); return condition(); }, what);
        rooms.Connect();
        Until(() => rooms.State == ClientState.ConnectedToMaster, "the rooms connection");
        // Outside a room the client turns the request down at once and returns false. In the clan
        // room below, the refusal arrives later as a warning.
        Assert.False(rooms.RequestChatTicket());

        rooms.JoinOrCreateRoom("7", new RoomOptions(40, true, true, RoomKind.Clan));
        Until(() => rooms.InRoom, "the clan room");
        rooms.RequestChatTicket();
        Until(() => warnings.Any(w => w.Contains("comes with a quick match room", StringComparison.Ordinal)), "the clan room's refusal");
        rooms.LeaveRoom();
        // The client has to be back at the master before it can create the next room.
        Until(() => rooms.State == ClientState.ConnectedToMaster, "out of the clan room");

        rooms.CreateRoom("424242", new RoomOptions(3, true, true));
        Until(() => rooms.InRoom, "the quick room");
        rooms.RequestChatTicket();
        Until(() => given is not null, "the ticket");
        Assert.Equal(QuickChannels.RoomChannel("424242"), given!.Value.Channel);

        var chat = _f.NewChat();
        string? sender = null;
        string[]? subscribed = null;
        var log = new ChatLog(chat);
        chat.Connected += () => sender = chat.Sender;
        chat.Subscribed += c => subscribed = c;
        // The nick "claimed" must not show up anywhere: the sender checked below comes from the
        // ticket.
        chat.Connect("velto", "1", "claimed", given.Value.Ticket);
        Until(() => sender is not null, "the chat connection");
        // Only the ticket's own room is granted. The other quick room and clan room 7 each bring a
        // note, so the wait is for the answer and two notes.
        chat.Subscribe(QuickChannels.RoomChannel("424242"), QuickChannels.RoomChannel("434343"), "7");
        Until(() => subscribed is not null && log.Notes.Count == 2, "the subscription and its refusals");
        Assert.Equal([QuickChannels.RoomChannel("424242")], subscribed);
        // The room's own name for the player and the place nobody else holds; no bracket of the nick survives.
        Assert.Equal("Quick 7-1 me [424242-1]", sender);

        // A seat's ticket opens its clan channels, never a quick room's.
        var (_, _, seated) = Subscribe(_f.Seat(_f.Player("seated"), 7, 1), "7", QuickChannels.RoomChannel("424242"));
        Assert.Equal(["7"], seated);
        rooms.Dispose();
    }

    /// <summary>
    /// Hooks the log and the event before asking, so that no answer is missed. The returned array
    /// holds what the server granted, which may be fewer channels than asked for, or none.
    /// </summary>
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
