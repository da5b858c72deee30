/*
 * Checks how switching objects and behaviours on and off affects hooks, lookups and the active
 * flags. The fixture builds a parent and child whose recorders share one journal, and loading it
 * already runs a frame. Tests therefore clear the journal before the action whose hooks they
 * compare, and dispose the game themselves.
 */
namespace Velto.Engine.Tests.Scenes;

public class ActivationTests
{
    private static (TestGame, List<string>, Engine.Scene.SceneObject parent, Engine.Scene.SceneObject child) Fixture(bool childStartsInactive = false)
    {
        var t = new TestGame();
        var journal = new List<string>();
        t.Load("act", s =>
        {
            var parent = s.Create("parent");
            // The callback runs before OnCreate, so even the create entry reaches the shared
            // journal with its label.
            parent.AddComponent<Recorder>(r => { r.Journal = journal; r.Label = "p"; });
            var child = s.Create("child", parent);
            // Deactivation comes before AddComponent; otherwise the recorder would join an active
            // object and could get its create hook.
            if (childStartsInactive) child.SetActive(false);
            child.AddComponent<Recorder>(r => { r.Journal = journal; r.Label = "c"; });
        });
        // The child is taken from Objects because Find skips inactive objects and would return
        // null for it.
        return (t, journal, t.Scene.Find("parent")!, t.Scene.Objects.First(o => o.Name == "child"));
    }

    [Fact]
    public void DeactivatingParent_DisablesChildBehaviours_AndStopsTheirHooks()
    {
        var (t, journal, parent, child) = Fixture();
        using var _ = t;
        journal.Clear();
        parent.SetActive(false);
        Assert.Equal(new[] { "p.disable", "c.disable" }, journal);
        Assert.True(child.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);
        journal.Clear();
        t.Step(3);
        Assert.Empty(journal);
        parent.SetActive(true);
        Assert.Equal(new[] { "p.enable", "c.enable" }, journal);
    }

    [Fact]
    public void BehaviourOnInactiveObject_IsCreatedAndStartedOnlyWhenFirstActivated()
    {
        var (t, journal, _, child) = Fixture(childStartsInactive: true);
        using var _t = t;
        Assert.DoesNotContain("c.create", journal);
        t.Step(2);
        Assert.DoesNotContain(journal, e => e.StartsWith("c."));
        journal.Clear();
        child.SetActive(true);
        Assert.Equal(new[] { "c.create", "c.enable" }, journal);
        t.Step();
        // The step also adds frame entries after the start, so the comparison stops at three.
        Assert.Equal(new[] { "c.create", "c.enable", "c.start" }, journal.Where(e => e.StartsWith("c.")).Take(3));
    }

    [Fact]
    public void EnabledFlag_CallsEnableAndDisableOnEachChange_AndDisabledGetsNoFrames()
    {
        var (t, journal, parent, _) = Fixture();
        using var _t = t;
        var p = parent.GetComponent<Recorder>()!;
        journal.Clear();
        p.Enabled = false;
        // Setting the same value again must add no second "p.disable".
        p.Enabled = false;
        t.Step();
        p.Enabled = true;
        // Physics entries are dropped because they depend on accumulated time, not on the flag.
        Assert.Equal(new[] { "p.disable", "c.frame", "c.late", "p.enable" }, journal.Where(e => !e.EndsWith("physics")));
    }

    [Fact]
    public void ActiveInHierarchy_FollowsReparenting()
    {
        var (t, _, parent, _) = Fixture();
        using var _t = t;
        var hidden = t.Scene.Create("hidden");
        hidden.SetActive(false);
        var loose = t.Scene.Create("loose");
        loose.Transform.SetParent(hidden.Transform);
        Assert.False(loose.ActiveInHierarchy);
        Assert.Null(t.Scene.Find("loose"));
        loose.Transform.SetParent(parent.Transform);
        Assert.True(loose.ActiveInHierarchy);
        Assert.Same(loose, t.Scene.Find("loose"));
    }
}
