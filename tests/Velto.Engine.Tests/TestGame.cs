using Velto.Engine;
using Velto.Engine.Platform;
using Velto.Engine.Scene;

namespace Velto.Engine.Tests;

/// <summary>
/// A game for one test: a fresh data folder, a fixed seed, frames of exactly 1/60 s, and a log that fails
/// the test on any error line it did not expect.
/// </summary>
public sealed class TestGame : IDisposable
{
    public const float Frame = 1f / 60f;
    private readonly List<string> _allowedErrors = new();
    private readonly List<LogEntry> _unexpected = new();

    public TestGame(int seed = 1234, string? dataPath = null)
    {
        DataPath = dataPath ?? Path.Combine(Path.GetTempPath(), "velto-test-" + Guid.NewGuid().ToString("N"));
        Game = new Game(new GameOptions(DataPath, seed));
        Game.Log.Written += e =>
        {
            if (e.Level == LogLevel.Error && !_allowedErrors.Exists(a => e.Text.Contains(a, StringComparison.Ordinal)))
                _unexpected.Add(e);
        };
    }

    public Game Game { get; }
    public string DataPath { get; }
    public Scene.Scene Scene => Game.ActiveScene ?? throw new InvalidOperationException("No scene is loaded.");

    /// <summary>Lets error lines containing the text pass without failing the test.</summary>
    public void AllowError(string containing) => _allowedErrors.Add(containing);

    /// <summary>Adds a scene to the catalog (if new), loads it and runs the frame that loads it.</summary>
    public Scene.Scene Load(string name, Action<Scene.Scene> build, int? buildIndex = null)
    {
        if (Game.Catalog.Find(name) is null) Game.Catalog.Add(name, build, buildIndex);
        Game.LoadScene(name);
        Step();
        return Scene;
    }

    /// <summary>Adds a scene to the catalog without loading it (empty unless a builder is given).</summary>
    public void Catalog(string name, Action<Scene.Scene>? build = null, int? buildIndex = null) =>
        Game.Catalog.Add(name, build ?? (_ => { }), buildIndex);

    /// <summary>Loads a scene that already is in the catalog and runs the frame that loads it.</summary>
    public Scene.Scene Load(string name)
    {
        Game.LoadScene(name);
        Step();
        return Scene;
    }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Game.Step(Frame);
            if (_unexpected.Count > 0)
                throw new Xunit.Sdk.XunitException("Unexpected error in the log: " + _unexpected[0].Text);
        }
    }

    /// <summary>Steps for the given game seconds at 60 frames a second.</summary>
    public void Run(float seconds) => Step((int)MathF.Round(seconds * 60f));

    public void Dispose()
    {
        Game.Dispose();
        try { Directory.Delete(DataPath, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
