namespace Velto.Server.Chat;

/// <summary>Where players reach this node's chat; a node of a cluster names it with each ticket, so a player goes to a live node.</summary>
public sealed record NodeChatAddress(string Host, int Port);
