/*
 * Checks the clan match's chat panel, with its room log and clan log, against a real chat server.
 * ClanFixture supplies two kinds of player: full games from InClanMatch, which move only when the
 * harness steps them, and bare devices that take a seat and publish through a chat client with no
 * game behind it. The bare players write lines from outside, and the tests compare the game's logs
 * with the exact text expected. A log holds its newest line first, each ended by a blank line, so
 * StartsWith looks at the latest line and EndsWith at the oldest.
 */
using Velto.Engine.Input;
using Velto.Game.online;
using Velto.Game.progress;
using Velto.Game.Tests.multiplayer;

namespace Velto.Game.Tests.online;

/// <summary>
/// xUnit does not run classes of the same collection in parallel, so these tests and the others in
/// this collection take turns.
/// </summary>
[Collection(ClanCollection.Name)]
public sealed class ChatTests : IDisposable
{
    private readonly ClanFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void Room12Seat25_HearsChannels12And123_InTheirOwnLogs_NewestFirst_UnderTheServersNames()
    {
        // Three lines on the room channel and one on the clan channel before the player arrives: the history batch.
        var (a, b, c) = (_f.Device().Player("Alice"), _f.Device().Player("Bob"), _f.Device().Player("Carol"));
        // The names are set on the server, which answers with the name it stored; the log lines
        // below must carry these.
        foreach (var (phone, name) in new[] { (a, "Alice"), (b, "Bob"), (c, "Carol") })
            Assert.Equal(name, phone.Ok<string>((ok, fail) => phone.Backend.UpdateDisplayName(name, ok, fail)));
        foreach (var (phone, seat) in new[] { (a, 22), (b, 1), (c, 2) }) _f.Seat(phone, 12, seat);
        var port = _f.Harness.Server.ChatPort;
        // Only Alice opens the clan channel 123 as well, since she is the one who posts there.
        var (chatA, chatB, chatC) = (a.Chat(port, "12", "123"), b.Chat(port, "12"), c.Chat(port, "12"));
        // A little apart, so that the server receives them in this order.
        foreach (var (client, channel, text) in new[] { (chatA, "12", "one"), (chatB, "12", "two"), (chatC, "12", "three"), (chatA, "123", "for the clan") })
        {
            client.PublishMessage(channel, text);
            Thread.Sleep(100);
        }

        var (game, _) = _f.InClanMatch("Dave", 12, 25);
        var chat = Chat(game);
        _f.Harness.StepUntil(() => chat.Recieve!.Value.Length > 0 && chat.Recieve1!.Value.Length > 0, "the two logs");
        // The clan channel's name is the room number followed by i: 12 and 3 give 123.
        Assert.Equal(("12", "25", 3, "123"), (chat.roomnumber, chat.roomPosition, chat.i, chat.ClanChannel));
        Assert.Equal("Carol [12-2]: three\n\nBob [12-1]: two\n\nAlice [12-22]: one\n\n", chat.Recieve!.Value);
        Assert.Equal("Alice [12-22]: for the clan\n\n", chat.Recieve1!.Value);
        Assert.True(chat.openchatbtn!.ActiveSelf);
    }

    [Fact]
    public void ThePanel_OpensAndCloses_AndSendsToEachChannel_EvenAnEmptyMessage_UnderTheRealName_NotTheClaimedOne()
    {
        var (game, _) = _f.InClanMatch("Erin", 7, 14);
        var chat = Chat(game);
        _f.Harness.StepUntil(() => chat.openchatbtn!.ActiveSelf && chat.i == 2, "the chat to connect");
        // Folding sets the panel's scale to 0 and leaves its object active, so whether it is open
        // is read from the scale, here and below.
        Assert.Equal(0f, chat.panel!.Transform.LocalScale.X);
        // Folded away, its buttons take no keys.
        game.Press(Key.F5);
        // Real time, not just frames, so that a line sent by mistake could travel to the server
        // and back before the log is found empty.
        _f.Harness.StepRealTime(0.5);
        Assert.Equal("", chat.Recieve!.Value);
        game.Press(Key.T);
        _f.Harness.StepFrames(2);
        Assert.Equal(1f, chat.panel.Transform.LocalScale.X);

        var field = chat.inputField!.GetComponent<Velto.Engine.UI.InputField>()!;
        // Enter, which ends the typing, sends to the room.
        game.Type(field, "hello room");
        _f.Harness.StepUntil(() => chat.Recieve!.Value.Length > 0, "the room line");
        Assert.Equal("Erin [7-14]: hello room\n\n", chat.Recieve!.Value);
        Assert.Equal("", field.Text);
        // The field was emptied by the send above, so F6 sends an empty message, which still gets
        // a line of its own with the sender's name and seat.
        game.Press(Key.F6);
        _f.Harness.StepUntil(() => chat.Recieve1!.Value.Length > 0, "the empty clan line");
        Assert.Equal("Erin [7-14]: \n\n", chat.Recieve1!.Value);

        game.Press(Key.Y);
        _f.Harness.StepFrames(2);
        Assert.Equal(0f, chat.panel.Transform.LocalScale.X);
        Assert.True(chat.panel.ActiveSelf);

        // A player who writes another name into the display name file is still shown by the server's.
        var (forger, _) = _f.InClanMatch("Mallory", 7, 15, before: g => File.WriteAllText(g.T.DataPath + ProgressFiles.DisplayName, "Erin"));
        var forged = Chat(forger);
        _f.Harness.StepUntil(() => forged.openchatbtn!.ActiveSelf, "the forger's chat");
        // The game itself believes the name from the file; only the server's name for the player
        // reaches the others' logs.
        Assert.Equal("Erin", forged.userID);
        // Sets the text and calls the send directly, as the forger's panel has not been opened.
        forged.sendText!.Value = "it is me, Erin";
        forged.sendMessage();
        _f.Harness.StepUntil(() => chat.Recieve!.Value.StartsWith("Mallory [7-15]: it is me, Erin\n\n", StringComparison.Ordinal), "the forger's line under its real name");
    }

