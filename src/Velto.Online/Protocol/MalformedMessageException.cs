namespace Velto.Online.Protocol;

/// <summary>A message that breaks the protocol: short, oversized, of an unknown kind or out of bounds.</summary>
public sealed class MalformedMessageException(string message) : Exception(message);
