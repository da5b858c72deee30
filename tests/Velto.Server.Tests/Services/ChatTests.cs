/*
 * Exercises the chat server over real connections: delivery to subscribers, history, message
 * limits, tickets, connect tokens and servers that are false or absent. Many tests begin with
 * Subscribed, which seats a player in room 3, connects a chat and waits for its channels. Each
 * step then pumps until its effect is seen, because messages and state changes arrive only while
 * the clients are being serviced. Tests that build their own ChatClient or NetManager also have to
 * service or poll it in the wait and shut it down at the end.
 */
using LiteNetLib;
using LiteNetLib.Utils;
using Velto.Online.Chat;
using Velto.Online.Protocol;
using Velto.Online.Security;

namespace Velto.Server.Tests.Services;

[Collection(ServicesCollection.Name)]
public sealed class ChatTests : IDisposable
{
    private readonly ServicesFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void ThreeClientsOnTwoChannels_SeeServerStampedSenders_OnlyOnTheirChannels()
    {
        // Ann connects under the nick "cat", yet the lines must show "ann": the server stamps the
        // sender. Positions 12 and 13 share clan channel "32", while position 5 has "31".
        var (ann, annLog) = Subscribed("ann", 12, ["3", "32"], claim: "cat");
        var (bob, bobLog) = Subscribed("bob", 13, ["3", "32"]);
        var (cat, catLog) = Subscribed("cat", 5, ["3", "31"]);

        ann.PublishMessage("3", "hello room");
        // Waiting here puts the room line first in each log, which the exact lists below depend
        // on.
        _f.PumpUntil(() => catLog.Lines.Count == 1 && bobLog.Lines.Count == 1, "the room message");
        bob.PublishMessage("32", "hello clan");
        // An empty message is still delivered, as a line with nothing after the colon.
        cat.PublishMessage("31", "");
        _f.PumpUntil(() => annLog.Lines.Count == 2 && catLog.Lines.Count == 2, "the clan messages");
        // Gives a message sent to the wrong channel time to arrive. Without this pause the lists
        // could match before the stray line came in.
        _f.PumpFor(TimeSpan.FromMilliseconds(100));

        Assert.Equal(["3 ann [3-12]: hello room", "32 bob [3-13]: hello clan"], annLog.Lines);
        Assert.Equal(["3 ann [3-12]: hello room", "32 bob [3-13]: hello clan"], bobLog.Lines);
        Assert.Equal(["3 ann [3-12]: hello room", "31 cat [3-5]: "], catLog.Lines);
        Assert.Equal("ann [3-12]", ann.Sender);
    }

    [Fact]
    public void ANewSubscriber_IsSentTheLast50Messages_InOrder_AsOneBatch()
    {
        // Sending 55 messages in one go would run into the normal rate limit, so this test uses
        // its own server with a higher one.
        using var f = new ServicesFixture(s => s with { Chat = s.Chat! with { MessagesPerSecond = 1000, MessageBurst = 1000 } });
        var talker = f.ConnectedChat(f.Seat(f.Player("dee"), 9, 1));
        var talkerLog = new ChatLog(talker);
        talker.Subscribe("9");
        for (var i = 1; i <= 55; i++) talker.PublishMessage("9", "m" + i);
        // All 55 must have come back before the second player subscribes, or the history could
        // still be short.
        f.PumpUntil(() => talkerLog.Lines.Count == 55, "the messages to come back");

        var late = f.ConnectedChat(f.Seat(f.Player("eve"), 9, 2));
        var lateLog = new ChatLog(late);
        late.Subscribe("9");
        f.PumpUntil(() => lateLog.Lines.Count == 50, "the history");

        // With 55 sent and 50 kept, the history runs from m6 to m55.
        Assert.Equal(Enumerable.Range(6, 50).Select(i => "9 dee [9-1]: m" + i), lateLog.Lines);
        Assert.Equal(1, lateLog.Batches);
        // Sorts by the number after the first 'm' in the line, since as text m10 would come before
        // m2. This works only while the talker's name has no 'm' in it.
        Assert.Equal(talkerLog.Lines, talkerLog.Lines.OrderBy(l => int.Parse(l[(l.IndexOf('m') + 1)..])));
    }

