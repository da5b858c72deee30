using System.Numerics;
using Velto.Engine.Scene;
using Velto.Engine.UI;

namespace Velto.Engine.Physics;

/// <summary>A velocity for a screen element in pixels per second (y up), applied every physics step; no gravity, no damping.</summary>
public sealed class Body2D : Component
{
    /// <summary>Pixels per second, y up.</summary>
    public Vector2 Velocity { get; set; }

    /// <summary>Moves every active screen element with a body by its velocity over one step.</summary>
    internal static void StepAll(Scene.Scene scene, float dt)
    {
        var bodies = scene.AllOfType(typeof(Body2D));
        for (var i = 0; i < bodies.Count; i++)
        {
            var body = (Body2D)bodies[i];
            if (body.Object.ActiveInHierarchy && body.Velocity != Vector2.Zero) body.Move(body.Velocity * dt);
        }
    }

    private void Move(Vector2 by)
    {
        if (Object.GetComponent<RectTransform>() is { } rect) rect.AnchoredPosition += by;
        else Transform.LocalPosition += new Vector3(by, 0f);
    }
}
