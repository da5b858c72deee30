using System.Numerics;

namespace Velto.Engine.Scene;

/// <summary>
/// A thing in a scene: a name, a tag, a layer, an active flag, a transform and components.
/// An object made with <c>new</c> belongs to no scene and serves as a template to copy.
/// </summary>
public sealed class SceneObject
{
    /// <summary>The tag of an object given none.</summary>
    public const string Untagged = "Untagged";

    private readonly List<Component> _components = new();
    private string _name;
    private string _tag = Untagged;
    private bool _activeSelf = true;

    /// <summary>Makes an object outside any scene (a template); use <see cref="Scene.Create"/> to make one in play.</summary>
    public SceneObject(string name, SceneObject? parent = null)
    {
        _name = name;
        Transform = new Transform();
        AddExisting(Transform);
        if (parent is not null) Transform.SetParent(parent.Transform, keepWorld: false);
    }

    /// <summary>The object's name; lookups by name follow a change.</summary>
    public string Name
    {
        get => _name;
        set
        {
            if (_name == value) return;
            var old = _name;
            _name = value;
            Scene?.Reindex(this, oldName: old, oldTag: null);
        }
    }

    /// <summary>The object's tag; empty or null reads as Untagged.</summary>
    public string Tag
    {
        get => _tag;
        set
        {
            var v = string.IsNullOrEmpty(value) ? Untagged : value;
            if (_tag == v) return;
            var old = _tag;
            _tag = v;
            Scene?.Reindex(this, oldName: null, oldTag: old);
        }
    }

    /// <summary>0 default, 2 ignored by ray casts, 5 UI, 10 armoured targets, 11 a dead match ship's glow.</summary>
    public int Layer { get; set; }

    /// <summary>The object's placement and children.</summary>
    public Transform Transform { get; }

    /// <summary>The scene the object lives in, or null for a template.</summary>
    public Scene? Scene { get; internal set; }

    /// <summary>False from the moment the object (or an ancestor) is destroyed, or once its scene ended.</summary>
    public bool IsAlive { get; private set; } = true;

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and every ancestor active.</summary>
    public bool ActiveInHierarchy { get; private set; } = true;

    /// <summary>Creation order within the scene; behaviours run in this order.</summary>
    internal long Serial { get; set; }

    /// <summary>The components in the order they were added, the transform first.</summary>
    public IReadOnlyList<Component> Components => _components;

    /// <summary>The parent object, or null.</summary>
    public SceneObject? Parent => Transform.Parent?.Object;

    /// <summary>Shows or hides the object and everything under it.</summary>
    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        _activeSelf = active;
        RefreshActive(Parent?.ActiveInHierarchy ?? true);
    }

    /// <summary>Adds a component; <paramref name="init"/> sets its fields before its OnCreate runs.</summary>
    public T AddComponent<T>(Action<T>? init = null) where T : Component, new()
    {
        var c = new T();
        AddExisting(c);
        init?.Invoke(c);
        Scene?.ComponentAdded(c);
        return c;
    }

    /// <summary>The first live component of type T, or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.Destroyed) return t;
        return null;
    }

    /// <summary>Adds every live component of type T to <paramref name="results"/>.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.Destroyed) results.Add(t);
    }

    /// <summary>The first component of that type on this object or below it (active objects only unless asked).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.Object.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Adds every component of type T on this object and below it (active objects only unless asked).</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(results);
        foreach (var child in Transform.Children) child.Object.GetComponentsInChildren(results, includeInactive);
    }

    /// <summary>The first component of that type on this object or one of its ancestors.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o is not null; o = o.Parent)
        {
            var found = o.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Destroys the object and its children at the end of the frame, or after a delay in game time.</summary>
    public void Destroy(float delaySeconds = 0f)
    {
        if (Scene is null) MarkDead();
        else Scene.Destroy(this, delaySeconds);
    }

    /// <summary>The object down a path of direct-child names ("Model/Gun"), or null.</summary>
    public SceneObject? FindChild(string path)
    {
        var t = Transform;
        var rest = path.AsSpan();
        // Walked without Split, so lookups cost no garbage.
        while (true)
        {
            var slash = rest.IndexOf('/');
            var found = t.Find(slash < 0 ? rest : rest[..slash]);
            if (found is null || slash < 0) return found?.Object;
            t = found;
            rest = rest[(slash + 1)..];
        }
    }

    /// <summary>The name and tag, for logs.</summary>
    public override string ToString() => $"{_name} ({_tag})";

    internal void AddExisting(Component c)
    {
        c.AttachTo(this);
        c.Index = _components.Count;
        _components.Add(c);
        if (c is Behaviour) BehaviourCount++;
    }

    internal void RemoveComponent(Component c)
    {
        if (_components.Remove(c) && c is Behaviour) BehaviourCount--;
    }

    /// <summary>How many behaviours the object carries, started or not: the physics asks it before following a touch.</summary>
    internal int BehaviourCount { get; private set; }

    internal void MarkDead()
    {
        if (!IsAlive) return;
        IsAlive = false;
        foreach (var child in Transform.Children) child.Object.MarkDead();
    }

    internal void OnParentChanged(bool wasActive)
    {
        if (wasActive != ((Parent?.ActiveInHierarchy ?? true) && _activeSelf))
            RefreshActive(Parent?.ActiveInHierarchy ?? true);
    }

    internal void SetPlacement(Vector3 position, Quaternion rotation) =>
        Transform.SetLocalPlacement(position, rotation, Transform.LocalScale);

    /// <summary>Recomputes active-in-hierarchy down the tree and tells the scene what changed.</summary>
    internal void RefreshActive(bool parentActive)
    {
        var now = parentActive && _activeSelf;
        // Children below an unchanged object keep their own state.
        if (now == ActiveInHierarchy) return;
        ActiveInHierarchy = now;
        Scene?.ActiveChanged(this, now);
        // Indexed, not foreach: switching marks and effects on and off happens every frame.
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++) children[i].Object.RefreshActive(now);
    }

    /// <summary>Sets active-in-hierarchy without notifications (objects outside any scene).</summary>
    internal void InitActive(bool parentActive)
    {
        ActiveInHierarchy = parentActive && _activeSelf;
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++) children[i].Object.InitActive(ActiveInHierarchy);
    }

    internal void SetActiveSelfRaw(bool active) => _activeSelf = active;
}
