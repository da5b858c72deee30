using System.Numerics;
using Jitter2;
using Jitter2.LinearMath;

namespace Velto.Engine.Physics;

/// <summary>Passes the triangles Jitter draws a shape with on to our own callback.</summary>
internal sealed class TrianglePainter : IDebugDrawer
{
    public Action<Vector3, Vector3, Vector3, bool>? Triangle { get; set; }

    /// <summary>Whether the shape being drawn is a trigger's.</summary>
    public bool IsTrigger { get; set; }

    // The overlay shows surfaces only.
    public void DrawSegment(in JVector pA, in JVector pB, uint color) { }

    public void DrawTriangle(in JVector pA, in JVector pB, in JVector pC, uint color) =>
        Triangle?.Invoke(pA.ToNumerics(), pB.ToNumerics(), pC.ToNumerics(), IsTrigger);
}
