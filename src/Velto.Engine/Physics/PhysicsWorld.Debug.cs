using System.Numerics;
using Jitter2;

namespace Velto.Engine.Physics;

// The colliders' surfaces for a debug overlay.
public sealed partial class PhysicsWorld
{
    // Coarse round shapes: the overlay shows where colliders are, not their finish.
    private static readonly DebugDrawSettings OverlaySettings = DebugDrawSettings.Default with { Segments = 12 };

    private readonly TrianglePainter _painter = new();

    /// <summary>
    /// Hands every collider in the world to <paramref name="triangle"/> as world-space triangles
    /// (corner a, b, c, and whether it is a trigger's), as the last step placed them: a debug overlay draws them.
    /// </summary>
    public void DrawColliders(Action<Vector3, Vector3, Vector3, bool> triangle)
    {
        if (_world.IsDisposed) return;
        _painter.Triangle = triangle;
        foreach (var c in _colliders)
        {
            if (c.Body is null || c.Shape is not { } shape) continue;
            _painter.IsTrigger = c.IsTrigger;
            shape.DebugDraw(_painter, OverlaySettings);
        }
        _painter.Triangle = null;
    }
}
