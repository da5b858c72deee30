namespace Velto.Engine.Scene;

/// <summary>The scenes a game can load, by name and build index, each with the builder that fills it.</summary>
public sealed class SceneCatalog
{
    private readonly Dictionary<string, Entry> _byName = new(StringComparer.Ordinal);
    private readonly SortedDictionary<int, Entry> _byIndex = new();

    /// <summary>One scene: its name, build index and builder.</summary>
    public sealed record Entry(string Name, int BuildIndex, Action<Scene> Build);

    /// <summary>Adds a scene at a build index, or at the next free index when none is given.</summary>
    public void Add(string name, Action<Scene> build, int? buildIndex = null)
    {
        var index = buildIndex ?? NextFreeIndex();
        if (_byName.ContainsKey(name)) throw new ArgumentException($"Scene \"{name}\" is already in the catalog.", nameof(name));
        if (_byIndex.TryGetValue(index, out var taken))
            throw new ArgumentException($"Build index {index} already belongs to scene \"{taken.Name}\".", nameof(buildIndex));
        var entry = new Entry(name, index, build);
        _byName[name] = entry;
        _byIndex[index] = entry;
    }

    /// <summary>The scene of that name, or null.</summary>
    public Entry? Find(string name) => _byName.GetValueOrDefault(name);

    /// <summary>The scene at that build index, or null.</summary>
    public Entry? Find(int buildIndex) => _byIndex.GetValueOrDefault(buildIndex);

    /// <summary>Every scene, by build index.</summary>
    public IEnumerable<Entry> Entries => _byIndex.Values;

    private int NextFreeIndex()
    {
        var i = 0;
        while (_byIndex.ContainsKey(i)) i++;
        return i;
    }
}
