namespace Velto.Online.Chat;

/// <summary>Asks the back-end for a fresh chat ticket; answers on the main thread, as the game's services do.</summary>
public delegate void ChatTicketRequest(Action<ChatTicket> issued, Action<string> failed);
