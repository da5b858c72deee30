using System.Net;
using System.Net.Sockets;

namespace Velto.Server.Tests.Services;

/// <summary>
/// Clients that come from a loopback address of the test's choosing (127.0.0.2, 127.0.0.3, ...), as
/// players and attackers on other machines would, so per-address limits can be seen at work.
/// </summary>
public static class FromAddress
{
    /// <summary>127.0.0.<paramref name="n"/>, for n from 2 to 254.</summary>
    public static IPAddress Loopback(int n) => new([127, 0, 0, (byte)n]);

    /// <summary>An HTTP client whose connections all leave from <paramref name="from"/>.</summary>
    public static HttpClient Http(IPAddress from, Uri server, TimeSpan? timeout = null) =>
        new(new SocketsHttpHandler
        {
            ConnectCallback = async (context, cancel) =>
            {
                var socket = await Connect(from, context.DnsEndPoint.Port, cancel);
                return new NetworkStream(socket, ownsSocket: true);
            },
        })
        {
            BaseAddress = server,
            Timeout = timeout ?? Pump.Deadline,
        };

    /// <summary>A bare TCP connection from <paramref name="from"/> to the loopback port.</summary>
    public static async Task<Socket> Connect(IPAddress from, int port, CancellationToken cancel = default)
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        try
        {
            socket.Bind(new IPEndPoint(from, 0));
            await socket.ConnectAsync(new IPEndPoint(IPAddress.Loopback, port), cancel);
            return socket;
        }
        catch
        {
            socket.Dispose();
            throw;
        }
    }
}
