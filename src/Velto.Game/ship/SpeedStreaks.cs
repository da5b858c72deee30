using System.Numerics;
using Velto.Engine.Render;
using Velto.Engine.Scene;

namespace Velto.Game.ship;

/// <summary>
/// Thin pale streaks rushing past the ship while it flies much faster than it cruises (the boost, the
/// hyperjump): longer and brighter the faster it goes, gone at cruise. They are beams of the ship's own,
/// made once when it starts, so they allocate nothing while they run.
/// </summary>
public sealed class SpeedStreaks : Behaviour
{
    private const int Count = 18;
    private const float Radius = 7f;
    private const float Depth = 60f;

    /// <summary>How many times its cruise the craft must fly before streaks show, and when they are at their brightest.</summary>
    public float ShowFrom { get; set; } = 1.4f;
    public float FullAt { get; set; } = 2.5f;

    [NoCopy] private ThrottleGlow? _throttle;
    [NoCopy] private LineRenderer[] _lines = [];
    [NoCopy] private Vector3[] _offsets = [];
    [NoCopy] private uint _random = 2891336453u;

    protected override void OnStart()
    {
        _throttle = GetComponent<ThrottleGlow>();
        _lines = new LineRenderer[Count];
        _offsets = new Vector3[Count];
        for (var i = 0; i < Count; i++)
        {
            _lines[i] = Scene!.Create("streak", Object).AddComponent<LineRenderer>(l => { l.Width = 0.04f; l.Enabled = false; });
            _offsets[i] = Scatter(Depth * (Next() - 0.5f));
        }
    }

    protected override void OnLateFrame()
    {
        var dt = Clock.DeltaTime;
        if (_throttle is null || dt <= 0f) return;
        var speed = _throttle.Speed;
        var strength = Math.Clamp((speed / _throttle.CruiseSpeed - ShowFrom) / (FullAt - ShowFrom), 0f, 1f);
        var place = Transform.Position;
        var turn = Transform.Rotation;
        var length = 1.5f + speed * 0.06f;
        var colour = new Vector4(0.55f, 0.75f, 1f, 1f) * (0.7f * strength);
        for (var i = 0; i < Count; i++)
        {
            var line = _lines[i];
            line.Enabled = strength > 0f;
            if (!line.Enabled) continue;
            // Each streak slides back past the ship and comes round again somewhere ahead.
            ref var offset = ref _offsets[i];
            offset.Z -= speed * 0.4f * dt;
            if (offset.Z < -Depth * 0.5f) offset = Scatter(Depth * 0.5f);
            line.Start = place + Vector3.Transform(offset, turn);
            line.End = place + Vector3.Transform(offset - new Vector3(0f, 0f, length), turn);
            line.Colour = colour;
        }
    }

    // A point on a ring round the ship's line of flight, at some distance ahead or behind.
    private Vector3 Scatter(float z)
    {
        var angle = Next() * MathF.Tau;
        var r = Radius * (0.5f + Next());
        return new Vector3(MathF.Cos(angle) * r, MathF.Sin(angle) * r * 0.7f, z);
    }

    private float Next()
    {
        _random ^= _random << 13;
        _random ^= _random >> 17;
        _random ^= _random << 5;
        return (_random >> 8) / 16777216f;
    }
}
