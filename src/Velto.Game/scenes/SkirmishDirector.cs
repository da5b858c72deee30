using System.Numerics;
using Velto.Engine.Render;
using Velto.Engine.Scene;
using Velto.Game.templates;

namespace Velto.Game.scenes;

/// <summary>
/// A battle in the distance behind a screen (the menu, the lobby): two sides' craft on orbits round a point,
/// beams between them a moment at a time and now and then an explosion where one is hit, after which it
/// comes back on the far side of its circle. Drawn only; nothing collides. Its own random draws leave the
/// game's seeded ones alone, and once warm it allocates nothing.
/// </summary>
public sealed class SkirmishDirector : Behaviour
{
    private const float BeamSeconds = 0.5f;
    private const float KillEvery = 2.6f;

    /// <summary>The craft of the side that fires green beams, then those of the side that fires red.</summary>
    public Transform[] Friends { get; set; } = [];
    public Transform[] Foes { get; set; } = [];

    /// <summary>The beams, each drawn from a shooter to its mark while it burns.</summary>
    public LineRenderer[] Beams { get; set; } = [];

    /// <summary>The explosion played where a craft is downed.</summary>
    public SceneObject? Explosion { get; set; }

    /// <summary>Plays in real time, also while the game's clock stands still (an advert's reel).</summary>
    public bool RealTime { get; set; }

    [NoCopy] private float[] _burn = [];
    [NoCopy] private (Transform From, Transform To)[] _aims = [];
    [NoCopy] private float _untilKill = KillEvery;
    [NoCopy] private uint _random = 2463534242u;

    protected override void OnStart()
    {
        _burn = new float[Beams.Length];
        _aims = new (Transform, Transform)[Beams.Length];
        for (var i = 0; i < Beams.Length; i++) Aim(i);
    }

    protected override void OnFrame()
    {
        var dt = RealTime ? Clock.UnscaledDeltaTime : Clock.DeltaTime;
        if (dt <= 0f || Friends.Length == 0 || Foes.Length == 0) return;
        for (var i = 0; i < Beams.Length; i++)
        {
            _burn[i] -= dt;
            if (_burn[i] < -BeamSeconds * 1.5f) Aim(i);
            var beam = Beams[i];
            beam.Enabled = _burn[i] > 0f;
            beam.Start = _aims[i].From.Position;
            beam.End = _aims[i].To.Position;
        }
        _untilKill -= dt;
        if (_untilKill > 0f) return;
        _untilKill = KillEvery * (0.6f + Next());
        Down(Next() < 0.5f ? Pick(Foes) : Pick(Friends));
    }

    /// <summary>The battle's craft and beams go with it.</summary>
    protected override void OnDestroy()
    {
        foreach (var craft in Friends) craft.Object.Destroy();
        foreach (var craft in Foes) craft.Object.Destroy();
        foreach (var beam in Beams) beam.Object.Destroy();
    }

    // A new shooter and mark of opposite sides; half the beams are the friends', half the foes'.
    private void Aim(int i)
    {
        var friendly = i % 2 == 0;
        _aims[i] = friendly ? (Pick(Friends), Pick(Foes)) : (Pick(Foes), Pick(Friends));
        Beams[i].Colour = friendly ? new Vector4(0.3f, 1f, 0.45f, 1f) : new Vector4(1f, 0.3f, 0.25f, 1f);
        _burn[i] = BeamSeconds * (0.5f + Next());
    }

    private void Down(Transform craft)
    {
        if (Scene is { } scene) Explosions.Spawn(scene, Explosion, craft.Position);
        if (craft.Object.GetComponent<ShowcaseOrbit>() is { } orbit) orbit.Angle += 180f;
    }

    private Transform Pick(Transform[] side) => side[(int)(Next() * side.Length) % side.Length];

    private float Next()
    {
        _random ^= _random << 13;
        _random ^= _random >> 17;
        _random ^= _random << 5;
        return (_random >> 8) / 16777216f;
    }
}
