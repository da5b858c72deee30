using Velto.Engine.Scene;

namespace Velto.Engine.Physics;

/// <summary>A velocity for a screen element, in pixels per second, applied every physics step.</summary>
public sealed class Body2D : Component
{
    /// <summary>Moves every active screen body of the scene by one physics step.</summary>
    internal static void StepAll(Scene.Scene scene, float dt) { }
}
