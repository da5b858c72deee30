using System.Numerics;
using Velto.Engine;
using Velto.Engine.Input;
using Velto.Engine.Scene;

namespace Velto.Engine.Tests.UI;

/// <summary>A game at 60 frames per second with one scene built by the test and scripted input.</summary>
internal sealed class UiFixture : IDisposable
{
    private readonly TestGame _test = new(seed: 0);

    public UiFixture(Action<Scene.Scene> build, int width = 1280, int height = 720)
    {
        Game.Screen.Width = width;
        Game.Screen.Height = height;
        Game.Input.Source = Script;
        Game.Catalog.Add("ui", build);
        Game.LoadScene("ui");
        Step();
    }

    public Game Game => _test.Game;
    public ScriptedInput Script { get; } = new();
    public Scene.Scene Scene => Game.ActiveScene!;
    public SceneObject Canvas => Scene.Find("Canvas")!;

    /// <summary>The number of the frame the next <see cref="Step"/> runs.</summary>
    public long Next => Game.Clock.FrameCount + 1;

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) Game.Step(1f / 60f);
    }

    /// <summary>Clicks (down, then up a frame later) at a screen point and steps past it.</summary>
    public void ClickAt(Vector2 at)
    {
        Script.Click(Next, at);
        Step(2);
    }

    public void Dispose() => _test.Dispose();
}
