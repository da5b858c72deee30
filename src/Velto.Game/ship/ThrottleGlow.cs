using Velto.Engine.Render;
using Velto.Engine.Scene;

namespace Velto.Game.ship;

/// <summary>
/// Turns the engines' glow up with the craft's speed, measured from how far it moved, so the flame follows
/// the throttle and the boost of every craft alike, whoever flies it: half at a standstill, full at cruise,
/// up to twice as hot boosting.
/// </summary>
public sealed class ThrottleGlow : Behaviour
{
    /// <summary>Speed in world units a second at which the glow burns at level 1.</summary>
    public float CruiseSpeed { get; set; } = 20f;

    /// <summary>The craft's speed as last measured, smoothed: world units a second.</summary>
    public float Speed => _speed;

    [NoCopy] private GlowPoints? _glow;
    [NoCopy] private System.Numerics.Vector3 _last;
    [NoCopy] private bool _placed;
    [NoCopy] private float _speed;

    protected override void OnStart() => _glow = GetComponent<GlowPoints>();

    protected override void OnEnable() => _placed = false;

    protected override void OnLateFrame()
    {
        var dt = Clock.DeltaTime;
        if (_glow is null || dt <= 0f) return;
        var position = Transform.Position;
        if (_placed)
        {
            // A jump (hyperjump, respawn) reads as a burst, then settles within a fraction of a second.
            var speed = System.Numerics.Vector3.Distance(position, _last) / dt;
            _speed += (MathF.Min(speed, CruiseSpeed * 3f) - _speed) * MathF.Min(1f, dt * 6f);
        }
        _last = position;
        _placed = true;
        _glow.Level = Math.Clamp(0.5f + 0.5f * _speed / CruiseSpeed, 0.5f, 2f);
    }
}
