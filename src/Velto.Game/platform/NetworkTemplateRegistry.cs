using Velto.Engine.Scene;
using Velto.Online.Rooms;

namespace Velto.Game.platform;

/// <summary>
/// The networked templates of this game by path ("VeltoPrefabs/VeltoPlayer"), each with the builder
/// of the template the room's copies are made from. Each template is built once, on first use.
/// </summary>
public sealed class NetworkTemplateRegistry
{
    private readonly NetworkTemplates _paths;
    private readonly Dictionary<string, Func<SceneObject>> _builders = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SceneObject> _built = new(StringComparer.Ordinal);

    internal NetworkTemplateRegistry(NetworkTemplates paths) => _paths = paths;

    /// <summary>Adds (or replaces) the builder of a path; it makes a template kept outside any scene.</summary>
    public void Register(string path, Func<SceneObject> build)
    {
        _paths.Register(path);
        _builders[path] = build;
        _built.Remove(path);
    }

    public bool Contains(string path) => _builders.ContainsKey(path);

    /// <summary>The template of a registered path.</summary>
    internal SceneObject Template(string path)
    {
        if (!_built.TryGetValue(path, out var template)) _built[path] = template = _builders[path]();
        return template;
    }
}
