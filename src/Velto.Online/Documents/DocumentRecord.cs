namespace Velto.Online.Documents;

/// <summary>A record of the document store as JSON text, with the version (ETag) it was read or written at.</summary>
public sealed record DocumentRecord(string Json, string ETag);
