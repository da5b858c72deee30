using System.Numerics;
using Velto.Engine.Maths;
using Velto.Engine.Scene;

namespace Velto.Game.ship;

/// <summary>
/// The chase camera: trails the player's ship from behind and above, leans with its yaw, and shakes while
/// the boost is on. Switched off when the ship is destroyed, it stays where it is.
/// </summary>
public sealed class CameraFlightFollow : Behaviour
{
    public Transform? target;
    public PlayerFlightControl? control;
    public float follow_distance = 3f;
    public float camera_elevation = 3f;
    public float follow_tightness = 5f;
    public float rotation_tightness = 10f;
    public float afterburner_Shake_Amount = 2f;
    public float yawMultiplier = 0.005f;
    public bool shake_on_afterburn = true;

    protected override void OnPhysicsStep()
    {
        if (target is null || !target.IsAlive)
        {
            Log.Error("(Flight Controls) Camera target is null!");
            return;
        }
        if (control is null || !control.IsAlive)
        {
            Log.Error("(Flight Controls) Flight controller is null on camera!");
            return;
        }
        var dt = Clock.FixedDeltaTime;
        // In world units: a match ship's container is scaled, and shrinks to nothing while it waits to respawn.
        var goal = target.Position + Vector3.Transform(new Vector3(control.yaw * yawMultiplier, camera_elevation, -follow_distance), target.Rotation);
        var look = target.Position - Transform.Position;
        Transform.Position = MathEx.Lerp(Transform.Position, goal, follow_tightness * dt);
        if (control.afterburner_Active && shake_on_afterburn)
        {
            var a = afterburner_Shake_Amount;
            look += new Vector3(Random.Range(-a, a), Random.Range(-a, a), Random.Range(-a, a));
        }
        Transform.Rotation = MathEx.Slerp(Transform.Rotation, MathEx.LookRotation(look, target.Up), rotation_tightness * dt);
    }
}
