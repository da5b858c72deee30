namespace Velto.Online.Chat;

/// <summary>
/// A one-use ticket into the chat, and where to present it: a node of a cluster names its own chat
/// address; a lone server names none, and the client keeps the address it was given. The connect token
/// comes with it: the chat admits a connection only with one, and the client only a chat that proves its key.
/// </summary>
public sealed record ChatTicket(string Ticket, string? Host = null, int Port = 0, Security.ConnectToken? Token = null);