    [Fact]
    public void AChannelsHistory_OutlivesAServerRestart()
    {
        var dir = Directory.CreateTempSubdirectory("velto-chat-restart-").FullName;
        // Points both fixtures at one data directory, the only thing the second server shares with
        // the first.
        ServerSettings OnDir(ServerSettings s) => s with { Storage = s.Storage with { DataDir = dir } };
        // The block disposes the first server before the second one opens the same directory.
        using (var before = new ServicesFixture(OnDir))
        {
            var talker = before.ConnectedChat(before.Seat(before.Player("ned"), 9, 1));
            var log = new ChatLog(talker);
            talker.Subscribe("9");
            talker.PublishMessage("9", "kept");
            talker.PublishMessage("9", "through the night");
            // Seeing both messages come back proves that the server took them before it is shut
            // down.
            before.PumpUntil(() => log.Lines.Count == 2, "the messages to come back");
        }

        using var after = new ServicesFixture(OnDir);
        var late = after.ConnectedChat(after.Seat(after.Player("ola"), 9, 2));
        var lateLog = new ChatLog(late);
        late.Subscribe("9");
        after.PumpUntil(() => lateLog.Lines.Count == 2, "the history after the restart");

        Assert.Equal(["9 ned [9-1]: kept", "9 ned [9-1]: through the night"], lateLog.Lines);
        Directory.Delete(dir, recursive: true);
    }

    [Fact]
    public void AnOverlongMessage_IsRefused_AndOneOf500Goes()
    {
        var (fin, log) = Subscribed("fin", 1, ["3"]);

        // 501 is one over the limit and 500 is just on it, so the limit itself is allowed. The
        // refused message goes first, which shows that it does not hold up the next one.
        fin.PublishMessage("3", new string('x', 501));
        fin.PublishMessage("3", new string('y', 500));
        _f.PumpUntil(() => log.Lines.Count == 1 && log.Notes.Count == 1, "the refusal and the message");

        Assert.Contains("at most 500 characters", log.Notes[0]);
        Assert.Equal("3 fin [3-1]: " + new string('y', 500), log.Lines[0]);
    }

    [Fact]
    public void AFloodingClient_IsRefusedPastItsBurst_AndStaysConnected()
    {
        var (gil, log) = Subscribed("gil", 1, ["3"]);

        // Ten messages pass as a burst, and the allowance grows back at five a second, one for
        // each 200 ms. An eleventh may therefore get through if the sending is slow, which is why
        // the range is 10 to 11.
        for (var i = 0; i < 14; i++) gil.PublishMessage("3", "spam" + i);
        // Each message is answered by either a line or a note, so the two counts together reach 14
        // when all are dealt with.
        _f.PumpUntil(() => log.Lines.Count + log.Notes.Count >= 14, "every answer");

        Assert.InRange(log.Lines.Count, 10, 11);
        Assert.All(log.Notes, n => Assert.Contains("at most 5 a second", n));
        Assert.True(gil.CanChat);
    }

    [Fact]
    public void PublishingToAChannelNotSubscribed_IsRefused()
    {
        var (hal, log) = Subscribed("hal", 1, ["3"]);

        // Hal is subscribed to "3" only. The note names the missing subscription, and the message
        // is not delivered.
        hal.PublishMessage("4", "sneaking in");
        _f.PumpUntil(() => log.Notes.Count == 1, "the refusal");

        Assert.Contains("Subscribe to channel \"4\"", log.Notes[0]);
    }

    [Fact]
    public void AMalformedPacket_DropsOnlyItsSender()
    {
        var (ida, idaLog) = Subscribed("ida", 1, ["3"]);
        var (_, jayLog) = Subscribed("jay", 2, ["3"]);
        var ticket = _f.Ok<ChatTicket>((ok, fail) => _f.Player("kit").Backend.GetChatTicket(ok, fail));
        var dropped = false;
        var listener = new EventBasedNetListener();
        listener.PeerDisconnectedEvent += (_, _) => dropped = true;
        // The layer is built with the connect token, handed to the manager, and attached to it
        // before the start, so that the whole handshake passes through it.
        var layer = SecurePacketLayer.ForClient(token: ticket.Token);
        var raw = new NetManager(listener, layer);
        layer.Attach(raw);
        raw.Start();
        var hello = new NetDataWriter();
        // The greeting is valid and carries a good ticket, so the peer is admitted and the bad
        // packet that follows is the only cause for dropping it.
        new ChatConnectRequest(ChatLimits.ProtocolVersion, "velto", "1", "kit", ticket.Ticket).Write(hello);
        var peer = raw.Connect("127.0.0.1", _f.Host.ChatPort, hello);
        try
        {
            _f.PumpUntil(() => { raw.PollEvents(); return peer.ConnectionState == ConnectionState.Connected; }, "the raw peer");
            // The first byte claims a publish message, but the three after it do not make up one
            // that the server can read.
            peer.Send([(byte)ChatMessageKind.Publish, 0xff, 0xff, 1], DeliveryMethod.ReliableOrdered);
            _f.PumpUntil(() => { raw.PollEvents(); return dropped; }, "the raw peer to be dropped");
        }
        finally
        {
            raw.Stop();
        }

        // Sent after the drop, this shows that the server still serves the other connections and
        // that they saw nothing of the bad packet.
        ida.PublishMessage("3", "still here");
        _f.PumpUntil(() => jayLog.Lines.Count == 1, "the message after the drop");
        Assert.True(ida.CanChat);
        Assert.Equal(["3 ida [3-1]: still here"], jayLog.Lines);
    }

