using System.Numerics;
using Velto.Engine.Maths;
using Velto.Engine.Physics;
using Velto.Engine.Render;
using Velto.Engine.Scene;
using Velto.Engine.UI;
using Velto.Game.assets;
using Velto.Game.ship;

namespace Velto.Game.scenes;

/// <summary>
/// Helps a missile find a moving craft: while missiles are armed, a lead mark on every craft in view within
/// missile range shows where to click so that the missile, flying straight at its speed from the hard-point,
/// meets the craft where it will be. A craft so near that a missile would pass it before arming shows
/// "TOO CLOSE" instead. With the aiming mark within <see cref="LockReach"/> pixels of a lead mark, that mark
/// locks (a ring round it) and a click sends the missile to that lead as it is then, so the quarter second
/// a hand takes to reach a mark that slides with the view does not throw the shot. Each missile's end is
/// called on the screen: "HIT" where it bursts on a craft, "MISS" where it passes closest to one and flies on.
/// </summary>
public sealed class MissileSight : Behaviour
{
    /// <summary>A missile's speed after its launch push: 20 units a physics step.</summary>
    public const float MissileSpeed = PlayerFlightControl.MissilePush * 0.02f;

    /// <summary>How far off a craft gets a lead mark: a second and a half of flight.</summary>
    public const float Range = 1500f;

    /// <summary>
    /// How far a missile flies before it can strike: its unarmed time, and one physics step more, since the
    /// step that arms it may already carry it past.
    /// </summary>
    public const float ArmedFrom = MissileSpeed * (bullet.ArmingTime + 0.02f);

    /// <summary>How near the aiming mark must be to a lead mark, in pixels, for a click to go to that lead.</summary>
    public const float LockReach = 48f;

    /// <summary>Said under the ship for a few seconds after the missiles are armed, with the player's own keys.</summary>
    public const string ArmedHint = "Armed: a click fires a missile. Steer with {NoseUp} {TurnLeft} {NoseDown} {TurnRight}";

    private const float HintSeconds = 4f;

    public const string HitWord = "HIT";
    public const string TooCloseWord = "TOO CLOSE";
    public const string MissWord = "MISS";
    private const float CallSeconds = 0.8f;
    private const float NearMiss = 300f;
    private const float Touch = 45f;
    private static readonly string[] Hostile = ["enemy", "enemy2", "enemy3", "enemyemp"];
    private static readonly GuiStyle HitStyle = new(18, new Color(0.5f, 1f, 0.5f), TextAnchor.MiddleCenter);
    private static readonly GuiStyle MissStyle = new(18, new Color(0.8f, 0.82f, 0.86f), TextAnchor.MiddleCenter);
    private static readonly GuiStyle HintStyle = new(16, new Color(1f, 0.75f, 0.35f), TextAnchor.MiddleCenter);

    public Transform? ship;
    public PlayerFlightControl? flight;
    public HudPanels? panels;

    private readonly List<SceneObject> _craft = new();
    // The craft seen this frame, asked once for each measured one: a list would cost craft × craft a frame.
    private readonly HashSet<SceneObject> _seen = new();
    private readonly Dictionary<SceneObject, (Vector3 At, Vector3 Velocity)> _motion = new();
    private readonly Dictionary<SceneObject, Flight> _missiles = new();
    private readonly List<SceneObject> _gone = new();
    private readonly List<Call> _calls = new();
    private readonly List<SceneObject> _found = new();
    private readonly List<bullet> _launched = new();

    // Since when the missiles have been armed (below zero: not armed), and the hint for this arming.
    private double _armedSince = -1;
    private string _hint = "";

    private record struct Flight(Vector3 At, float Nearest, Vector3 NearestAt, bool Called);

    private record struct Call(Vector3 At, bool Hit, double Until);

    // Motion is measured once a frame, after everything has moved.
    protected override void OnLateFrame()
    {
        if (Clock.Frozen || Clock.DeltaTime <= 0f) return;
        _craft.Clear();
        foreach (var tag in Hostile) Scene!.FindAllWithTag(tag, _craft);
        NoteArming();
        Measure();
        FollowMissiles();
    }

