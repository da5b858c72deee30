namespace Velto.Engine.Platform;

/// <summary>Another copy of the game holds the data folder; only one may change it at a time.</summary>
public sealed class DataFolderInUseException(string path, int? holder) : IOException(
    $"The data folder \"{path}\" is in use by another copy of Velto ({(holder is { } pid ? $"process {pid}" : "its process id is not written yet")}).")
{
    /// <summary>The process id of the copy that holds the folder, when it could be read.</summary>
    public int? Holder { get; } = holder;
}
