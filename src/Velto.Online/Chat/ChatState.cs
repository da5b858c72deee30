namespace Velto.Online.Chat;

/// <summary>Where a chat connection stands; the game shows its chat once it is ConnectedToFrontEnd.</summary>
public enum ChatState
{
    Uninitialized,
    ConnectingToFrontEnd,
    ConnectedToFrontEnd,
    Disconnecting,
    Disconnected,
}
