using Velto.Engine.Scene;

namespace Velto.Engine.Tests.Render;

/// <summary>A game with one empty scene loaded, stepped at 1/60 s, in a data folder of its own.</summary>
public sealed class RenderFixture : IDisposable
{
    public const float Frame = 1f / 60f;
    private readonly string _dataPath = Path.Combine(Path.GetTempPath(), "velto-render-" + Guid.NewGuid().ToString("N"));

    public RenderFixture()
    {
        Game = new Game(new GameOptions(_dataPath, Seed: 1));
        Game.Catalog.Add("fixture", _ => { }, 0);
        Game.LoadScene("fixture");
        Game.Step(Frame);
    }

    public Game Game { get; }

    public Scene.Scene Scene => Game.ActiveScene!;

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) Game.Step(Frame);
    }

    public void Dispose()
    {
        Game.Dispose();
        try { Directory.Delete(_dataPath, recursive: true); }
        catch (IOException) { }
    }
}