    /// <summary>
    /// Each row spoils one thing only. A null ticket means the good one is used, so that the wrong
    /// application id is the sole cause. The other row replaces the ticket but keeps its connect
    /// token.
    /// </summary>
    [Theory]
    [InlineData("not a ticket", "velto", "ticket is unknown")]
    [InlineData(null, "other", "application id")]
    public void AConnectionWithoutAGoodTicketOrApp_IsRefused(string? ticket, string appId, string reason)
    {
        var d = _f.Player("lou");
        var good = _f.Ok<ChatTicket>((ok, fail) => d.Backend.GetChatTicket(ok, fail));
        var chat = _f.NewChat();
        var log = new ChatLog(chat);

        chat.Connect(appId, "1", "lou", ticket is null ? good : good with { Ticket = ticket });
        _f.PumpUntil(() => chat.State == ChatState.Disconnected, "the refusal");

        Assert.Contains(reason, log.DisconnectReason);
    }

    [Fact]
    public void ATicketIsGoodOnce_AndTheStatesSaySo()
    {
        var d = _f.Player("mia");
        var ticket = _f.Ok<ChatTicket>((ok, fail) => d.Backend.GetChatTicket(ok, fail));
        var first = _f.NewChat();
        var firstLog = new ChatLog(first);
        first.Connect("velto", "1", "mia", ticket);
        _f.PumpUntil(() => first.CanChat, "the first connection");

        var second = _f.NewChat();
        var secondLog = new ChatLog(second);
        // A fresh connect token, so the chat itself reads the used ticket.
        second.Connect("velto", "1", "mia", ticket with { Token = _f.Ok<ConnectToken>(d.Backend.GetConnectToken) });
        _f.PumpUntil(() => second.State == ChatState.Disconnected, "the second to be refused");
        first.Disconnect();
        _f.PumpUntil(() => first.State == ChatState.Disconnected, "the first to disconnect");

        // A client that leaves by itself passes through Disconnecting. One that is refused goes
        // straight from connecting to Disconnected and never reports that it was connected.
        Assert.Equal(["ConnectingToFrontEnd", "ConnectedToFrontEnd", "Disconnecting", "Disconnected"], firstLog.States);
        Assert.Equal(["ConnectingToFrontEnd", "Disconnected"], secondLog.States);
    }

    public static TheoryData<string> BadTokens => new() { "none", "forged", "used", "another key" };

    /// <summary>
    /// The ticket is good in each case and only the connect token is spoiled, so a failure here
    /// cannot come from the ticket check.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadTokens))]
    public void AConnectionWithAGoodTicketButNoGoodConnectToken_IsNeverAdmitted(string kind)
    {
        var d = _f.Player("ned");
        var good = _f.Ok<ChatTicket>((ok, fail) => d.Backend.GetChatTicket(ok, fail));
        var used = _f.Ok<ChatTicket>((ok, fail) => d.Backend.GetChatTicket(ok, fail));
        if (kind == "used")
        {
            // A full connection with this token spends it, which makes the attempt further down
            // its second use.
            var first = _f.NewChat();
            first.Connect("velto", "1", "ned", used);
            _f.PumpUntil(() => first.CanChat, "the token's first use");
        }
        // The forged token differs from a good one in the lowest bit of its last sealed byte. The
        // last case is issued here and not by the host, so the host's key does not match it.
        var token = kind switch
        {
            "none" => null,
            "forged" => good.Token! with { Sealed = [.. good.Token!.Sealed[..^1], (byte)(good.Token.Sealed[^1] ^ 1)] },
            "used" => used.Token,
            _ => Velto.Server.Identity.ConnectTokens.OfThisProcess().Issue(new Velto.Server.Identity.ConnectClaims("x", "ned", 0, 0)),
        };
        // The short timeout keeps the test quick, since the client has to give up by itself. The
        // client is made by hand, so the wait calls Service and the test disposes of it.
        var chat = new ChatClient(new ChatClientSettings("127.0.0.1", _f.Host.ChatPort, DisconnectTimeoutMs: 1000));
        var log = new ChatLog(chat);

        chat.Connect("velto", "1", "ned", good with { Token = token });
        _f.PumpUntil(() => { chat.Service(); return chat.State == ChatState.Disconnected; }, "the connection to fail");

        Assert.DoesNotContain("ConnectedToFrontEnd", log.States);
        // LiteNetLib reports ConnectionFailed when a connection attempt gets no answer. A server
        // that turned the request down would give a rejection instead.
        Assert.Equal("ConnectionFailed", log.DisconnectReason);
        chat.Dispose();
    }

