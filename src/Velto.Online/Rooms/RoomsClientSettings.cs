namespace Velto.Online.Rooms;

/// <summary>Where the rooms server is and which application this client is.</summary>
/// <param name="Host">Server address or host name.</param>
/// <param name="Port">Server UDP port.</param>
/// <param name="AppId">Application id the server expects; an identifier, not a secret.</param>
/// <param name="AppVersion">Application version; clients of another version meet only each other.</param>
/// <param name="Region">Region the client asks for, "" for any; a server of another region refuses it.</param>
public sealed record RoomsClientSettings(
    string Host, int Port, string AppId, string AppVersion, string Region = "")
{
    /// <summary>Milliseconds without an answer before the connection counts as lost.</summary>
    public int DisconnectTimeoutMs { get; init; } = 5000;

    /// <summary>Seconds between the sends of owned objects' their position and rotation.</summary>
    public double TransformSendInterval { get; init; } = 0.05;

    /// <summary>
    /// Seconds between the sends of the remote calls made since the last: a frame's calls travel together, and
    /// a game stepping faster than the window does not send more often.
    /// </summary>
    public double CallSendInterval { get; init; } = 1.0 / 60;

    /// <summary>Speak the authenticated packet layer, as the rooms server does unless it was started without it.</summary>
    public bool Authenticate { get; init; } = true;
}
