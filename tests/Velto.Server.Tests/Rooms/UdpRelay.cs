using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;

namespace Velto.Server.Tests.Rooms;

/// <summary>
/// A loopback hop between clients and the server. The server sees every client of the relay at one
/// address, the relay's own, so a test can send from a player's address (forged or replayed
/// datagrams), let through only some datagrams, or fall silent as a vanished client would.
/// </summary>
public sealed class UdpRelay : IDisposable
{
    private readonly Socket _front = Bound(IPAddress.Loopback);
    private readonly Socket _back;
    private readonly IPEndPoint _server;
    private readonly Thread _thread;
    private volatile EndPoint? _client;
    private volatile bool _stopping;

    public UdpRelay(int serverPort, IPAddress? address = null)
    {
        _back = Bound(address ?? IPAddress.Loopback);
        _server = new IPEndPoint(IPAddress.Loopback, serverPort);
        _thread = new Thread(Run) { IsBackground = true, Name = "udp relay" };
        _thread.Start();
    }

    /// <summary>The port clients connect to.</summary>
    public int Port => ((IPEndPoint)_front.LocalEndPoint!).Port;

    /// <summary>Decides, for each datagram from a client, whether it goes on to the server.</summary>
    public Func<EndPoint, byte[], bool> Pass { get; set; } = (_, _) => true;

    /// <summary>Nothing passes either way: the clients have vanished, as far as the server can tell.</summary>
    public bool Silent { get; set; }

    /// <summary>While set, every datagram passed to the server is kept in <see cref="Recorded"/>.</summary>
    public bool Recording { get; set; }

    public ConcurrentQueue<byte[]> Recorded { get; } = new();

    public int Forwarded => _forwarded;
    private int _forwarded;

    /// <summary>Sends a datagram to the server from the relay's address, the clients' address as the server sees it.</summary>
    public void Inject(byte[] datagram) => _back.SendTo(datagram, _server);

    public void Dispose()
    {
        _stopping = true;
        _thread.Join();
        _front.Dispose();
        _back.Dispose();
    }

    private void Run()
    {
        var buffer = new byte[2048];
        var ready = new List<Socket>(2);
        while (!_stopping)
        {
            ready.Clear();
            ready.Add(_front);
            ready.Add(_back);
            Socket.Select(ready, null, null, 10_000);
            foreach (var socket in ready)
            {
                EndPoint from = new IPEndPoint(IPAddress.Any, 0);
                int length;
                try
                {
                    length = socket.ReceiveFrom(buffer, ref from);
                }
                catch (SocketException)
                {
                    continue;
                }
                if (Silent) continue;
                var data = buffer[..length];
                if (socket == _front)
                {
                    _client = from;
                    if (!Pass(from, data)) continue;
                    if (Recording) Recorded.Enqueue(data);
                    Interlocked.Increment(ref _forwarded);
                    _back.SendTo(data, _server);
                }
                else if (_client is { } client) _front.SendTo(data, client);
            }
        }
    }

    private static Socket Bound(IPAddress address)
    {
        var s = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        s.Bind(new IPEndPoint(address, 0));
        return s;
    }
}
