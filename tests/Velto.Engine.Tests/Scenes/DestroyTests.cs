/*
 * Checks the two stages of destruction: the object counts as dead at once, while its hooks and its
 * removal from the scene wait for the next step. Tests call Destroy between steps, look at the
 * state, then step and compare the journal. Delayed destruction and a scene load that coincides
 * with a pending one are covered as well.
 */
namespace Velto.Engine.Tests.Scenes;

public class DestroyTests
{
    [Fact]
    public void Destroy_IsDeadAtOnce_AndRemovedWithChildrenAtFrameEnd()
    {
        using var t = new TestGame();
        var journal = new List<string>();
        var s = t.Load("destroy", _ => { });
        var ship = s.Create("ship", tag: "enemy");
        var gun = s.Create("gun", ship);
        ship.AddComponent<Recorder>(r => { r.Journal = journal; r.Label = "ship"; });
        gun.AddComponent<Recorder>(r => { r.Journal = journal; r.Label = "gun"; });
        t.Step();
        journal.Clear();

        ship.Destroy();
        Assert.False(ship.IsAlive);
        Assert.False(gun.IsAlive);
        Assert.Null(s.Find("gun"));
        Assert.Equal(0, s.CountWithTag("enemy"));
        // Lookups already skip the ship, yet Objects still lists it until the frame ends.
        Assert.Contains(ship, s.Objects);
        Assert.Empty(journal);

        t.Step();
        // The exact match also shows that the dying objects got no frame hooks in this step, and
        // that the parent goes before its child.
        Assert.Equal(new[] { "ship.disable", "ship.destroy", "gun.disable", "gun.destroy" }, journal);
        Assert.DoesNotContain(ship, s.Objects);
        Assert.DoesNotContain(gun, s.Objects);
    }

    [Fact]
    public void DestroyAfterDelay_WaitsGameTime_AndFreezesWithTimeScaleZero()
    {
        using var t = new TestGame();
        var s = t.Load("delay", _ => { });
        var wreck = s.Create("wreck");
        wreck.Destroy(1f);
        t.Run(0.5f);
        t.Game.Clock.TimeScale = 0;
        // 300 frames pass here without using up any of the delay.
        t.Run(5f);
        Assert.True(wreck.IsAlive);
        t.Game.Clock.TimeScale = 1;
        // 30 + 27 frames make 0.95 s of game time, just short of the delay; the next 6 bring it to
        // 1.05 s.
        t.Run(0.45f);
        Assert.True(wreck.IsAlive);
        t.Run(0.1f);
        Assert.False(wreck.IsAlive);
        Assert.DoesNotContain(wreck, s.Objects);
    }

    [Fact]
    public void DestroyedComponent_GetsNoMoreHooks_WhileItsObjectLives()
    {
        using var t = new TestGame();
        var journal = new List<string>();
        var s = t.Load("component", _ => { });
        var obj = s.Create("obj");
        var r = obj.AddComponent<Recorder>(r => { r.Journal = journal; r.Label = "r"; });
        t.Step();
        s.Destroy(r);
        journal.Clear();
        // The second step would expose a repeated destroy hook or a late frame hook.
        t.Step(2);
        Assert.Equal(new[] { "r.disable", "r.destroy" }, journal);
        Assert.Null(obj.GetComponent<Recorder>());
        Assert.True(obj.IsAlive);
    }

    [Fact]
    public void ComponentDestroyedJustBeforeASceneLoad_StillGetsItsOnDestroyOnce()
    {
        using var t = new TestGame();
        var journal = new List<string>();
        t.Catalog("next");
        var s = t.Load("first", _ => { });
        var r = s.Create("obj").AddComponent<Recorder>(r => { r.Journal = journal; r.Label = "r"; });
        t.Step();
        s.Destroy(r);
        // The pending destroy and the end of the old scene now fall into the same step, and both
        // could reach the recorder; it must be told once.
        t.Game.LoadScene("next");
        journal.Clear();
        t.Step();
        Assert.Equal(new[] { "r.disable", "r.destroy" }, journal);
    }
}
