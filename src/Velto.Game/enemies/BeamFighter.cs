using System.Numerics;
using Velto.Engine.Physics;
using Velto.Engine.Render;
using Velto.Engine.Scene;

namespace Velto.Game.enemies;

/// <summary>
/// What a fighter and a commander share: each draws its speeds, chases its opponent, and within its beam's
/// reach fires straight ahead while drifting sideways. They differ in their draws, reach and what the beam does.
/// </summary>
public abstract class BeamFighter : Behaviour
{
    public SceneObject? opponent;
    public float speed;
    public int SPEED;
    public Vector3 direction;
    public LineRenderer? lr;
    public float health;
    public SceneObject? explosion;
    public SceneObject? explosionaudio;

    /// <summary>The beam's reach: closer than this it fires, from this on it approaches.</summary>
    protected abstract float Reach { get; }

    /// <summary>The tag that fixes the player's ship as the opponent from the start.</summary>
    protected abstract string HunterTag { get; }

    /// <summary>The health the laser wears down, set again when it starts.</summary>
    protected abstract float FullHealth { get; }

    /// <summary>Approach speeds drawn as whole numbers from Lo up to (not including) Hi.</summary>
    protected abstract (int Lo, int Hi) SpeedDraw { get; }

    /// <summary>Drift speeds drawn as whole numbers from Lo up to (not including) Hi.</summary>
    protected abstract (int Lo, int Hi) DriftDraw { get; }

    /// <summary>What the beam does to the collider it rests on this frame.</summary>
    protected abstract void Strike(in RaycastHit hit);

    /// <summary>The ray met nothing this frame.</summary>
    protected virtual void Miss() { }

    protected override void OnStart()
    {
        speed = Random.Range(SpeedDraw.Lo, SpeedDraw.Hi);
        SPEED = Random.Range(DriftDraw.Lo, DriftDraw.Hi);
        lr = GetComponent<LineRenderer>();
        direction = Fighter.DrawDirection(Random);
        if (Tag == HunterTag) opponent = Scene!.Find("PlayerShipContainer");
        health = FullHealth;
    }

    protected override void OnLateFrame()
    {
        if (!Fighter.Has(opponent))
        {
            opponent = Fighter.Pick(this, "enemy");
            return;
        }
        if (!Fighter.Close(this, opponent!, speed, Reach, lr)) return;
        if (Fighter.FireBeam(this, lr, out var hit)) Strike(hit);
        else Miss();
        Transform.Position += direction * SPEED * Clock.DeltaTime;
    }
}
