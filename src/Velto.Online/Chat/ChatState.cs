namespace Velto.Online.Chat;

/// <summary>Where a chat connection stands; the game shows its chat once it is ConnectedToFrontEnd.</summary>
public enum ChatState
{
    Uninitialized,
    ConnectingToFrontEnd,
    ConnectedToFrontEnd,

    /// <summary>The connection was lost without a word from the server; a new one is being made, perhaps to another node.</summary>
    Reconnecting,
    Disconnecting,
    Disconnected,
}
