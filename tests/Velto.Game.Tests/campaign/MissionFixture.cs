using Velto.Engine.Input;
using Velto.Engine.Tests;
using Velto.Game.scenes;
using Progress = Velto.Game.progress;

namespace Velto.Game.Tests.campaign;

/// <summary>
/// A test game with Velto's services and scripted input; with <paramref name="campaign"/> every scene of the
/// game, else only an empty "menu" to return to, so that test missions may take the campaign's names.
/// </summary>
public sealed class MissionFixture : IDisposable
{
    public MissionFixture(int seed = 1234, bool campaign = false)
    {
        T = new TestGame(seed);
        if (campaign) VeltoGame.Install(T.Game);
        else
        {
            VeltoGame.InstallServices(T.Game, new Progress.AdvertSettings(GameFixture.TestGameId));
            T.Catalog("menu");
        }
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
