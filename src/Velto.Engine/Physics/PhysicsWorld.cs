namespace Velto.Engine.Physics;

/// <summary>The physics of one scene.</summary>
public sealed class PhysicsWorld : IDisposable
{
    internal PhysicsWorld(Scene.Scene scene) => Scene = scene;

    internal Scene.Scene Scene { get; }

    internal void Step(float dt) { }

    internal void DeliverCallbacks() { }

    public void Dispose() { }
}
