/*
 * Tests how a scene finds objects by name, tag and component type, and how an object finds its
 * children by path. The lookups must follow renames, deactivation and destruction, and give
 * results in creation order. Most changes are checked without a step in between, so they have to
 * show at once.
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
        // Of two objects with the same name, the one created first is returned.
        Assert.Same(a, s.Find("ship"));
        Assert.Equal(2, s.CountWithTag("enemy"));

        a.SetActive(false);
        Assert.Same(b, s.Find("ship"));
        Assert.Single(s.FindAllWithTag("enemy"));

        b.Tag = "friend";
        b.Name = "wingman";
        // The first ship still has this tag but is inactive, so it does not count.
        Assert.Null(s.FindWithTag("enemy"));
        Assert.Same(b, s.FindWithTag("friend"));
        Assert.Same(b, s.Find("wingman"));
        Assert.Null(s.Find("ship"));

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
        // This recorder's object is inactive, so it must be missing from the results below.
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
        // A name is looked for among direct children only; the gun is a grandchild.
        Assert.Null(ship.FindChild("Gun"));
        Assert.Null(ship.FindChild("Model/Nose"));
        // A trailing slash asks for one more child, with an empty name, and so finds nothing.
        Assert.Null(ship.FindChild("Model/Gun/"));
    }

    // Craft destroyed here and there among many, one losing only a component, one that gained its component
    // after younger craft had theirs: every lookup keeps the rest, in creation order.
    [Fact]
    public void Lookups_KeepTheRestInCreationOrder_WhenCraftAmongManyAreDestroyed()
    {
        using var t = new TestGame();
        var s = t.Load("many", _ => { });
        var craft = Enumerable.Range(0, 40).Select(_ => s.Create("craft", tag: "enemy")).ToList();
        foreach (var c in craft.Skip(1)) c.AddComponent<Recorder>();
        // The oldest craft gets its recorder last and is then destroyed, so the newest recorder
        // goes along with the first object.
        craft[0].AddComponent<Recorder>();
        // These take the first, the last, two neighbours and one from the middle, leaving 35
        // craft.
        var gone = new[] { 0, 7, 8, 20, 39 };
        foreach (var i in gone) craft[i].Destroy();
        s.Destroy(craft[13].GetComponent<Recorder>()!);
        t.Step();

        var left = craft.Where((_, i) => !gone.Contains(i)).ToList();
        Assert.Equal(left, s.FindAllWithTag("enemy"));
        Assert.Same(left[0], s.Find("craft"));
        // Craft 13 lost only its recorder: it still counts by tag above but is left out here,
        // which makes 34.
        Assert.Equal(left.Where(c => c != craft[13]).Select(c => c.GetComponent<Recorder>()), s.FindAll<Recorder>());
    }
}
