namespace Velto.Online.Chat;

/// <summary>The first byte of every chat message: what follows.</summary>
public enum ChatMessageKind : byte
{
    // Client to server.
    Subscribe = 1,
    Unsubscribe = 2,
    Publish = 3,

    // Server to client.
    Welcome = 10,
    Subscribed = 11,
    Messages = 12,
    Refused = 13,
}
