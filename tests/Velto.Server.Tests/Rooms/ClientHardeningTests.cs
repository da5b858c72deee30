using LiteNetLib;
using LiteNetLib.Utils;
using Velto.Online.Protocol;
using Velto.Online.Rooms;

namespace Velto.Server.Tests.Rooms;

public sealed class ClientHardeningTests
{
    [Fact]
    public void MalformedMessagesFromTheServer_AreDroppedWithAWarning_AndWhatFollowsStillWorks()
    {
        // A server that greets every client with junk before its real welcome.
        var listener = new EventBasedNetListener();
        var layer = Online.Security.SecurePacketLayer.ForServer();
        var server = new NetManager(listener, layer) { ChannelsCount = Channels.Count };
        layer.Attach(server);
        listener.ConnectionRequestEvent += r => r.Accept();
        listener.PeerConnectedEvent += peer =>
        {
            foreach (var junk in new[] { new byte[] { 250 }, [(byte)MessageKind.Welcome, 9], Welcome(extra: true), Welcome(extra: false) })
                peer.Send(junk, Channels.Reliable, DeliveryMethod.ReliableOrdered);
        };
        server.Start(0);
        using var client = new RoomsClient(new RoomsClientSettings("127.0.0.1", server.LocalPort, "velto", "1"));
        var warnings = new List<string>();
        client.Warning += warnings.Add;
        try
        {
            client.Connect();
            var deadline = DateTime.UtcNow.AddSeconds(5);
            while (!client.IsConnected && DateTime.UtcNow < deadline)
            {
                server.PollEvents();
                client.Poll();
                Thread.Sleep(1);
            }
        }
        finally
        {
            server.Stop();
        }

        Assert.Equal(ClientState.ConnectedToMaster, client.State);
        Assert.Equal("test", client.Region);
        Assert.Equal([
            "Dropped a message from the rooms server: unknown message kind 250",
            "Dropped a message from the rooms server: user id: message ends too early",
            "Dropped a message from the rooms server: Welcome: 1 unexpected bytes at the end",
        ], warnings);
    }

    private static byte[] Welcome(bool extra)
    {
        var w = new NetDataWriter();
        w.PutKind(MessageKind.Welcome);
        w.PutString("user");
        w.PutString("test");
        w.Put(1);
        w.PutString("");
        if (extra) w.Put((byte)0);
        return w.CopyData();
    }
}