    // A press that steers also fires once the missiles are armed: the hint says so as they arm.
    private void NoteArming()
    {
        if (flight is not { MissilesArmed: true })
        {
            _armedSince = -1;
            return;
        }
        if (_armedSince >= 0) return;
        _armedSince = Clock.Time;
        _hint = HowToPlayScene.WithKeys(ArmedHint, Services.TryGet<settings.SettingsService>()?.Current ?? new settings.PlayerSettings());
    }

    private void Measure()
    {
        _gone.Clear();
        _seen.Clear();
        foreach (var c in _craft) _seen.Add(c);
        foreach (var c in _motion.Keys) if (!c.IsAlive || !_seen.Contains(c)) _gone.Add(c);
        foreach (var c in _gone) _motion.Remove(c);
        foreach (var c in _craft)
        {
            var at = c.Transform.Position;
            var velocity = _motion.TryGetValue(c, out var before) ? Vector3.Lerp(before.Velocity, (at - before.At) / Clock.DeltaTime, 0.3f) : Vector3.Zero;
            _motion[c] = (at, velocity);
        }
    }

    // Each missile's closest pass by a craft; gone within touch of one, it hit; past it, it missed.
    private void FollowMissiles()
    {
        _found.Clear();
        _launched.Clear();
        Scene!.FindAll(_launched);
        foreach (var b in _launched) _found.Add(b.Object);
        _gone.Clear();
        foreach (var (m, f) in _missiles)
        {
            if (_found.Contains(m)) continue;
            _gone.Add(m);
            if (!f.Called && f.Nearest < Touch) _calls.Add(new Call(f.NearestAt, true, Clock.Time + CallSeconds));
        }
        foreach (var m in _gone) _missiles.Remove(m);
        foreach (var m in _found)
        {
            var at = m.Transform.Position;
            var (nearest, where) = Nearest(at);
            var f = _missiles.TryGetValue(m, out var seen) ? seen : new Flight(at, float.MaxValue, at, false);
            if (nearest < f.Nearest) f = f with { Nearest = nearest, NearestAt = where };
            else if (!f.Called && f.Nearest < NearMiss && nearest > f.Nearest + 20f)
            {
                _calls.Add(new Call(f.NearestAt, false, Clock.Time + CallSeconds));
                f = f with { Called = true };
            }
            _missiles[m] = f with { At = at };
        }
        for (var i = _calls.Count - 1; i >= 0; i--)
            if (_calls[i].Until < Clock.Time) _calls.RemoveAt(i);
    }

    private (float Distance, Vector3 At) Nearest(Vector3 from)
    {
        var best = (float.MaxValue, from);
        foreach (var c in _craft)
        {
            var d = Vector3.Distance(c.Transform.Position, from);
            if (d < best.Item1) best = (d, c.Transform.Position);
        }
        return best;
    }

    /// <summary>
    /// Where a missile launched now from <paramref name="from"/> meets a craft at <paramref name="at"/> moving
    /// at <paramref name="velocity"/>; the craft's own place when it cannot be caught.
    /// </summary>
    public static Vector3 Lead(Vector3 from, Vector3 at, Vector3 velocity, float speed = MissileSpeed)
    {
        var to = at - from;
        var a = Vector3.Dot(velocity, velocity) - speed * speed;
        var b = 2f * Vector3.Dot(to, velocity);
        var c = Vector3.Dot(to, to);
        var disc = b * b - 4f * a * c;
        if (MathF.Abs(a) < 1e-6f || disc < 0f) return at;
        var root = MathF.Sqrt(disc);
        var t1 = (-b - root) / (2f * a);
        var t2 = (-b + root) / (2f * a);
        var t = t1 > 0f && (t1 < t2 || t2 <= 0f) ? t1 : t2;
        return t > 0f ? at + velocity * t : at;
    }

    protected override void OnGui(Gui gui)
    {
        if (Clock.TimeScale == 0f || ship is not { IsAlive: true } from || GetComponent<Camera>() is not { } camera) return;
        panels?.Look(Screen);
        if (flight is { MissilesArmed: true })
        {
            DrawLeads(gui, camera, flight.weapon_hardpoint_1?.Position ?? from.Position);
            if (_armedSince >= 0 && Clock.Time - _armedSince < HintSeconds) SayHint(gui);
        }
        foreach (var call in _calls)
            if (Project(camera, call.At) is { } p) Say(gui, p, call.Hit ? HitWord : MissWord, call.Hit ? HitStyle : MissStyle);
    }

