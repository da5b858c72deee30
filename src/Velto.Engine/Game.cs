using Velto.Engine.Input;
using Velto.Engine.Platform;
using Velto.Engine.Scene;
using Velto.Engine.Time;
using Velto.Engine.UI;

namespace Velto.Engine;

/// <summary>
/// One running game: its clock, scenes, input, services and log. <see cref="Step"/> runs one frame in the
/// order documented on <see cref="Behaviour"/>.
/// </summary>
public sealed class Game : IDisposable
{
    private const int MaxPhysicsStepsPerFrame = 10;
    private (string? Name, int Index, bool Reload)? _pendingLoad;

    /// <summary>A game with its data folder and random seed; no scene is loaded until asked.</summary>
    public Game(GameOptions options)
    {
        Data = new DataFolder(options.DataPath, options.ExclusiveData);
        Random = new RandomSource(options.Seed);
    }

    /// <summary>Frame time, game time, time scale and the physics step.</summary>
    public GameClock Clock { get; } = new();
    /// <summary>The debug log.</summary>
    public Log Log { get; } = new();
    /// <summary>The seeded random draws.</summary>
    public RandomSource Random { get; }
    /// <summary>The persistent data folder.</summary>
    public DataFolder Data { get; }
    /// <summary>The window size, cursor lock and capture.</summary>
    public Screen Screen { get; } = new();
    /// <summary>Input sampled once a frame.</summary>
    public InputState Input { get; } = new();
    /// <summary>The immediate-mode layer that OnGui draws with.</summary>
    public Gui Gui { get; } = new();
    /// <summary>The services by type.</summary>
    public ServiceRegistry Services { get; } = new();
    /// <summary>The scenes this game can load.</summary>
    public SceneCatalog Catalog { get; } = new();

    /// <summary>Who holds the pointers and the keyboard focus among the screen elements.</summary>
    internal UiSystem Ui { get; } = new();

    /// <summary>Draws each frame; null draws nothing (headless).</summary>
    public IFrameRenderer? Renderer { get; set; }

    /// <summary>The scene in play, or null before the first load.</summary>
    public Scene.Scene? ActiveScene { get; private set; }

    /// <summary>The active scene's name, or "" before the first load.</summary>
    public string ActiveSceneName => ActiveScene?.Name ?? "";

    /// <summary>True once something asked the game to end.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>True while the app is paused (the window is minimised).</summary>
    public bool AppPaused { get; private set; }

    /// <summary>Asks for a scene by name; it loads at the start of the next frame.</summary>
    public void LoadScene(string name) => _pendingLoad = (name, -1, false);

    /// <summary>Asks for a scene by build index; it loads at the start of the next frame.</summary>
    public void LoadScene(int buildIndex) => _pendingLoad = (null, buildIndex, false);

    /// <summary>Loads the active scene again from its builder at the start of the next frame.</summary>
    public void ReloadScene() => _pendingLoad = (null, -1, true);

    /// <summary>Ends the program after this frame.</summary>
    public void Quit() => QuitRequested = true;

    /// <summary>Tells every behaviour that the app was paused or resumed.</summary>
    public void SetAppPaused(bool paused)
    {
        if (AppPaused == paused) return;
        AppPaused = paused;
        ActiveScene?.RunAppPause(paused);
    }

    /// <summary>Runs one frame of <paramref name="realDeltaSeconds"/> real time.</summary>
    public void Step(float realDeltaSeconds)
    {
        ApplyPendingLoad();
        Clock.BeginFrame(realDeltaSeconds);
        Services.PollAll();
        Input.BeginFrame(Clock.FrameCount);
        var scene = ActiveScene;
        if (scene is null) return;
        scene.RunStarts();
        StepPhysics(scene);
        Ui.DispatchPointerEvents(scene);
        scene.RunFrame();
        scene.RunSequences();
        scene.RunLateFrame();
        scene.RemoveDestroyed();
        Gui.BeginFrame();
        if (Renderer is null) RunGui();
        else Renderer.Render(this);
    }

    /// <summary>Runs every behaviour's OnGui against <see cref="Gui"/>; renderers call it and draw its layer between the 3D view and the screen UI.</summary>
    public void RunGui()
    {
        if (ActiveScene is { IsLoaded: true } scene) scene.RunGui(Gui);
    }

    private void StepPhysics(Scene.Scene scene)
    {
        var step = Clock.FixedDeltaTime;
        Clock.PhysicsAccumulator += Clock.DeltaTime;
        var steps = 0;
        while (Clock.PhysicsAccumulator >= step - 1e-6f && scene.IsLoaded)
        {
            Clock.PhysicsAccumulator -= step;
            if (++steps > MaxPhysicsStepsPerFrame)
            {
                // A long stall: drop the backlog rather than spiral.
                Clock.PhysicsAccumulator = 0;
                break;
            }
            scene.RunPhysicsHooks();
            scene.Physics.Step(step);
            Physics.Body2D.StepAll(scene, step);
            scene.Physics.DeliverCallbacks();
        }
    }

    private void ApplyPendingLoad()
    {
        if (_pendingLoad is not { } load) return;
        _pendingLoad = null;
        var entry = load.Reload
            ? (ActiveScene is null ? null : Catalog.Find(ActiveScene.Name))
            : load.Name is not null ? Catalog.Find(load.Name) : Catalog.Find(load.Index);
        if (entry is null)
        {
            Log.Error(load.Name is not null
                ? $"Scene \"{load.Name}\" is not in the catalog; add it to the scene catalog to load it."
                : $"No scene has build index {load.Index}; add it to the scene catalog to load it.");
            return;
        }
        Open(entry);
    }

    /// <summary>Ends the active scene, builds the entry's scene and wakes its objects in creation order.</summary>
    private void Open(SceneCatalog.Entry entry)
    {
        ActiveScene?.End();
        // A cursor lock is the locking scene's; the next scene locks again if it aims.
        Screen.CursorLocked = false;
        var scene = new Scene.Scene(this, entry.Name, entry.BuildIndex);
        ActiveScene = scene;
        Clock.PhysicsAccumulator = 0;
        scene.Building = true;
        entry.Build(scene);
        scene.Building = false;
        foreach (var obj in scene.Objects.ToArray())
            if (obj.Parent is null) scene.WakeTree(obj);
        Log.Info($"Loaded scene \"{entry.Name}\" (index {entry.BuildIndex})");
    }

    /// <summary>Ends the active scene and disposes the services.</summary>
    public void Dispose()
    {
        ActiveScene?.End();
        ActiveScene = null;
        Services.Dispose();
        Data.Dispose();
    }
}