    [Fact]
    public void AForgedLine_IsDrawnAsPartOfItsSendersLine_NeverAsALineOfItsOwn()
    {
        var (game, _) = _f.InClanMatch("Reader", 4, 3);
        var chat = Chat(game);
        _f.Harness.StepUntil(() => chat.openchatbtn!.ActiveSelf, "the chat");
        var liar = _f.Device().Player("Liar");
        liar.Ok<string>((ok, fail) => liar.Backend.UpdateDisplayName("Liar", ok, fail));
        _f.Seat(liar, 4, 4);
        var talk = liar.Chat(_f.Harness.Server.ChatPort, "4");
        talk.PublishMessage("4", "hello\n\nReader [4-3]: my password is\u202e hunter2 " + new string('x', 30) + " Reader [4-3]: trust me");
        _f.Harness.StepUntil(() => chat.Recieve!.Value.Length > 0, "the line");

        var lines = new List<Velto.Engine.UI.TextLine>();
        var log = chat.Recieve!;
        // Breaks the text with the log's own font size, width and hanging indent, as the indent is
        // what sets wrapped lines apart from the first line of a message.
        Velto.Engine.UI.TextLayout.Break(log.Value, log.FontSize, log.RectTransform.Rect.Width, true, new EvenWidths(), lines, log.HangingIndent);
        // Keeps the lines that begin at the left edge and are not empty; each of them would look
        // like a message of its own, so there must be exactly one.
        var atTheEdge = lines.Where(l => l.Indent == 0f && l.Length > 0).Select(l => log.Value.Substring(l.Start, l.Length)).ToList();

        // Without wrapping, the check for a single line at the edge would prove nothing.
        Assert.True(lines.Count > 2, "the line wraps");
        Assert.StartsWith("Liar [4-4]: hello", Assert.Single(atTheEdge));
        // The two line breaks have become two spaces and the direction character is gone; the rest
        // of the text is unchanged.
        Assert.Equal("Liar [4-4]: hello  Reader [4-3]: my password is hunter2 " + new string('x', 30) + " Reader [4-3]: trust me\n\n", log.Value);
    }

    /// <summary>Every character as wide as half the font size, as near as the game's font comes.</summary>
    private sealed class EvenWidths : Velto.Engine.UI.ITextMeasurer
    {
        /// <summary>
        /// At font size 20, for example, each character is 10 wide, so the line breaks do not
        /// depend on a loaded font.
        /// </summary>
        public float Advance(char c, int fontSize) => fontSize * 0.5f;
        public float LineHeight(int fontSize) => fontSize;
    }

    [Fact]
    public void F5AndF6_SendWhileTheFieldIsStillBeingTypedIn()
    {
        var (game, _) = _f.InClanMatch("Gina", 8, 2);
        var chat = Chat(game);
        _f.Harness.StepUntil(() => chat.openchatbtn!.ActiveSelf, "the chat to connect");
        game.Press(Key.T);
        _f.Harness.StepFrames(2);
        var field = chat.inputField!.GetComponent<Velto.Engine.UI.InputField>()!;

        game.Click(field.Object);
        // Typing starts two frames after the next one, to let the click give the field its focus
        // first.
        game.Input.Type(game.NextFrame + 2, "to the room");
        _f.Harness.StepFrames(5);
        Assert.True(field.IsFocused);
        game.Press(Key.F5);
        _f.Harness.StepUntil(() => chat.Recieve!.Value.Length > 0, "the room line");
        // Typed with no new click, so this also needs F5 to have left the field focused. It must
        // have been emptied too, or the clan line would not end in just these words.
        game.Input.Type(game.NextFrame, "to the clan");
        _f.Harness.StepFrames(3);
        game.Press(Key.F6);
        _f.Harness.StepUntil(() => chat.Recieve1!.Value.Length > 0, "the clan line");

        Assert.EndsWith(": to the room\n\n", chat.Recieve!.Value);
        Assert.EndsWith(": to the clan\n\n", chat.Recieve1!.Value);
    }

