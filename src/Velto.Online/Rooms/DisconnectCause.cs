namespace Velto.Online.Rooms;

/// <summary>Why a rooms connection ended.</summary>
public enum DisconnectCause
{
    /// <summary>This client called Disconnect.</summary>
    ClientDisconnect,
    /// <summary>The server could not be reached.</summary>
    ConnectionFailed,
    /// <summary>The server refused the connection (wrong application id or version); see the reason.</summary>
    Refused,
    /// <summary>The server closed the connection (it stopped, or dropped this client; see the reason).</summary>
    ServerClosed,
    /// <summary>Nothing came from the server for too long.</summary>
    Timeout,
    /// <summary>The network failed under the connection.</summary>
    NetworkError,
}
