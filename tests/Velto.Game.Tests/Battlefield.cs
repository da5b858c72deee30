using System.Numerics;
using Velto.Engine.Maths;
using Velto.Engine.Physics;
using Velto.Engine.Scene;
using Velto.Engine.Tests;
using Velto.Engine.UI;
using Velto.Game.progress;
using Velto.Game.ship;
using Velto.Game.templates;

namespace Velto.Game.Tests;

/// <summary>
/// A game for combat tests: Velto's services, one scene built by the test (under any name, the campaign's
/// too), and the real templates of the craft, copied where the test wants them.
/// </summary>
public sealed class Battlefield : IDisposable
{
    public Battlefield(int seed = 1234)
    {
        T = new TestGame(seed);
        VeltoGame.InstallServices(T.Game, new AdvertSettings(GameFixture.TestGameId));
    }

    public TestGame T { get; }
    public Scene Scene => T.Scene;
    public SceneObject Explosion { get; } = ExplosionTemplate.Create();
    public ProgressFiles Progress => T.Files();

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
        var ship = copy.Transform.GetChild(0).Object;
        ship.Transform.Position = at;
        return ship;
    }

    /// <summary>The mission screen's overlay: child 0 the health bar, child 2 the result text.</summary>
    public Text AddCanvas()
    {
        var canvas = Scene.CreateCanvas();
        Scene.CreateElement("health", canvas, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(300, 30))
            .Object.AddComponent<Healthbar>();
        Scene.CreateElement("buttons", canvas, Vector2.Zero, Vector2.Zero, new Vector2(10, 10));
        var result = Scene.CreateElement("result", canvas, new Vector2(0.5f, 0.5f), new Vector2(0, 300), new Vector2(600, 200));
        return result.AddText("before", 30, Color.White);
    }

    /// <summary>The player's health bar, once <see cref="AddCanvas"/> made it.</summary>
    public Healthbar Health => Scene.FindFirst<Healthbar>()!;

    /// <summary>A stand-in for the player's ship: "PlayerShipContainer" (tag "friend") with hull colliders tagged "Player".</summary>
    public SceneObject PlayerShip(Vector3 at, int hulls = 1)
    {
        var ship = Scene.Create("PlayerShipContainer", position: at, tag: "friend");
        ship.AddComponent<Rigidbody>(r => r.UseGravity = false);
        for (var i = 0; i < hulls; i++)
            Scene.Create("hull", ship, new Vector3(4f * i - 2f * (hulls - 1), 0, 0), tag: "Player")
                .AddComponent<BoxCollider>(c => c.Size = new Vector3(2.5f, 1f, 5f));
        return ship;
    }

    public void Step(int frames = 1) => T.Step(frames);

    public void Dispose() => T.Dispose();
}