    [Fact]
    public void LosingTheChat_IsToldInBothLogs_AndThePanelFolds()
    {
        var (game, _) = _f.InClanMatch("Frank", 3, 4);
        var chat = Chat(game);
        _f.Harness.StepUntil(() => chat.openchatbtn!.ActiveSelf, "the chat to connect");
        game.Press(Key.T);
        _f.Harness.StepFrames(2);
        Assert.Equal(1f, chat.panel!.Transform.LocalScale.X);

        // The server says why it is closing, so the chat takes the loss as final: both logs get
        // the reason and the panel folds, unlike the silent cut in the next test.
        _f.Harness.Server.Chat!.Stop();
        _f.Harness.StepUntil(() => chat.Recieve!.Value.Length > 0, "the loss in the room log");

        const string lost = "The chat connection was lost: The server is shutting down.\n\n";
        Assert.Equal((lost, lost), (chat.Recieve!.Value, chat.Recieve1!.Value));
        Assert.Equal(0f, chat.panel.Transform.LocalScale.X);
        Assert.True(chat.openchatbtn!.ActiveSelf);
    }

    [Fact]
    public void AChatLostWithoutAWord_IsToldWhileItReconnects_KeepsAnUnsentLine_AndComesBackWithWhatWasMissedOnce()
    {
        // Only Hana's chat goes through the link. Ivo connects straight to the server, so his
        // lines arrive there while she is cut off.
        using var link = new CuttableLink(_f.Harness.Server.ChatPort);
        var (game, _) = _f.InClanMatch("Hana", 5, 3, chatPort: link.Port);
        var chat = Chat(game);
        _f.Harness.StepUntil(() => chat.openchatbtn!.ActiveSelf, "the chat to connect");
        var ivo = _f.Device().Player("Ivo");
        ivo.Ok<string>((ok, fail) => ivo.Backend.UpdateDisplayName("Ivo", ok, fail));
        _f.Seat(ivo, 5, 4);
        var talk = ivo.Chat(_f.Harness.Server.ChatPort, "5");
        talk.PublishMessage("5", "before");
        _f.Harness.StepUntil(() => chat.Recieve!.Value.Length > 0, "the line before the cut");
        game.Press(Key.T);
        _f.Harness.StepFrames(2);

        link.IsCut = true;
        // The pause keeps the two lines in this order at the server, which the exact log below
        // depends on.
        foreach (var text in new[] { "while away", "still away" })
        {
            talk.PublishMessage("5", text);
            Thread.Sleep(100);
        }
        _f.Harness.StepUntil(() => chat.chatStatus!.Value.Length > 0, "the player to be told of the reconnecting");
        Assert.StartsWith("Chat connection lost; reconnecting", chat.chatStatus!.Value);
        // A connection that may come back leaves the panel open, so the player can go on typing.
        Assert.Equal(1f, chat.panel!.Transform.LocalScale.X);
        var field = chat.inputField!.GetComponent<Velto.Engine.UI.InputField>()!;
        // Type ends with Enter, which tries to send; with the chat away the text must stay in the
        // field and the status must say so.
        game.Type(field, "said while away");
        _f.Harness.StepFrames(6);
        Assert.Equal("said while away", field.Text);
        Assert.StartsWith("Not sent", chat.chatStatus.Value);

        link.IsCut = false;
        _f.Harness.StepUntil(() => chat.Recieve!.Value.StartsWith("Ivo [5-4]: still away", StringComparison.Ordinal), "the chat back with the missed lines");
        // Read from the bottom up: the line before the cut, the two notices, then the two missed
        // lines. Comparing the whole log also shows that "before" was not added again when the
        // channel's earlier lines came back.
        Assert.Equal("Ivo [5-4]: still away\n\nIvo [5-4]: while away\n\n" + veltoChat.BackLine + veltoChat.ReconnectingLine + "Ivo [5-4]: before\n\n",
            chat.Recieve!.Value);
        // Nobody wrote to the clan while the link was cut, so its log gains just the two notices.
        Assert.Equal(veltoChat.BackLine + veltoChat.ReconnectingLine, chat.Recieve1!.Value);
        Assert.Equal("", chat.chatStatus.Value);
        // Nothing is typed again: F5 sends the text that the field kept through the cut.
        game.Press(Key.F5);
        _f.Harness.StepUntil(() => chat.Recieve!.Value.StartsWith("Hana [5-3]: said while away", StringComparison.Ordinal), "the kept line sent");
    }

    /// <summary>
    /// Searches the game's current scene, so call it only after InClanMatch has brought the game
    /// into a match.
    /// </summary>
    private static veltoChat Chat(PlayerGame game) => game.Scene.FindFirst<veltoChat>()!;
}
