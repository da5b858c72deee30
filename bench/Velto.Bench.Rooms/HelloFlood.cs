using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Velto.Bench.Rooms;

/// <summary>
/// Hellos at a server from a handful of sockets, each under a random key, at a steady rate: what a spoofer
/// re-keying from addresses it never receives at sends. The server should answer each with a cookie and nothing more.
/// </summary>
public sealed class HelloFlood : IDisposable
{
    private readonly Thread _thread;
    private volatile bool _stopping;

    public HelloFlood(int port, int perSecond)
    {
        _thread = new Thread(() => Run(port, perSecond)) { IsBackground = true, Name = "hello flood" };
        _thread.Start();
    }

    public long Sent { get; private set; }

    private void Run(int port, int perSecond)
    {
        var to = new IPEndPoint(IPAddress.Loopback, port);
        var sockets = Enumerable.Range(0, 8).Select(_ => new UdpClient(new IPEndPoint(IPAddress.Loopback, 0))).ToArray();
        var random = new Random(7);
        // A first hello as a client sends it: the kind, a public key, a connect request of 47 bytes.
        var hellos = Enumerable.Range(0, 512).Select(_ =>
        {
            var hello = new byte[1 + 64 + 47];
            hello[0] = 0xA1;
            random.NextBytes(hello.AsSpan(1, 64));
            hello[65] = 6;
            return hello;
        }).ToArray();
        var clock = Stopwatch.StartNew();
        while (!_stopping)
        {
            while (Sent < clock.Elapsed.TotalSeconds * perSecond)
            {
                sockets[Sent % sockets.Length].Send(hellos[Sent % hellos.Length], to);
                Sent++;
            }
            Thread.Sleep(1);
        }
        foreach (var s in sockets) s.Dispose();
    }

    public void Dispose()
    {
        _stopping = true;
        _thread.Join();
    }
}
