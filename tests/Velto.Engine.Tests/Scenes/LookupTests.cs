/*
 * Checks finding objects by name, tag, component type and child path. Names and tags are changed,
 * and objects switched off or destroyed, between lookups without stepping a frame, so the scene
 * has to answer from current state at once.
 */
namespace Velto.Engine.Tests.Scenes;

public class LookupTests
{
    [Fact]
    public void FindByNameAndTag_SeeOnlyActiveLiveObjects_AndFollowRenames()
    {
        using var t = new TestGame();
        var s = t.Load("find", _ => { });
        var a = s.Create("ship", tag: "enemy");
        var b = s.Create("ship", tag: "enemy");
        // With two objects of the same name, the one created first wins.
        Assert.Same(a, s.Find("ship"));
        Assert.Equal(2, s.CountWithTag("enemy"));

        a.SetActive(false);
        Assert.Same(b, s.Find("ship"));
        Assert.Single(s.FindAllWithTag("enemy"));

        b.Tag = "friend";
        b.Name = "wingman";
        Assert.Null(s.FindWithTag("enemy"));
        Assert.Same(b, s.FindWithTag("friend"));
        Assert.Same(b, s.Find("wingman"));
        Assert.Null(s.Find("ship"));

        // No step follows, so the lookups below must already skip an object that is still waiting
        // for removal.
        b.Destroy();
        Assert.Null(s.Find("wingman"));
        Assert.Null(s.FindWithTag("friend"));
    }

    [Fact]
    public void FindAll_ReturnsComponentsOfTheTypeAndItsSubtypes_InCreationOrder()
    {
        using var t = new TestGame();
        var s = t.Load("types", _ => { });
        var first = s.Create("one").AddComponent<Recorder>();
        // Created between the other two, so a search that ignored the active state would return
        // three.
        s.Create("off").AddComponent<Recorder>().Object.SetActive(false);
        var second = s.Create("two").AddComponent<Recorder>();
        Assert.Equal(new[] { first, second }, s.FindAll<Recorder>());
        Assert.Equal(new Engine.Scene.Behaviour[] { first, second }, s.FindAll<Engine.Scene.Behaviour>());
        Assert.Same(first, s.FindFirst<Recorder>());
    }

    [Fact]
    public void FindChild_FollowsAPathOfDirectChildNames()
    {
        using var t = new TestGame();
        var s = t.Load("paths", _ => { });
        var ship = s.Create("ship");
        var model = s.Create("Model", ship);
        var gun = s.Create("Gun", model);
        Assert.Same(model, ship.FindChild("Model"));
        Assert.Same(gun, ship.FindChild("Model/Gun"));
        // The gun is a grandchild, and a single name does not search deeper levels.
        Assert.Null(ship.FindChild("Gun"));
        Assert.Null(ship.FindChild("Model/Nose"));
        // A trailing slash is not ignored, even though the path before it leads to the gun.
        Assert.Null(ship.FindChild("Model/Gun/"));
    }
}
