namespace Velto.Online.Chat;

/// <summary>
/// Where the chat server is, how long a silent one is waited for, and how long a lost connection is
/// tried again before the client gives up on it.
/// </summary>
public sealed record ChatClientSettings(string Host, int Port, int DisconnectTimeoutMs = 5000, int ReconnectForMs = 60_000);
