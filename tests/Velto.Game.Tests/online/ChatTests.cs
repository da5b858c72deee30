using Velto.Engine.Input;
using Velto.Game.online;
using Velto.Game.progress;
using Velto.Game.Tests.multiplayer;

namespace Velto.Game.Tests.online;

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
        foreach (var (phone, name) in new[] { (a, "Alice"), (b, "Bob"), (c, "Carol") })
            Assert.Equal(name, phone.Ok<string>((ok, fail) => phone.Backend.UpdateDisplayName(name, ok, fail)));
        var port = _f.Harness.Server.ChatPort;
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
        Assert.Equal(("12", "25", 3, "123"), (chat.roomnumber, chat.roomPosition, chat.i, chat.ClanChannel));
        Assert.Equal("Carol: three\n\nBob: two\n\nAlice: one\n\n", chat.Recieve!.Value);
        Assert.Equal("Alice: for the clan\n\n", chat.Recieve1!.Value);
        Assert.True(chat.openchatbtn!.ActiveSelf);
    }

    [Fact]
    public void ThePanel_OpensAndCloses_AndSendsToEachChannel_EvenAnEmptyMessage_UnderTheRealName_NotTheClaimedOne()
    {
        var (game, _) = _f.InClanMatch("Erin", 7, 14);
        var chat = Chat(game);
        _f.Harness.StepUntil(() => chat.openchatbtn!.ActiveSelf && chat.i == 2, "the chat to connect");
        Assert.Equal(0f, chat.panel!.Transform.LocalScale.X);
        // Folded away, its buttons take no keys.
        game.Press(Key.F5);
        _f.Harness.StepRealTime(0.5);
        Assert.Equal("", chat.Recieve!.Value);
        game.Press(Key.T);
        _f.Harness.StepFrames(2);
        Assert.Equal(1f, chat.panel.Transform.LocalScale.X);

        var field = chat.inputField!.GetComponent<Velto.Engine.UI.InputField>()!;
        game.Type(field, "hello room");
        _f.Harness.StepFrames(5);
        game.Press(Key.F5);
        _f.Harness.StepUntil(() => chat.Recieve!.Value.Length > 0, "the room line");
        Assert.Equal("Erin: hello room\n\n", chat.Recieve!.Value);
        Assert.Equal("", field.Text);
        game.Press(Key.F6);
        _f.Harness.StepUntil(() => chat.Recieve1!.Value.Length > 0, "the empty clan line");
        Assert.Equal("Erin: \n\n", chat.Recieve1!.Value);

        game.Press(Key.Y);
        _f.Harness.StepFrames(2);
        Assert.Equal(0f, chat.panel.Transform.LocalScale.X);
        Assert.True(chat.panel.ActiveSelf);

        // A player who writes another name into the display name file is still shown by the server's.
        var (forger, _) = _f.InClanMatch("Mallory", 7, 15, before: g => File.WriteAllText(g.T.DataPath + ProgressFiles.DisplayName, "Erin"));
        var forged = Chat(forger);
        _f.Harness.StepUntil(() => forged.openchatbtn!.ActiveSelf, "the forger's chat");
        Assert.Equal("Erin", forged.userID);
        forged.sendText!.Value = "it is me, Erin";
        forged.sendMessage();
        _f.Harness.StepUntil(() => chat.Recieve!.Value.StartsWith("Mallory: it is me, Erin\n\n", StringComparison.Ordinal), "the forger's line under its real name");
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

        _f.Harness.Server.Chat!.Stop();
        _f.Harness.StepUntil(() => chat.Recieve!.Value.Length > 0, "the loss in the room log");

        const string lost = "The chat connection was lost: The server is shutting down.\n\n";
        Assert.Equal((lost, lost), (chat.Recieve!.Value, chat.Recieve1!.Value));
        Assert.Equal(0f, chat.panel.Transform.LocalScale.X);
        Assert.True(chat.openchatbtn!.ActiveSelf);
    }

    private static veltoChat Chat(PlayerGame game) => game.Scene.FindFirst<veltoChat>()!;
}
