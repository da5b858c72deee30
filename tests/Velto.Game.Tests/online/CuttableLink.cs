using System.Net;
using System.Net.Sockets;

namespace Velto.Game.Tests.online;

/// <summary>
/// A UDP path from the game to a server port that the test can cut, as a lost node cuts it: while cut,
/// nothing passes either way and nobody is told. Each client address gets its own way to the server.
/// </summary>
public sealed class CuttableLink : IDisposable
{
    private readonly UdpClient _front = new(new IPEndPoint(IPAddress.Loopback, 0));
    private readonly IPEndPoint _server;
    private readonly Dictionary<IPEndPoint, UdpClient> _backs = new();
    private readonly CancellationTokenSource _stop = new();
    private volatile bool _cut;

    public CuttableLink(int serverPort)
    {
        _server = new IPEndPoint(IPAddress.Loopback, serverPort);
        _ = Task.Run(Forward);
    }

    public int Port => ((IPEndPoint)_front.Client.LocalEndPoint!).Port;

    public bool IsCut
    {
        get => _cut;
        set => _cut = value;
    }

    public void Dispose()
    {
        _stop.Cancel();
        _front.Dispose();
        lock (_backs)
            foreach (var back in _backs.Values) back.Dispose();
    }

    private async Task Forward()
    {
        while (await Next(_front) is { } packet)
            if (!_cut) await BackFor(packet.RemoteEndPoint).SendAsync(packet.Buffer, _server, _stop.Token);
    }

    private UdpClient BackFor(IPEndPoint client)
    {
        lock (_backs)
        {
            if (_backs.TryGetValue(client, out var back)) return back;
            back = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
            _backs[client] = back;
            _ = Task.Run(() => Return(back, client));
            return back;
        }
    }

    private async Task Return(UdpClient back, IPEndPoint client)
    {
        while (await Next(back) is { } packet)
            if (!_cut) await _front.SendAsync(packet.Buffer, client, _stop.Token);
    }

    /// <summary>The next datagram, or null once the link is disposed.</summary>
    private async Task<UdpReceiveResult?> Next(UdpClient socket)
    {
        while (!_stop.IsCancellationRequested)
        {
            try
            {
                return await socket.ReceiveAsync(_stop.Token);
            }
            catch (SocketException)
            {
                // A port that went away answered unreachable; the path itself is still there.
            }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException)
            {
                return null;
            }
        }
        return null;
    }
}
