using System.Net;
using System.Net.Sockets;
using Velto.Online.Rooms;
using Velto.Server.Tests.Security;

namespace Velto.Server.Tests.Rooms;

/// <summary>Hellos from addresses that never prove themselves, against the real rooms server on loopback.</summary>
public sealed class HelloFloodTests : RoomsTest
{
    [Fact]
    public void AHello_IsAnsweredWithNoMoreBytesThanItSent_HoweverManyRoomsThereAre()
    {
        for (var k = 0; k < 6; k++) _f.InRoom("room " + k);
        using var socket = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        var hello = Hello();

        socket.Send(hello, new IPEndPoint(IPAddress.Loopback, _f.Server.Port));
        var received = Receive(socket, TimeSpan.FromSeconds(1));

        Assert.Single(received);
        Assert.InRange(received.Sum(d => d.Length), 1, hello.Length);
    }

    [Fact]
    public void AFloodOfTenThousandHellosASecond_LeavesHonestNewcomersConnecting_AndCostsNoHandshake()
    {
        using var flooding = new CancellationTokenSource();
        var sent = 0;
        var flood = Task.Run(() =>
        {
            using var socket = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
            var to = new IPEndPoint(IPAddress.Loopback, _f.Server.Port);
            var hellos = Enumerable.Range(0, 256).Select(_ => Hello()).ToArray();
            var clock = System.Diagnostics.Stopwatch.StartNew();
            while (!flooding.IsCancellationRequested)
            {
                // 10,000 a second, each under a key of its own, as a spoofer re-keying would send them.
                while (sent < clock.Elapsed.TotalSeconds * 10_000) socket.Send(hellos[sent++ % hellos.Length], to);
                Thread.Sleep(1);
            }
        });
        try
        {
            Thread.Sleep(300);
            var honest = Enumerable.Range(0, 6).Select(k => _f.InRoom("honest", "pilot " + k)).ToList();
            Assert.All(honest, c => Assert.Equal(6, c.CurrentRoom!.PlayerCount));
            SpinWait.SpinUntil(() => sent >= 15_000, TimeSpan.FromSeconds(10));
        }
        finally
        {
            flooding.Cancel();
            flood.Wait();
        }

        var counters = _f.Server.Security!.Counters;
        // A busy machine's socket drops some of the flood before the server reads it; what it reads costs a cookie each.
        Assert.True(sent >= 15_000, $"the flood sent {sent}");
        Assert.Equal(6, counters.Handshakes);
        Assert.True(counters.Cookies >= 1000, $"{counters.Cookies} cookies for {sent} hellos");
    }

    /// <summary>A client's first hello, as a real one is sized: the key, and a connect request of 47 bytes.</summary>
    private static byte[] Hello() => new LayerPair().FromClient([LayerPair.ConnectRequest, .. new byte[46]]);

    private static List<byte[]> Receive(UdpClient socket, TimeSpan time)
    {
        var got = new List<byte[]>();
        var until = DateTime.UtcNow + time;
        while (DateTime.UtcNow < until)
        {
            if (socket.Available > 0)
            {
                var from = new IPEndPoint(IPAddress.Any, 0);
                got.Add(socket.Receive(ref from));
            }
            else Thread.Sleep(5);
        }
        return got;
    }
}
