using System.Numerics;
using Velto.Engine.Scene;

namespace Velto.Engine.Physics;

/// <summary>A velocity for a screen element, in pixels per second; stepped with the physics.</summary>
public sealed class Body2D : Component
{
    /// <summary>Pixels per second, y up.</summary>
    public Vector2 Velocity { get; set; }

    // Screen elements have no position to move until the UI model exists.
    internal static void StepAll(Scene.Scene scene, float dt) { }
}
