using Velto.Engine.Tests;

namespace Velto.Game.Tests.scenes;

public sealed class SceneSmokeTests
{
    public static TheoryData<string> Scenes()
    {
        using var t = new TestGame();
        VeltoGame.Install(t.Game);
        return new(t.Game.Catalog.Entries.Select(e => e.Name));
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void EveryScene_BuildsAndRunsThreeSeconds_WithoutAnError(string name)
    {
        using var t = new TestGame();
        VeltoGame.Install(t.Game);
        t.Load(name);
        t.Run(3f);
    }
}
