namespace Velto.Online.Chat;

/// <summary>
/// A one-use ticket into the chat, and where to present it: a node of a cluster names its own chat
/// address; a lone server names none, and the client keeps the address it was given.
/// </summary>
public sealed record ChatTicket(string Ticket, string? Host = null, int Port = 0);
