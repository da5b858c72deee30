using System.Numerics;
using Velto.Engine.Physics;
using Velto.Engine.Scene;

namespace Velto.Engine.Tests.Physics;

/// <summary>A game whose every frame lasts exactly one physics step, with a scene built for one test.</summary>
internal sealed class PhysicsFixture : IDisposable
{
    public const float StepTime = 0.02f;
    private readonly TestGame _test = new(seed: 7);

    public PhysicsFixture(Action<Scene.Scene> build)
    {
        Game.Catalog.Add("physics", build);
        Game.LoadScene("physics");
        // A frame of no time loads the scene and starts its behaviours without a physics step.
        Game.Step(0f);
    }

    public Game Game => _test.Game;

    public Scene.Scene Scene => Game.ActiveScene!;

    public PhysicsWorld Physics => Scene.Physics;

    /// <summary>Runs frames of one physics step each.</summary>
    public void Steps(int count)
    {
        for (var i = 0; i < count; i++) Game.Step(StepTime);
    }

    public void Dispose() => _test.Dispose();

    /// <summary>A free body (no gravity, no drag) with a ball collider.</summary>
    public static Rigidbody Ball(Scene.Scene scene, string name, Vector3 position, Vector3 velocity, float radius = 0.5f)
    {
        var obj = scene.Create(name, position: position);
        obj.AddComponent<SphereCollider>(c => c.Radius = radius);
        return obj.AddComponent<Rigidbody>(r =>
        {
            r.UseGravity = false;
            r.AngularDrag = 0f;
            r.Velocity = velocity;
        });
    }

    /// <summary>A static box.</summary>
    public static BoxCollider Wall(Scene.Scene scene, string name, Vector3 position, Vector3 size, SceneObject? parent = null)
    {
        var obj = scene.Create(name, parent, position);
        return obj.AddComponent<BoxCollider>(c => c.Size = size);
    }
}
