namespace Velto.Online.Rooms;

/// <summary>
/// The template paths ("VeltoPrefabs/VeltoPlayer") this game can build. A path not registered here
/// is an error on the device that tries to create it and is never sent to the others.
/// </summary>
public sealed class NetworkTemplates
{
    private readonly HashSet<string> _paths = new(StringComparer.Ordinal);

    public void Register(string path)
    {
        if (string.IsNullOrEmpty(path) || path.Length > Protocol.WireLimits.MaxTemplatePathLength)
            throw new ArgumentException(
                $"A template path has 1 to {Protocol.WireLimits.MaxTemplatePathLength} characters.", nameof(path));
        _paths.Add(path);
    }

    public bool Contains(string path) => _paths.Contains(path);
}
