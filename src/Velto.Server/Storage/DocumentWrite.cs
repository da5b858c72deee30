namespace Velto.Server.Storage;

/// <summary>How a document write went: written (with its new version), or refused and why.</summary>
public readonly record struct DocumentWrite(DocumentWriteResult Result, long Version, bool Created);
