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

    private readonly float _reach;
    private bool _firing;
    private double _snapped = double.NegativeInfinity;
    private readonly string _hunterTag;
    private readonly float _fullHealth;
    private readonly (int Lo, int Hi) _speedDraw;
    private readonly (int Lo, int Hi) _driftDraw;

    /// <summary>
    /// A fighter firing within <paramref name="reach"/>, fixed on the player's ship from the start when
    /// tagged <paramref name="hunterTag"/>; its speeds are whole numbers drawn from Lo up to (not including) Hi.
    /// </summary>
    protected BeamFighter(float reach, string hunterTag, float fullHealth, (int Lo, int Hi) speedDraw, (int Lo, int Hi) driftDraw)
    {
        _reach = reach;
        _hunterTag = hunterTag;
        _fullHealth = fullHealth;
        _speedDraw = speedDraw;
        _driftDraw = driftDraw;
        health = fullHealth;
    }

    /// <summary>The health it starts with, against which the screen measures what is left.</summary>
    public float FullHealth => _fullHealth;

    /// <summary>What the beam does to the collider it rests on this frame.</summary>
    protected abstract void Strike(in RaycastHit hit);

    /// <summary>The ray met nothing this frame.</summary>
    protected virtual void Miss() { }

    protected override void OnStart()
    {
        speed = Random.Range(_speedDraw.Lo, _speedDraw.Hi);
        SPEED = Random.Range(_driftDraw.Lo, _driftDraw.Hi);
        lr = GetComponent<LineRenderer>();
        direction = Fighter.DrawDirection(Random);
        if (Tag == _hunterTag) opponent = Scene!.Find("PlayerShipContainer");
        health = _fullHealth;
    }

    protected override void OnLateFrame()
    {
        // The beam's damage and wear are per frame: a paused game takes none.
        if (Clock.Frozen) return;
        if (!Fighter.Has(opponent))
        {
            opponent = Fighter.Pick(this, "enemy");
            return;
        }
        if (!Fighter.Close(this, opponent!, speed, _reach, lr))
        {
            _firing = false;
            return;
        }
        // Held at its reach, a fighter flickers in and out of range: one snap a second at most.
        if (!_firing && Clock.Time - _snapped > 1.0)
        {
            _snapped = Clock.Time;
            Fighter.PlayFire(this);
        }
        _firing = true;
        if (Fighter.FireBeam(this, lr, out var hit)) Strike(hit);
        else Miss();
        Transform.Position += direction * SPEED * Clock.DeltaTime;
    }
}
