using Velto.Engine.Input;
using Velto.Engine.Tests;
using Velto.Game.scenes;
using Progress = Velto.Game.progress;

namespace Velto.Game.Tests.campaign;

/// <summary>A test game with Velto's scenes and services installed, and scripted input.</summary>
public sealed class MissionFixture : IDisposable
{
    public MissionFixture(int seed = 1234)
    {
        T = new TestGame(seed);
        VeltoGame.Install(T.Game);
        T.Game.Input.Source = Input;
    }

    public TestGame T { get; }
    public ScriptedInput Input { get; } = new();
    public Engine.Game Game => T.Game;
    public Engine.Scene.Scene Scene => T.Scene;

    /// <summary>Loads a scene from the catalog and runs its first frame.</summary>
    public Engine.Scene.Scene Load(string name) => T.Load(name);

    /// <summary>Builds a mission scene of that name from the mission screen alone, then loads it.</summary>
    public MissionScene LoadMission(string name, float timeLimit = 100f, int empCharges = 2, Action<Engine.Scene.Scene>? fleet = null)
    {
        MissionScene? built = null;
        T.Catalog(name, s =>
        {
            built = MissionScreen.Build(s, new MissionSettings(name, timeLimit, empCharges));
            fleet?.Invoke(s);
        });
        T.Load(name);
        return built!;
    }

    /// <summary>The number of the frame the next step runs.</summary>
    public long Next => Game.Clock.FrameCount + 1;

    public Progress.ProgressFiles Files => Game.Services.Get<Progress.ProgressFiles>();

    /// <summary>Presses a key for one frame and steps past it.</summary>
    public void Tap(Key key)
    {
        Input.Tap(Next, key);
        Step(2);
    }

    public void Step(int frames = 1) => T.Step(frames);

    public void Run(float seconds) => T.Run(seconds);

    public void Dispose() => T.Dispose();
}
