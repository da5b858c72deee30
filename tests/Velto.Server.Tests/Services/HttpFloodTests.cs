using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Velto.Server.Http;

namespace Velto.Server.Tests.Services;

/// <summary>One host holding connections, or sending headers slowly, does not shut other addresses out of HTTP.</summary>
[Collection(ServicesCollection.Name)]
public sealed class HttpFloodTests
{
    private static readonly byte[] HalfARequest = Encoding.ASCII.GetBytes("GET /health HTTP/1.1\r\nHost: velto\r\n");

    [Fact]
    public async Task TwelveThousandHeldConnections_FromOtherAddresses_LeaveEveryRequestOfAFurtherAddressServed()
    {
        using var f = new ServicesFixture();
        using var stop = new CancellationTokenSource();
        var flood = new Flood();
        // Twelve addresses of one machine, a thousand connections each, every one reopened when closed.
        var holders = Enumerable.Range(0, 12_000)
            .Select(i => Hold(FromAddress.Loopback(2 + i % 12), f.Host.HttpPort, flood, stop.Token)).ToList();
        Pump.Until(() => flood.Opened >= 12_000, "every connection to have been opened once", () => { }, TimeSpan.FromSeconds(60));
        using var player = FromAddress.Http(FromAddress.Loopback(200), f.BaseAddress);

        var answers = new List<HttpStatusCode>();
        for (var i = 0; i < 20; i++)
        {
            answers.Add((await player.GetAsync("health")).StatusCode);
            await Task.Delay(100);
        }
        await stop.CancelAsync();
        await Task.WhenAll(holders);

        Assert.All(answers, a => Assert.Equal(HttpStatusCode.OK, a));
    }

    [Theory]
    [InlineData(false)] // a connection that never sends a byte
    [InlineData(true)] // one that sends half its headers and stops
    public async Task AnIdleOrSlowHeaderConnection_IsClosedSoon(bool halfSent)
    {
        using var f = new ServicesFixture(s => s with
        {
            Http = s.Http! with { KeepAliveTimeout = TimeSpan.FromSeconds(1), RequestHeadersTimeout = TimeSpan.FromSeconds(1) },
        });
        using var socket = await FromAddress.Connect(IPAddress.Loopback, f.Host.HttpPort);
        if (halfSent) await socket.SendAsync(HalfARequest);
        var clock = Stopwatch.StartNew();

        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        // Whatever the server answers (a 408 for the half-sent one), the connection then ends.
        while (await socket.ReceiveAsync(new byte[4096], limit.Token) > 0) { }

        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(4), $"closed after {clock.Elapsed.TotalSeconds:F1} s");
    }

    private static async Task Hold(IPAddress from, int port, Flood flood, CancellationToken stop)
    {
        var buffer = new byte[1024];
        while (!stop.IsCancellationRequested)
        {
            try
            {
                using var socket = await flood.Connect(from, port, stop);
                await socket.SendAsync(HalfARequest, stop);
                while (await socket.ReceiveAsync(buffer, stop) > 0) { }
                await Task.Delay(1000, stop);
            }
            catch (Exception e) when (e is SocketException or OperationCanceledException)
            {
                // Closed or refused: open another, as a flood does.
            }
        }
    }

    /// <summary>The holders' connects, a few hundred at a time as one machine's kernel lets them out, and how many have got through.</summary>
    private sealed class Flood
    {
        private readonly SemaphoreSlim _connecting = new(256);
        private int _opened;

        public int Opened => Volatile.Read(ref _opened);

        public async Task<Socket> Connect(IPAddress from, int port, CancellationToken stop)
        {
            await _connecting.WaitAsync(stop);
            try
            {
                var socket = await FromAddress.Connect(from, port, stop);
                Interlocked.Increment(ref _opened);
                return socket;
            }
            finally
            {
                _connecting.Release();
            }
        }
    }
}
