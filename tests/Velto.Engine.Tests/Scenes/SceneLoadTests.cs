/*
 * Checks that scene changes are requests carried out by the next step, and what happens to the old
 * scene then. Scenes come from the catalog, by name or build index, and their builder runs again
 * for each load.
 */
namespace Velto.Engine.Tests.Scenes;

public class SceneLoadTests
{
    [Fact]
    public void Load_IsDeferredToNextFrame_EndsOldScene_ReleasesTheCursor_AndLogsIt()
    {
        using var t = new TestGame();
        var journal = new List<string>();
        t.Catalog("menu", s => s.Create("menu root"), 1);
        t.Load("mission", s => s.Create("ship").AddComponent<Recorder>(r => { r.Journal = journal; r.Label = "ship"; }), 4);
        // Fetched now because t.Scene will point to the menu after the step.
        var ship = t.Scene.Find("ship")!;

        t.Game.Screen.CursorLocked = true;
        // Selects "menu" by the build index 1 it was registered with, not by its position in the
        // catalog.
        t.Game.LoadScene(1);
        Assert.Equal("mission", t.Game.ActiveSceneName);
        journal.Clear();
        t.Step();
        Assert.Equal("menu", t.Game.ActiveSceneName);
        // There is no "ship.frame", so the old scene ends before frame hooks run.
        Assert.Equal(new[] { "ship.disable", "ship.destroy" }, journal);
        Assert.False(ship.IsAlive);
        Assert.False(t.Game.Screen.CursorLocked);
        Assert.True(t.Game.Log.Contains("Loaded scene \"menu\" (index 1)"));
    }

    [Fact]
    public void Reload_BuildsTheActiveSceneAgain()
    {
        using var t = new TestGame();
        var builds = 0;
        t.Load("level1", s => { builds++; s.Create("ship"); });
        var first = t.Scene;
        t.Game.ReloadScene();
        t.Step();
        Assert.Equal(2, builds);
        Assert.NotSame(first, t.Scene);
        Assert.False(first.IsLoaded);
    }

    [Fact]
    public void UnknownScene_IsReported_AndTheCurrentSceneStays()
    {
        using var t = new TestGame();
        // Must come before the bad request: the harness judges an error line when it is written,
        // and Step throws on one not allowed by then.
        t.AllowError("not in the catalog");
        t.Load("menu", _ => { });
        t.Game.LoadScene("levle1");
        t.Step();
        Assert.Equal("menu", t.Game.ActiveSceneName);
        Assert.True(t.Game.Log.Contains("Scene \"levle1\" is not in the catalog", Engine.Platform.LogLevel.Error));
    }
}
