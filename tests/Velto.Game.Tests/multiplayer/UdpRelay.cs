using System.Net;
using System.Net.Sockets;

namespace Velto.Game.Tests.multiplayer;

/// <summary>
/// A loopback relay between one game and the rooms server that counts the UDP payload bytes and datagrams
/// each way: what the game sends and what it receives, as its network card would see them (less headers).
/// </summary>
public sealed class UdpRelay : IDisposable
{
    private readonly UdpClient _game = new(new IPEndPoint(IPAddress.Loopback, 0));
    private readonly UdpClient _server = new(new IPEndPoint(IPAddress.Loopback, 0));
    private readonly IPEndPoint _serverAt;
    private IPEndPoint? _gameAt;
    private long _sentBytes, _sentDatagrams, _receivedBytes, _receivedDatagrams;
    private volatile bool _cut;

    public UdpRelay(int serverPort)
    {
        _serverAt = new IPEndPoint(IPAddress.Loopback, serverPort);
        new Thread(FromGame) { IsBackground = true, Name = "relay from game" }.Start();
        new Thread(FromServer) { IsBackground = true, Name = "relay from server" }.Start();
    }

    /// <summary>The port the game connects to.</summary>
    public int Port => ((IPEndPoint)_game.Client.LocalEndPoint!).Port;

    /// <summary>Bytes and datagrams the game sent and received so far.</summary>
    public (long SentBytes, long SentDatagrams, long ReceivedBytes, long ReceivedDatagrams) Counts =>
        (Interlocked.Read(ref _sentBytes), Interlocked.Read(ref _sentDatagrams),
            Interlocked.Read(ref _receivedBytes), Interlocked.Read(ref _receivedDatagrams));

    /// <summary>From now on nothing passes either way, as when a network goes; the ports stay held, so no new socket gets them.</summary>
    public void Cut() => _cut = true;

    public void Dispose()
    {
        _game.Dispose();
        _server.Dispose();
    }

    private void FromGame()
    {
        var from = new IPEndPoint(IPAddress.Any, 0);
        while (Receive(_game, ref from) is { } data)
        {
            _gameAt = from;
            Interlocked.Add(ref _sentBytes, data.Length);
            Interlocked.Increment(ref _sentDatagrams);
            if (!_cut) Forward(_server, data, _serverAt);
        }
    }

    private void FromServer()
    {
        var from = new IPEndPoint(IPAddress.Any, 0);
        while (Receive(_server, ref from) is { } data)
        {
            Interlocked.Add(ref _receivedBytes, data.Length);
            Interlocked.Increment(ref _receivedDatagrams);
            if (_gameAt is { } game && !_cut) Forward(_game, data, game);
        }
    }

    // Null once the relay is closed; a datagram refused on the way (the other end gone) is dropped, as the network would.
    private static byte[]? Receive(UdpClient socket, ref IPEndPoint from)
    {
        while (true)
        {
            try
            {
                return socket.Receive(ref from);
            }
            catch (SocketException e) when (e.SocketErrorCode == SocketError.ConnectionReset) { }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
                return null;
            }
        }
    }

    private static void Forward(UdpClient socket, byte[] data, IPEndPoint to)
    {
        try
        {
            socket.Send(data, data.Length, to);
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException) { }
    }
}
