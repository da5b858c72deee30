using System.Numerics;
using Velto.Engine.Time;

namespace Velto.Engine.Scene;

/// <summary>
/// One loaded scene: its objects, the indexes that make lookups by name, tag and type cheap, its
/// behaviours in creation order, its timed sequences and its physics world.
/// </summary>
public sealed partial class Scene
{
    private readonly List<SceneObject> _objects = new();
    private readonly Dictionary<string, List<SceneObject>> _byName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<SceneObject>> _byTag = new(StringComparer.Ordinal);
    private readonly Dictionary<Type, List<Component>> _byType = new();
    private long _nextSerial;

    internal Scene(Game game, string name, int buildIndex)
    {
        Game = game;
        Name = name;
        BuildIndex = buildIndex;
        Physics = new Physics.PhysicsWorld(this);
    }

    /// <summary>The game that loaded the scene.</summary>
    public Game Game { get; }
    /// <summary>The scene's name in the catalog.</summary>
    public string Name { get; }
    /// <summary>The scene's build index in the catalog.</summary>
    public int BuildIndex { get; }

    /// <summary>The scene's physics world.</summary>
    public Physics.PhysicsWorld Physics { get; }

    /// <summary>False once the scene has ended (another scene was loaded).</summary>
    public bool IsLoaded { get; private set; } = true;

    /// <summary>True while the scene's builder runs; hooks wait until it is done.</summary>
    internal bool Building { get; set; }

    /// <summary>Every live object in creation order.</summary>
    public IReadOnlyList<SceneObject> Objects => _objects;

    /// <summary>Makes a new object in this scene, optionally under a parent.</summary>
    public SceneObject Create(string name, SceneObject? parent = null, Vector3 position = default, string? tag = null)
    {
        var obj = new SceneObject(name);
        if (tag is not null) obj.Tag = tag;
        obj.Transform.LocalPosition = position;
        if (parent is not null) obj.Transform.SetParent(parent.Transform, keepWorld: false);
        Adopt(obj);
        return obj;
    }

    /// <summary>
    /// Copies an object and its hierarchy into this scene. References inside the original's hierarchy point
    /// to the copy's counterparts; references outside it and assets stay shared.
    /// </summary>
    public SceneObject Instantiate(SceneObject original, Vector3 position, Quaternion rotation, SceneObject? parent = null)
    {
        var copy = Cloner.Clone(original);
        copy.SetPlacement(position, rotation);
        if (parent is not null) copy.Transform.SetParent(parent.Transform, keepWorld: true);
        Adopt(copy);
        return copy;
    }

    /// <summary>Copies an object keeping its own placement, optionally as a child (local placement kept).</summary>
    public SceneObject Instantiate(SceneObject original, SceneObject? parent = null)
    {
        var copy = Cloner.Clone(original);
        if (parent is not null) copy.Transform.SetParent(parent.Transform, keepWorld: false);
        Adopt(copy);
        return copy;
    }

    /// <summary>Copies the component's object and returns the copy's counterpart of the component.</summary>
    public T Instantiate<T>(T original, Vector3 position, Quaternion rotation, SceneObject? parent = null) where T : Component
    {
        var copy = Instantiate(original.Object, position, rotation, parent);
        return (T)copy.Components[original.Index];
    }

    /// <summary>The first active object with that name, or null.</summary>
    public SceneObject? Find(string name) => FirstActive(_byName, name);

    /// <summary>The first active object with that tag, or null.</summary>
    public SceneObject? FindWithTag(string tag) => FirstActive(_byTag, tag);

    /// <summary>Every active object with that tag, in creation order, added to <paramref name="results"/>.</summary>
    public void FindAllWithTag(string tag, List<SceneObject> results)
    {
        if (!_byTag.TryGetValue(tag, out var list)) return;
        foreach (var o in list)
            if (o.ActiveInHierarchy) results.Add(o);
    }

    /// <summary>Every active object with that tag, in creation order.</summary>
    public List<SceneObject> FindAllWithTag(string tag)
    {
        var results = new List<SceneObject>();
        FindAllWithTag(tag, results);
        return results;
    }

    /// <summary>How many active objects carry that tag.</summary>
    public int CountWithTag(string tag)
    {
        if (!_byTag.TryGetValue(tag, out var list)) return 0;
        var n = 0;
        foreach (var o in list)
            if (o.ActiveInHierarchy) n++;
        return n;
    }

    /// <summary>Every component of type T on an active object, in creation order.</summary>
    public void FindAll<T>(List<T> results) where T : class
    {
        if (!_byType.TryGetValue(typeof(T), out var list)) return;
        foreach (var c in list)
            if (c.Object.ActiveInHierarchy) results.Add((T)(object)c);
    }

    /// <summary>Every component of type T on an active object, in creation order.</summary>
    public List<T> FindAll<T>() where T : class
    {
        var results = new List<T>();
        FindAll(results);
        return results;
    }

    /// <summary>The first component of type T on an active object, or null.</summary>
    public T? FindFirst<T>() where T : class
    {
        if (!_byType.TryGetValue(typeof(T), out var list)) return null;
        foreach (var c in list)
            if (c.Object.ActiveInHierarchy) return (T)(object)c;
        return null;
    }

