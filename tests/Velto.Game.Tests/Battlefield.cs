using System.Numerics;
using Velto.Engine.Maths;
using Velto.Engine.Scene;
using Velto.Engine.Tests;
using Velto.Engine.UI;
using Velto.Game.progress;
using Velto.Game.templates;

namespace Velto.Game.Tests;

/// <summary>
/// A game for combat tests: Velto's services, one scene built by the test, and the real templates of the
/// craft, copied where the test wants them.
/// </summary>
public sealed class Battlefield : IDisposable
{
    public Battlefield(int seed = 1234)
    {
        T = new TestGame(seed);
        VeltoGame.Install(T.Game);
    }

    public TestGame T { get; }
    public Scene Scene => T.Scene;
    public SceneObject Explosion { get; } = ExplosionTemplate.Create();
    public ProgressFiles Progress => T.Game.Services.Get<ProgressFiles>();

    /// <summary>Loads a scene with the given name that the test then fills; runs its first frame.</summary>
    public Battlefield Open(string sceneName = "battle", Action<Scene>? build = null)
    {
        T.Load(sceneName, build ?? (_ => { }));
        return this;
    }

    /// <summary>A copy of a template at a place, facing along +z; returns the object below its parent that carries the ship.</summary>
    public SceneObject Place(SceneObject template, Vector3 at)
    {
        var copy = Scene.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        var ship = copy.Transform.ChildCount > 0 && copy.Name != "turret" ? copy.Transform.GetChild(0).Object : copy;
        ship.Transform.Position = at;
        return ship;
    }

    /// <summary>The mission screen's overlay: child 0 a health bar slot, child 2 the result text.</summary>
    public Text AddCanvas()
    {
        var canvas = Scene.CreateCanvas();
        Scene.CreateElement("health", canvas, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(300, 30));
        Scene.CreateElement("buttons", canvas, Vector2.Zero, Vector2.Zero, new Vector2(10, 10));
        var result = Scene.CreateElement("result", canvas, new Vector2(0.5f, 0.5f), new Vector2(0, 300), new Vector2(600, 200));
        return result.AddText("before", 30, Color.White);
    }

    public void Step(int frames = 1) => T.Step(frames);

    public void Dispose() => T.Dispose();
}
