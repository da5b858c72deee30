using Velto.Engine.Scene;

namespace Velto.Engine.Tests.Render;

/// <summary>A game with one empty scene loaded, stepped at 1/60 s, in a data folder of its own.</summary>
public sealed class RenderFixture : IDisposable
{
    private const float Frame = TestGame.Frame;
    private readonly TestGame _test = new(seed: 1);

    public RenderFixture()
    {
        Game.Catalog.Add("fixture", _ => { }, 0);
        Game.LoadScene("fixture");
        Game.Step(Frame);
    }

    public Game Game => _test.Game;

    public Scene.Scene Scene => Game.ActiveScene!;

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) Game.Step(Frame);
    }

    public void Dispose() => _test.Dispose();
}