    /// <summary>Every live component of that type, active or not.</summary>
    internal IReadOnlyList<Component> AllOfType(Type type) =>
        _byType.TryGetValue(type, out var list) ? list : Array.Empty<Component>();

    private static SceneObject? FirstActive(Dictionary<string, List<SceneObject>> index, string key)
    {
        if (!index.TryGetValue(key, out var list)) return null;
        foreach (var o in list)
            if (o.ActiveInHierarchy) return o;
        return null;
    }

    /// <summary>Takes an object made outside the scene, with its hierarchy, into play.</summary>
    internal void Adopt(SceneObject root)
    {
        root.InitActive(root.Parent?.ActiveInHierarchy ?? true);
        AdoptTree(root);
        if (!Building) WakeTree(root);
    }

    private void AdoptTree(SceneObject obj)
    {
        if (obj.Scene == this) return;
        obj.Scene = this;
        obj.Serial = _nextSerial++;
        _objects.Add(obj);
        AddTo(_byName, obj.Name, obj);
        AddTo(_byTag, obj.Tag, obj);
        foreach (var c in obj.Components)
        {
            IndexComponent(c);
            c.OnAttachedToScene();
            if (c is Behaviour b) _pendingBehaviours.Add(b);
        }
        foreach (var child in obj.Transform.Children) AdoptTree(child.Object);
    }

    /// <summary>OnCreate and OnEnable for the behaviours of a newly adopted tree, objects in order.</summary>
    internal void WakeTree(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy || !obj.IsAlive) return;
        // Indexed, not foreach: a foreach over the read-only list interfaces boxes an enumerator each call.
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is Behaviour b) Wake(b);
        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++) WakeTree(children[i].Object);
    }

    private static void Wake(Behaviour b)
    {
        if (!b.IsAlive || !b.Object.ActiveInHierarchy) return;
        b.CallCreate();
        if (b.Enabled && !b.EnableCalled && b.IsAlive && b.Object.ActiveInHierarchy) b.CallEnable();
    }

    internal void ComponentAdded(Component c)
    {
        IndexComponent(c);
        c.OnAttachedToScene();
        if (c is not Behaviour b) return;
        _pendingBehaviours.Add(b);
        if (!Building) Wake(b);
    }

    internal void ActiveChanged(SceneObject obj, bool active)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            c.OnActiveInHierarchyChanged(active);
            if (c is not Behaviour b || Building) continue;
            if (active) Wake(b);
            else b.CallDisable(stopSequences: true);
        }
    }

    internal void Reindex(SceneObject obj, string? oldName, string? oldTag)
    {
        if (!obj.IsAlive) return;
        if (oldName is not null)
        {
            RemoveFrom(_byName, oldName, obj);
            AddTo(_byName, obj.Name, obj);
        }
        if (oldTag is not null)
        {
            RemoveFrom(_byTag, oldTag, obj);
            AddTo(_byTag, obj.Tag, obj);
        }
    }

    private void IndexComponent(Component c)
    {
        for (var t = c.GetType(); t is not null && t != typeof(Component) && t != typeof(object); t = t.BaseType)
        {
            if (!_byType.TryGetValue(t, out var list)) _byType[t] = list = new List<Component>();
            InsertInOrder(list, c);
        }
    }

    private void UnindexComponent(Component c)
    {
        for (var t = c.GetType(); t is not null && t != typeof(Component) && t != typeof(object); t = t.BaseType)
            if (_byType.TryGetValue(t, out var list)) RemoveInOrder(list, c, ComponentOrder);
    }

    private static readonly IComparer<Component> ComponentOrder = Comparer<Component>.Create(Compare);
    private static readonly IComparer<SceneObject> ObjectOrder = Comparer<SceneObject>.Create(static (a, b) => a.Serial.CompareTo(b.Serial));

    // The indexes are kept in creation order, so the one to take out is found by halving the list rather than
    // by walking it: a battle loses many craft a frame from lists thousands long.
    private static void RemoveInOrder<T>(List<T> list, T item, IComparer<T> order) where T : class
    {
        var i = list.BinarySearch(item, order);
        if (i >= 0 && ReferenceEquals(list[i], item)) list.RemoveAt(i);
        else list.Remove(item);
    }

    // Components added to an older object still list in creation order of their objects.
    private static void InsertInOrder<T>(List<T> list, T c) where T : Component
    {
        var i = list.Count;
        while (i > 0 && Compare(list[i - 1], c) > 0) i--;
        list.Insert(i, c);
    }

    internal static int Compare(Component a, Component b)
    {
        var bySerial = a.Object.Serial.CompareTo(b.Object.Serial);
        return bySerial != 0 ? bySerial : a.Index.CompareTo(b.Index);
    }

    private static void AddTo(Dictionary<string, List<SceneObject>> index, string key, SceneObject obj)
    {
        if (!index.TryGetValue(key, out var list)) index[key] = list = new List<SceneObject>();
        var i = list.Count;
        while (i > 0 && list[i - 1].Serial > obj.Serial) i--;
        list.Insert(i, obj);
    }

    private static void RemoveFrom(Dictionary<string, List<SceneObject>> index, string key, SceneObject obj)
    {
        if (index.TryGetValue(key, out var list)) RemoveInOrder(list, obj, ObjectOrder);
    }
}
