using System.Numerics;
using Velto.Engine.Audio;
using Velto.Engine.Maths;
using Velto.Engine.Physics;
using Velto.Engine.Scene;
using Velto.Game.ship;

namespace Velto.Game.enemies;

/// <summary>
/// An EMP carrier: it flies straight into its opponent and sets its EMP off on arrival or at its first touch
/// of anything, destroying what it rams (never the player's own colliders).
/// </summary>
public sealed class enemyemp : Behaviour
{
    public SceneObject? opponent;
    public float speed;

    /// <summary>The enemy EMP sphere, a hidden child until it goes off.</summary>
    public SceneObject? emp;

    /// <summary>1 once the EMP has gone off.</summary>
    public int empdone;

    protected override void OnStart()
    {
        speed = Random.Range(150, 300);
        if (Tag == "enemy2") opponent = Scene!.Find("PlayerShipContainer");
    }

    protected override void OnLateFrame()
    {
        if (!Fighter.Has(opponent) || empdone == 1)
        {
            opponent = Fighter.Pick(this, "enemyemp");
            return;
        }
        var goal = opponent!.Transform.Position;
        Transform.LookAt(goal);
        Transform.Position = MathEx.MoveTowards(Transform.Position, goal, speed * Clock.DeltaTime);
        Transform.LookAt(goal);
        if (Vector3.Distance(Transform.Position, goal) == 0f) empenable();
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        // A missile's hit is the missile's to judge: it wears the carrier's hit counter down.
        if (collision.Object.GetComponent<bullet>() is not null) return;
        var struck = collision.ColliderObject;
        if (struck.Tag != "Player") struck.Destroy();
        empenable();
    }

    /// <summary>Sets the EMP off: the sphere stays in the world and the carrier is gone.</summary>
    public void empenable()
    {
        if (emp is { IsAlive: true })
        {
            emp.SetActive(true);
            emp.Transform.Detach();
        }
        // A one-shot outlives the carrier it is played from.
        if (GetComponent<AudioSource>() is { Clip: { } blast } source) source.PlayOneShot(blast);
        empdone = 1;
        Object.Destroy();
    }
}