    private void DrawLeads(Gui gui, Camera camera, Vector3 launch)
    {
        var locked = Locked(camera, launch, CustomPointer.Of(Game).pointerPosition, out _, out var lockedAt) ? lockedAt : (Vector2?)null;
        foreach (var c in _craft)
        {
            switch (LeadOf(camera, launch, c, out _, out var p))
            {
                case Aim.TooClose:
                    Say(gui, p, TooCloseWord, MissStyle);
                    break;
                case Aim.Lead:
                    var mark = p == locked ? HudTextures.LeadLocked : HudTextures.LeadMark;
                    var square = HudPanels.Square(p, mark.Width);
                    if (panels?.CoversLooked(square) != true) gui.DrawTexture(square, mark);
                    break;
            }
        }
    }

    private enum Aim { None, TooClose, Lead }

    // Where on the screen a craft's lead mark goes (or its "too close" word), and the lead itself.
    private Aim LeadOf(Camera camera, Vector3 launch, SceneObject craft, out Vector3 lead, out Vector2 onScreen)
    {
        lead = default;
        onScreen = default;
        if (!_motion.TryGetValue(craft, out var m) || Vector3.Distance(m.At, launch) > Range) return Aim.None;
        lead = Lead(launch, m.At, m.Velocity);
        var reach = craft.GetComponent<SphereCollider>()?.Radius ?? 0f;
        if (Vector3.Distance(launch, lead) - reach < ArmedFrom)
        {
            if (Project(camera, m.At) is not { } near) return Aim.None;
            onScreen = near;
            return Aim.TooClose;
        }
        // A click sends the missile from the hard-point along the ray through the pointer, not from the
        // camera: the mark sits where that ray's direction points at the lead.
        if (Project(camera, camera.Transform.Position + (lead - launch)) is not { } p) return Aim.None;
        onScreen = p;
        return Aim.Lead;
    }

    /// <summary>
    /// The lead a missile launched now goes to: that of the lead mark nearest the aiming mark, if one is
    /// within <see cref="LockReach"/>; <paramref name="pointer"/> counts from the bottom.
    /// </summary>
    public bool TryLock(Vector2 pointer, out Vector3 lead)
    {
        lead = default;
        if (ship is not { IsAlive: true } from || GetComponent<Camera>() is not { } camera) return false;
        return Locked(camera, flight?.weapon_hardpoint_1?.Position ?? from.Position, pointer, out lead, out _);
    }

    // The lead mark nearest the aiming mark (counted from the bottom), within reach of it.
    private bool Locked(Camera camera, Vector3 launch, Vector2 pointer, out Vector3 lead, out Vector2 at)
    {
        (lead, at) = (default, default);
        var aim = new Vector2(pointer.X, Screen.Height - pointer.Y);
        var best = LockReach;
        foreach (var c in _craft)
        {
            if (LeadOf(camera, launch, c, out var l, out var p) != Aim.Lead) continue;
            var d = Vector2.Distance(p, aim);
            if (d > best) continue;
            (best, lead, at) = (d, l, p);
        }
        return best < LockReach;
    }

    // Just under the ship, clear of the buttons at either window size, unless a panel is there.
    private void SayHint(Gui gui)
    {
        var box = new Rect(Screen.Width / 2f - 300f, Screen.Height / 2f + 70f, 600f, 26f);
        if (panels?.CoversLooked(box) != true) gui.Label(box, _hint, HintStyle);
    }

    // A word just above a place on the screen, unless a panel is there.
    private void Say(Gui gui, Vector2 at, string word, GuiStyle style)
    {
        var box = new Rect(at.X - 50f, at.Y - 34f, 100f, 24f);
        if (panels?.CoversLooked(box) == true) return;
        gui.Label(box, word, style);
    }

    // A world point on the screen, counted from the top; null behind the camera or off the screen.
    private Vector2? Project(Camera camera, Vector3 world)
    {
        var p = camera.WorldToScreenPoint(world);
        if (p.Z <= 0f || p.X < 0f || p.Y < 0f || p.X > Screen.Width || p.Y > Screen.Height) return null;
        return new Vector2(p.X, Screen.Height - p.Y);
    }
}
