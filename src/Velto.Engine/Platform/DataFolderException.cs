namespace Velto.Engine.Platform;

/// <summary>The data folder cannot be had at all; the message says why and where, for the player.</summary>
public sealed class DataFolderException(string message) : IOException(message);
