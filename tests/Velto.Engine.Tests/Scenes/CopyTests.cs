/*
 * Checks what instantiating a template copies, remaps or shares. Templates are built with the
 * SceneObject constructor, outside a scene, and then passed to Instantiate on a loaded one.
 * Assertions compare the copy with its template, so a reference that still leads back into the
 * template shows up as a failure.
 */
using System.Numerics;
using Velto.Engine.Scene;

namespace Velto.Engine.Tests.Scenes;

public class CopyTests
{
    private sealed class SharedAsset { }

    /// <summary>
    /// Holds one field for each kind of reference a copy must treat differently: inside the
    /// template, outside it, a mixed list, a plain object, a delegate and plain values.
    /// </summary>
    private sealed class Turret : Behaviour
    {
        public SceneObject? Barrel;
        public Recorder? BarrelRecorder;
        public SceneObject? Target;
        public List<SceneObject> Parts = new();
        public SharedAsset? Asset;
        public Action? Fired;
        public int Shots;
        public int CreateCalls;

        public void Fire() => Shots++;
        protected internal override void OnCreate() => CreateCalls++;
    }

    /// <summary>
    /// Barrel and recorder lie inside the copied tree, while the outside object does not; Parts
    /// holds one of each, so remapping has to work per list element.
    /// </summary>
    private static SceneObject Template(SceneObject outside, SharedAsset asset)
    {
        var root = new SceneObject("turret");
        var barrel = new SceneObject("barrel", root);
        var recorder = barrel.AddComponent<Recorder>();
        var turret = root.AddComponent<Turret>();
        turret.Barrel = barrel;
        turret.BarrelRecorder = recorder;
        turret.Target = outside;
        turret.Parts.Add(barrel);
        turret.Parts.Add(outside);
        turret.Asset = asset;
        turret.Fired = turret.Fire;
        turret.Shots = 3;
        return root;
    }

    [Fact]
    public void Copy_RemapsInsideReferences_KeepsOutsideOnes_SharesAssets()
    {
        using var t = new TestGame();
        var s = t.Load("copy", _ => { });
        var outside = s.Create("player");
        var asset = new SharedAsset();
        var template = Template(outside, asset);

        var copy = s.Instantiate(template, new Vector3(1, 2, 3), Quaternion.Identity);
        var turret = copy.GetComponent<Turret>()!;
        var barrel = copy.Transform.GetChild(0).Object;

        Assert.Same(barrel, turret.Barrel);
        Assert.Same(barrel.GetComponent<Recorder>(), turret.BarrelRecorder);
        Assert.Same(outside, turret.Target);
        Assert.Equal(new[] { barrel, outside }, turret.Parts);
        // The list itself must be new, or adding a part to the copy would change the template too.
        Assert.NotSame(template.GetComponent<Turret>()!.Parts, turret.Parts);
        Assert.Same(asset, turret.Asset);
        Assert.Equal(3, turret.Shots);
        // The counter is a field like Shots, so a template whose OnCreate had run would hand on 1
        // and the copy would reach 2.
        Assert.Equal(1, turret.CreateCalls);
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.Position);

        // A listener bound to the original fires on the copy's counterpart.
        turret.Fired!();
        Assert.Equal(4, turret.Shots);
        Assert.Equal(3, template.GetComponent<Turret>()!.Shots);
    }

    [Fact]
    public void CopyAsChild_KeepsWorldPlacement_AndTemplateStaysOutOfPlay()
    {
        using var t = new TestGame();
        var s = t.Load("copy", _ => { });
        var parent = s.Create("parent", position: new Vector3(10, 0, 0));
        var template = new SceneObject("missile");
        var journal = new List<string>();
        template.AddComponent<Recorder>(r => { r.Journal = journal; r.Label = "m"; });

        var copy = s.Instantiate(template, new Vector3(0, 5, 0), Quaternion.Identity, parent);
        Assert.Equal(new Vector3(0, 5, 0), copy.Transform.Position);
        // World (0, 5, 0) under a parent at (10, 0, 0) gives local (-10, 5, 0).
        Assert.Equal(new Vector3(-10, 5, 0), copy.Transform.LocalPosition);
        Assert.Same(parent, copy.Parent);
        t.Step();
        // Lists of values are the copy's own, as every other value field.
        Assert.Empty(journal);
        // The copy's entries are read from its own list; the label "m" came over from the
        // template.
        Assert.Equal(new[] { "m.create", "m.enable", "m.start", "m.frame", "m.late" },
            copy.GetComponent<Recorder>()!.Journal.Where(e => !e.EndsWith("physics")));
        Assert.Null(template.Scene);
        Assert.Same(copy, s.Find("missile"));
    }
}
