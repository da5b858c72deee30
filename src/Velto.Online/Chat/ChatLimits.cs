namespace Velto.Online.Chat;

/// <summary>Bounds of the chat protocol both sides hold to.</summary>
public static class ChatLimits
{
    /// <summary>Bumped whenever a message changes shape; a client of another version is refused.</summary>
    public const byte ProtocolVersion = 2;

    public const int MaxChannelNameLength = 64;

    /// <summary>Channels one subscribe request may name.</summary>
    public const int MaxChannelsPerRequest = 16;

    /// <summary>Longest message text the wire carries; the server's own limit is lower (500 by default).</summary>
    public const int MaxWireMessageLength = 1000;

    public const int MaxSenderLength = 64;
    public const int MaxTicketLength = 512;

    /// <summary>Largest message a client may send, in bytes.</summary>
    public const int MaxClientMessageBytes = 4 * 1024;

    /// <summary>Messages one batch from the server holds at most.</summary>
    public const int MaxBatchMessages = 64;
}