    [Fact]
    public void AChatClient_RefusesAnImpostorThatAnswersInTheChatsPlace()
    {
        var listener = new EventBasedNetListener();
        // The impostor accepts every request without looking at it, so only the client's own check
        // can stop the connection.
        listener.ConnectionRequestEvent += request => request.Accept();
        var impostorLayer = SecurePacketLayer.ForServer();
        var impostor = new NetManager(listener, impostorLayer);
        impostorLayer.Attach(impostor);
        // Binds to the IPv4 loopback address on a port the system picks, which LocalPort then
        // gives to the client.
        impostor.Start(System.Net.IPAddress.Loopback, System.Net.IPAddress.IPv6None, 0);
        var ticket = _f.Ok<ChatTicket>((ok, fail) => _f.Player("ora").Backend.GetChatTicket(ok, fail));
        var chat = new ChatClient(new ChatClientSettings("127.0.0.1", impostor.LocalPort, DisconnectTimeoutMs: 1000));
        var log = new ChatLog(chat);
        try
        {
            chat.Connect("velto", "1", "ora", ticket);
            // Both ends live in this test, so each turn polls the impostor and services the
            // client.
            _f.PumpUntil(() => { impostor.PollEvents(); chat.Service(); return chat.State == ChatState.Disconnected; }, "the client to give up on the impostor");
        }
        finally
        {
            impostor.Stop();
            chat.Dispose();
        }

        Assert.DoesNotContain("ConnectedToFrontEnd", log.States);
        // The exact reason matters: a plain timeout would also end in Disconnected, but would not
        // show that the client had recognised a false server.
        Assert.Equal(ConnectToken.ImpostorReason, log.DisconnectReason);
    }

    [Fact]
    public void AChatServerThatIsNotThere_EndsInDisconnected()
    {
        var chat = new ChatClient(new ChatClientSettings("127.0.0.1", FreeUdpPort(), DisconnectTimeoutMs: 1000));
        var log = new ChatLog(chat);

        chat.Connect("velto", "1", "nobody", "ticket");
        _f.PumpUntil(() => { chat.Service(); return chat.State == ChatState.Disconnected; }, "the connection to fail");

        Assert.NotNull(log.DisconnectReason);
        // Publishing on a closed chat returns false and does not throw.
        Assert.False(chat.PublishMessage("3", "into the void"));
        chat.Dispose();
    }

    /// <summary>
    /// Binding to port 0 makes the system choose a free port. The socket closes on return, so
    /// nothing is listening there when the client tries it.
    /// </summary>
    private static int FreeUdpPort()
    {
        using var probe = new System.Net.Sockets.UdpClient(0);
        return ((System.Net.IPEndPoint)probe.Client.LocalEndPoint!).Port;
    }

    /// <summary>A player seated in room 3 at <paramref name="position"/>, chatting, subscribed to the channels.</summary>
    private (ChatClient Chat, ChatLog Log) Subscribed(string name, int position, string[] channels, string claim = "")
    {
        // The claim is the nick the client sends when it connects. Left empty, it is the player's
        // own name.
        var chat = _f.ConnectedChat(_f.Seat(_f.Player(name), 3, position), claim.Length > 0 ? claim : name);
        var log = new ChatLog(chat);
        string[]? subscribed = null;
        chat.Subscribed += c => subscribed = c;
        chat.Subscribe(channels);
        _f.PumpUntil(() => subscribed is not null, "the subscription");
        // All channels must be granted, in the order asked. Callers may therefore ask only for
        // what the position opens, such as "32" for position 12; refusals are tested elsewhere.
        Assert.Equal(channels, subscribed);
        return (chat, log);
    }
}
