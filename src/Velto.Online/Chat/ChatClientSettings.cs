namespace Velto.Online.Chat;

/// <summary>Where the chat server is and how long a silent one is waited for.</summary>
public sealed record ChatClientSettings(string Host, int Port, int DisconnectTimeoutMs = 5000);
