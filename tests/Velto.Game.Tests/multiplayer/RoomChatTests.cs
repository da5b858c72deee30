/*
 * Runs whole games, a rooms server and a chat server inside the test to check who can read and
 * post in a match's room chat, and how that chat recovers from a broken link. ClanFixture owns the
 * servers and the games, and its harness moves them forward: InLobby brings a game to a connected
 * lobby, RoomOf and Start take a group into a match, and only then is there a MatchChat for the
 * helpers to read. Checks come after StepUntil, since a line needs both frames and a trip through
 * the server to appear.
 */
using Velto.Engine.Input;
using Velto.Game.multiplayer;
using Velto.Game.online;
using Velto.Game.scenes;
using Velto.Game.Tests.online;
using Velto.Online.Chat;

namespace Velto.Game.Tests.multiplayer;

/// <summary>A quick match's own room chat, through the real rooms and chat servers: only the room's players read and post in it.</summary>
[Collection(ClanCollection.Name)]
public sealed class RoomChatTests : IDisposable
{
    private readonly ClanFixture _f = new();

    public void Dispose() => _f.Dispose();

    private MatchHarness Net => _f.Harness;

    /// <summary>
    /// The wait for the status matters because the tests form rooms straight after this call. A
    /// test passes chatPort to send this game's chat through a link it can cut; the rooms
    /// connection is not affected by it.
    /// </summary>
    private PlayerGame InLobby(int? chatPort = null)
    {
        var game = _f.NewGame(scene: LobbyScene.Name, chatPort: chatPort);
        Net.StepUntil(() => game.Status.StartsWith("Connected to ", StringComparison.Ordinal), "the lobby to be ready");
        return game;
    }

    /// <summary>
    /// Looked up afresh on each call because the chat belongs to the current scene; call it only
    /// once a match has loaded.
    /// </summary>
    private static MatchChat Chat(PlayerGame g) => g.Scene.FindFirst<MatchChat>()!;

    private static string Log(PlayerGame g) => Chat(g).log!.Value;

    [Fact]
    public void TheRoomsPlayers_ChatInTheirRoomsOwnChannel_AndOneWhoLeavesTheRoom_NeitherReadsNorPostsThere()
    {
        var (a, b, c, d, e) = (InLobby(), InLobby(), InLobby(), InLobby(), InLobby());
        var room = Net.RoomOf(a, b, c);
        var other = Net.RoomOf(d, e);
        Net.Start(a, b, c);
        Net.Start(d, e);
        var all = new[] { a, b, c };
        // The game d stands for the second room, so that its log can later show that nothing
        // crossed over from the first.
        Net.StepUntil(() => all.Append(d).All(g => Chat(g).Ready && Chat(g).openbutton!.ActiveSelf), "every room chat to be up");
        Assert.Equal(QuickChannels.RoomChannel(room), Chat(a).Channel);
        Assert.Equal(QuickChannels.RoomChannel(other), Chat(d).Channel);

        // T puts the caret in the field: typed at once, sent with Enter.
        b.Press(Key.T);
        Net.StepFrames(2);
        Assert.True(Chat(b).field!.IsFocused);
        b.Input.Type(b.NextFrame, "ready when you are");
        b.Input.Tap(b.NextFrame + 1, Key.Enter);
        // The 2 is b's number in the room, as the second of the three to join, so the prefix reads
        // name [room-2].
        var line = b.Rooms.LocalPlayer.NickName + " [" + room + "-2]: ready when you are";
        Net.StepUntil(() => all.All(g => Log(g).StartsWith(line, StringComparison.Ordinal)), "the line in the room's three logs");
        Assert.Equal("", Chat(b).field!.Text);
        // An absence cannot be waited for, so thirty more frames give a stray line time to reach d
        // before its log is checked.
        Net.StepFrames(30);
        Assert.DoesNotContain("ready when you are", Log(d));

        // A second chat connection on c's ticket, kept open as a hostile client would once c has gone.
        ChatTicket? ticket = null;
        // The handler is added before the request so that the answer cannot arrive unheard.
        c.Rooms.ChatTicketReceived += (_, t) => ticket = t;
        Assert.True(c.Rooms.RequestChatTicket());
        Net.StepUntil(() => ticket is not null, "a second ticket for c");
        using var kept = new ChatClient(new ChatClientSettings("127.0.0.1", Net.Server.ChatPort));
        var heard = new List<string>();
        kept.MessagesReceived += (_, _, messages) => heard.AddRange(messages);
        kept.DebugReturn += heard.Add;
        kept.Connected += () => kept.Subscribe(QuickChannels.RoomChannel(room), QuickChannels.RoomChannel(other));
        Assert.True(kept.Connect(c.Rooms.Settings.AppId, c.Rooms.Settings.AppVersion, "anyone", ticket!));
        // The harness does not step this client, so each wait has to call Service itself. The line
        // was sent before this connection existed, so hearing it shows that subscribing also
        // brings the channel's earlier lines.
        Net.StepUntil(() => { kept.Service(); return heard.Contains("ready when you are"); }, "the kept connection to read the room");
        // One Subscribe call named both rooms: c's own was accepted and the other refused, with
        // the refusal arriving through DebugReturn into the same list.
        Assert.Contains(heard, h => h.Contains("Channel \"" + QuickChannels.RoomChannel(other) + "\" is not yours", StringComparison.Ordinal));

        // c closes its game: its rooms connection ends, and the server takes its chat off the room's channel.
        Net.Quit(c);
        Net.StepUntil(() => { kept.Service(); return heard.Any(h => h.Contains("You are no longer in room \"" + room + "\"", StringComparison.Ordinal)); },
            "the kept connection told the room's chat is closed to it");
        Chat(a).field!.Text = "after c went";
        Chat(a).send();
        Net.StepUntil(() => Log(b).Contains("after c went"), "the room to go on chatting");
        kept.PublishMessage(QuickChannels.RoomChannel(room), "still here");
        Net.StepUntil(() => { kept.Service(); return heard.Any(h => h.Contains("before publishing", StringComparison.Ordinal)); }, "the kept connection's line refused");
        // Both absences below need time to be disproved: the frames serve the games' logs, and the
        // last Service call collects whatever has reached the kept connection.
        Net.StepFrames(30);
        kept.Service();
        Assert.DoesNotContain("after c went", heard);
        Assert.All(new[] { a, b }, g => Assert.DoesNotContain("still here", Log(g)));
    }

    [Fact]
    public void ALostRoomChat_ComesBackOnAFreshTicketFromTheRoomsServer()
    {
        // Only a's chat passes through the link, so b and both games' rooms connections stay up
        // while it is cut.
        using var link = new CuttableLink(Net.Server.ChatPort);
        var (a, b) = (InLobby(link.Port), InLobby());
        Net.RoomOf(a, b);
        Net.Start(a, b);
        Net.StepUntil(() => Chat(a).Ready && Chat(b).Ready, "both room chats to be up");

        link.IsCut = true;
        // The link stays cut until a has noticed the loss; restored sooner, the old connection
        // might simply carry on and no new ticket would be needed.
        Net.StepUntil(() => Log(a).Contains(veltoChat.ReconnectingLine), "a told its chat reconnects");
        link.IsCut = false;
        // A ticket is good for one connection: the chat is back only on a fresh one the rooms server gave.
        Net.StepUntil(() => Log(a).StartsWith(veltoChat.BackLine, StringComparison.Ordinal), "a's chat back on a fresh ticket");
    }
}
