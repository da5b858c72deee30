namespace Velto.Server.Storage;

/// <summary>A JSON document and its version, which every write raises.</summary>
public sealed record StoredDocument(string Body, long Version);
