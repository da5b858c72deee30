using System.Numerics;
using Velto.Engine.Physics;
using Velto.Engine.Scene;

namespace Velto.Game.ship;

/// <summary>
/// An EMP: a trigger sphere that grows by a fixed amount every frame (so its final size follows the frame
/// rate) and strikes what its surface sweeps over until its lifetime is up.
/// </summary>
public abstract class EmpSphere : Behaviour
{
    public float timer;
    public float timerMax;

    /// <summary>Added to the sphere's own scale on each axis every frame.</summary>
    protected abstract float Growth { get; }

    /// <summary>Seconds the sphere lives.</summary>
    protected abstract float Lifetime { get; }

    /// <summary>What the sphere does to a collider entering it.</summary>
    protected abstract void Strike(SceneObject struck);

    protected override void OnFrame()
    {
        // Growth is per frame: a paused sphere stands still.
        if (Clock.Frozen) return;
        Transform.LocalScale += new Vector3(Growth);
        timerMax = Lifetime;
        timer += Clock.DeltaTime;
        if (timer >= timerMax) Object.Destroy();
    }

    // Each collider is reported once as it enters: a ship with several colliders is struck once for each.
    protected override void OnTriggerEnter(Collider other) => Strike(other.Object);
}
