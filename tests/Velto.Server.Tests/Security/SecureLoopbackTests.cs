/*
 * Runs a real LiteNetLib server and client over loopback sockets, each with a SecurePacketLayer,
 * to check that library and layer work together. The client sends one large message, the server
 * echoes it, and both copies must equal what was sent. Both managers raise their events inside
 * PollEvents, so PollUntil drives the whole exchange from the test's thread.
 */
using System.Diagnostics;
using LiteNetLib;
using LiteNetLib.Utils;
using Velto.Online.Security;

namespace Velto.Server.Tests.Security;

public sealed class SecureLoopbackTests
{
    [Fact]
    public void TwoManagersWithTheLayer_Connect_AndCarryMessagesOfManyFragmentsBothWays()
    {
        var serverLayer = SecurePacketLayer.ForServer();
        var clientLayer = SecurePacketLayer.ForClient();
        var serverEvents = new EventBasedNetListener();
        var clientEvents = new EventBasedNetListener();
        var server = new NetManager(serverEvents, serverLayer) { MaxFragmentsCount = 16 };
        var client = new NetManager(clientEvents, clientLayer);
        // Manager and layer refer to each other: the layer goes into the constructor, and the
        // manager is attached afterwards, before either side starts.
        serverLayer.Attach(server);
        clientLayer.Attach(client);
        byte[]? atServer = null, atClient = null;
        serverEvents.ConnectionRequestEvent += r => r.Accept();
        serverEvents.NetworkReceiveEvent += (peer, reader, _, _) =>
        {
            atServer = reader.GetRemainingBytes();
            peer.Send(atServer, DeliveryMethod.ReliableOrdered);
        };
        clientEvents.NetworkReceiveEvent += (_, reader, _, _) => atClient = reader.GetRemainingBytes();
        // The cast wraps at 256, so the bytes 0 to 255 repeat 32 times; 8192 bytes are too many
        // for one packet.
        var message = Enumerable.Range(0, 8192).Select(i => (byte)i).ToArray();
        try
        {
            server.Start(0);
            client.Start();
            var peer = client.Connect("127.0.0.1", server.LocalPort, new NetDataWriter());
            PollUntil(() => peer.ConnectionState == ConnectionState.Connected, server, client);

            peer.Send(message, DeliveryMethod.ReliableOrdered);
            // The client's copy is the server's echo, so once it is here atServer is set too.
            PollUntil(() => atClient is not null, server, client);
        }
        finally
        {
            client.Stop();
            server.Stop();
        }

        Assert.Equal(message, atServer);
        Assert.Equal(message, atClient);
        Assert.Equal((1, 0L, 0L), (serverLayer.Counters.Confirmed, serverLayer.Counters.Forged, serverLayer.Counters.Replayed));
        // A message that is whole must give back the bytes counted for its reassembly.
        Assert.Equal(0, serverLayer.ReassemblyBytes);
    }

    private static void PollUntil(Func<bool> condition, params NetManager[] managers)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(10)) throw new TimeoutException("The managers did not get there in 10 s.");
            foreach (var m in managers) m.PollEvents();
            Thread.Sleep(1);
        }
    }
}
