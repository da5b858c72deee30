namespace Velto.Desktop.Host;

/// <summary>The window cannot be opened (no display); the message tells the player what to do instead.</summary>
public sealed class WindowUnavailableException(string message) : Exception(message);
