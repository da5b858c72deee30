using LiteNetLib;
using LiteNetLib.Layers;

namespace Velto.Online.Net;

/// <summary>The LiteNetLib manager of a game connection to one of our servers (rooms or chat).</summary>
internal static class ClientNet
{
    private const int ConnectRetryMs = 250;

    public static NetManager Create(INetEventListener listener, PacketLayerBase? security, int disconnectTimeoutMs, ushort maxFragments)
    {
        return new NetManager(listener, security)
        {
            DisconnectTimeout = disconnectTimeoutMs,
            // Give up connecting after the same time as a lost connection.
            ReconnectDelay = ConnectRetryMs,
            MaxConnectAttempts = Math.Max(2, disconnectTimeoutMs / ConnectRetryMs),
            // A port nobody listens on answers at once; no need to wait out the attempts.
            DisconnectOnUnreachable = true,
            // No message of the server needs more; a server gone wrong cannot make us hold more.
            MaxFragmentsCount = maxFragments,
            AutoRecycle = true,
        };
    }
}
