using Velto.Engine.Platform;
using Velto.Engine.Time;

namespace Velto.Engine.Scene;

/// <summary>
/// A part attached to a scene object. Components reach the running game only through their object:
/// there are no global singletons, so many games can run side by side.
/// </summary>
public abstract class Component
{
    private SceneObject? _object;

    /// <summary>The object this component is attached to.</summary>
    public SceneObject Object => _object ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");

    /// <summary>The object's transform.</summary>
    public Transform Transform => Object.Transform;

    /// <summary>The object's scene, or null for a template kept outside any scene.</summary>
    public Scene? Scene => _object?.Scene;

    /// <summary>The running game; throws for a template outside any scene.</summary>
    public Game Game => Scene?.Game ?? throw new InvalidOperationException($"{GetType().Name} on '{_object?.Name}' is not in a running scene.");

    /// <summary>The game's clock.</summary>
    public GameClock Clock => Game.Clock;
    /// <summary>The game's debug log.</summary>
    public Log Log => Game.Log;
    /// <summary>The game's seeded random draws.</summary>
    public RandomSource Random => Game.Random;
    /// <summary>The game's data folder.</summary>
    public DataFolder Data => Game.Data;
    /// <summary>The game's services.</summary>
    public ServiceRegistry Services => Game.Services;
    /// <summary>The game's screen.</summary>
    public Screen Screen => Game.Screen;
    /// <summary>The game's input.</summary>
    public Input.InputState Input => Game.Input;

    /// <summary>The object's name.</summary>
    public string Name => Object.Name;

    /// <summary>The object's tag.</summary>
    public string Tag => Object.Tag;

    /// <summary>True until the object or this component is destroyed.</summary>
    public bool IsAlive => _object is not null && !Destroyed && _object.IsAlive;

    internal bool Destroyed { get; set; }

    /// <summary>Order of creation within the object, for deterministic runs.</summary>
    internal int Index { get; set; }

    /// <summary>The first live component of type T on this object, or null.</summary>
    public T? GetComponent<T>() where T : class => Object.GetComponent<T>();

    internal void AttachTo(SceneObject obj) => _object = obj;

    /// <summary>Called by the engine when the component's object joins a live scene.</summary>
    internal virtual void OnAttachedToScene() { }

    /// <summary>Called by the engine when the component leaves its scene (destroy or scene end).</summary>
    internal virtual void OnRemovedFromScene() { }

    /// <summary>Called by the engine when the object's active-in-hierarchy state changes.</summary>
    internal virtual void OnActiveInHierarchyChanged(bool active) { }
}
