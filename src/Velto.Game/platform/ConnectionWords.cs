using Velto.Online.Rooms;

namespace Velto.Game.platform;

/// <summary>What the player is told when the rooms connection ends without their asking.</summary>
public static class ConnectionWords
{
    /// <summary>The words for a lost connection; null when the player ended it.</summary>
    public static string? Of(DisconnectCause cause, string reason) => cause switch
    {
        DisconnectCause.ClientDisconnect => null,
        DisconnectCause.ServerClosed => "The server closed the connection: " + Said(reason, "it gave no reason."),
        DisconnectCause.Refused => "The server refused the connection: " + Said(reason, "it gave no reason."),
        DisconnectCause.ConnectionFailed => "The server could not be reached: " + Said(reason, "nothing answered."),
        DisconnectCause.Timeout => "The server stopped answering: the connection was lost.",
        _ => "The network failed: the connection was lost.",
    };

    private static string Said(string reason, string otherwise) => reason.Trim().Length > 0 ? reason.Trim() : otherwise;
}
