using System.Net;
using Microsoft.AspNetCore.Connections;

namespace Velto.Server.Http;

/// <summary>
/// Bounds the connections one address holds open, before anything is read from them, so one host's
/// idle or half-sent connections cannot use up the server's and shut every other address out.
/// </summary>
public sealed class AddressConnectionCap(int maxPerAddress)
{
    private readonly AddressCounter _open = new();

    public ConnectionDelegate Wrap(ConnectionDelegate next) => async connection =>
    {
        var address = ClientAddress.Of((connection.RemoteEndPoint as IPEndPoint)?.Address);
        if (!_open.TryEnter(address, maxPerAddress))
        {
            // Closed unread: the client sees its connection end and tries again later.
            connection.Abort();
            return;
        }
        try
        {
            await next(connection);
        }
        finally
        {
            _open.Leave(address);
        }
    };
}
