using System.Numerics;
using Velto.Engine.Input;
using Velto.Engine.Render;
using Velto.Engine.Scene;
using Velto.Engine.UI;
using Velto.Game.assets;
using Velto.Game.campaign;
using Velto.Game.ship;
using Velto.Game.Tests.campaign;
using Scenes = Velto.Game.scenes;

namespace Velto.Game.Tests.scenes;

/// <summary>
/// Flies a mission as a newcomer would, from the screen alone: it sees the target marks (where, which
/// colour), the laser's beam, the health bar and the counters, acts on what it saw a quarter of a second
/// earlier, and touches the game only through its keys and the mouse. It steers by dragging on the
/// screen, keeps the laser on, arms missiles once the beam has rested a second on a craft without its bar
/// going down (armed, it steers with the keys, since a press fires; it shoots only a craft the beam still
/// rests on, the one it cannot burn, and, hands off until the view settles, clicks that craft's lead mark),
/// turns away from a craft it is up against, and presses the EMP key when several marks are in reach.
/// </summary>
public sealed class ScreenPilot(MissionFixture f, ScreenPilot.Weapons weapons)
{
    [Flags]
    public enum Weapons { Laser = 1, Missiles = 2, Emp = 4 }

    /// <summary>The seed of each try at a mission.</summary>
    public static readonly int[] Tries = [11, 22, 33];

    /// <summary>The fixed tries, then as many more seeds as asked for, up to <paramref name="count"/> in all.</summary>
    public static int[] Seeds(int count) => Tries.Concat(Enumerable.Range(1, Math.Max(0, count - Tries.Length)).Select(i => 100 + 7 * i)).Take(count).ToArray();

    /// <summary>Flies a campaign mission from its first frame with every weapon, to its end or its time limit.</summary>
    public static Flight FlyMission(int number, int seed)
    {
        var plan = Scenes.Campaign.Missions[number - 1];
        using var f = new MissionFixture(seed, campaign: true);
        f.Load(plan.SceneName);
        return new ScreenPilot(f, Weapons.Laser | Weapons.Missiles | Weapons.Emp).Fly(plan.TimeLimit + 2f);
    }

    /// <summary>A person's reaction time, in frames of 1/60 s.</summary>
    public const int ReactionFrames = 15;

    // Where the mouse grips the screen to steer: clear of the buttons on the right and the bar on top.
    private static readonly Vector2 GripLow = new(200f, 180f);
    private static readonly Vector2 GripHigh = new(820f, 540f);
    private const float DragGain = 0.12f;
    private const float MaxDrag = 40f;
    private const int RegripFrames = 6;
    private const float KeyDeadZone = 8f;
    private const float KeyFine = 40f;
    // A person lets the view settle before a shot: a reaction's time for it to stop, and one to see it.
    private const int SteadyFrames = 2 * ReactionFrames;
    private const int MissileEvery = 150;
    private const int BlockedFrames = 120;
    private const int EmpEvery = 420;
    private const int HyperjumpEvery = 240;

    private readonly Queue<View> _seen = new();
    private readonly HashSet<Key> _keys = new();
    private Vector2 _mouse;
    private bool _held;
    private int _regrip;
    private int _steady, _blockedFor;
    private long _awayUntil;
    private long _lastShot, _lastEmp = -EmpEvery, _lastJump = -HyperjumpEvery;
    private bool _boosting, _armed;
    private long _beamSince = -1, _proofUntil;
    private float _healthThen;

    /// <summary>One mark as the screen shows it: its centre (y down) and whether it is the bright, in-reach colour.</summary>
    public readonly record struct Mark(Vector2 At, bool InReach, bool OnEdge, bool UnderBeam = false, float? Health = null);

    private sealed record View(List<Mark> Marks, Vector2? Nose, float Health, int Enemies, List<Vector2> Leads, List<Vector2> TooClose);

    /// <summary>Each press of the EMP key, by frame.</summary>
    public List<long> EmpPresses { get; } = new();

    /// <summary>Flies until the mission is won, lost or <paramref name="maxSeconds"/> pass; the referee watches.</summary>
    public Flight Fly(float maxSeconds)
    {
        var scene = f.Scene;
        var referee = new KillReferee(scene);
        _mouse = Centre;
        // The desktop puts the locked cursor in the middle, where the aiming mark starts.
        f.Input.Warp(f.Next, Flip(_mouse));
        var frames = (int)(maxSeconds * 60f);
        for (var frame = 0; frame < frames; frame++)
        {
            if (f.Scene != scene) return referee.Result(Outcome.Lost, frame, EmpPresses);
            if (scene.FindFirst<levelmanager>() is { added: > 0 }) return referee.Result(Outcome.Won, frame, EmpPresses);
            if (scene.Find("PlayerShipContainer") is null) return referee.Result(Outcome.Lost, frame, EmpPresses);
            if (frame == ReactionFrames)
            {
                if (weapons.HasFlag(Weapons.Laser)) f.Input.Tap(f.Next, Key.L);
            }
            _seen.Enqueue(Look(scene));
            if (_seen.Count > ReactionFrames) Act(_seen.Dequeue());
            referee.Before();
            f.Step();
            referee.After();
        }
        return referee.Result(Outcome.TimeUp, frames, EmpPresses);
    }

    private Vector2 Centre => new(Screen.Width / 2f, Screen.Height / 2f);

    private Engine.Platform.Screen Screen => f.Game.Screen;

    // What is on the screen now.
    private View Look(Scene scene)
    {
        var marks = new List<Mark>();
        var leads = new List<Vector2>();
        var tooClose = new List<Vector2>();
        var commands = f.Game.Gui.Commands;
        for (var i = 0; i < commands.Count; i++)
        {
            var c = commands[i];
            if (c.Kind == GuiCommandKind.Label && c.Text == Scenes.MissileSight.TooCloseWord) tooClose.Add(c.Rect.Center);
            if (c.Texture == HudTextures.LeadMark || c.Texture == HudTextures.LeadLocked) leads.Add(new Vector2(c.Rect.X + c.Rect.Width / 2f, c.Rect.Y + c.Rect.Height / 2f));
            if (c.Kind != GuiCommandKind.Texture || !IsMark(c.Texture)) continue;
            var near = c.Texture != HudTextures.TargetMark;
            var at = new Vector2(c.Rect.X + c.Rect.Width / 2f, c.Rect.Y + c.Rect.Height / 2f);
            var edge = at.X < 45f || at.Y < 45f || at.X > Screen.Width - 45f || at.Y > Screen.Height - 45f;
            marks.Add(new Mark(at, near, edge, c.Texture!.Name == "target under the beam", BarUnder(commands, i)));
        }
        var health = scene.Find("Canvas")?.Transform.GetChild(0).Object.GetComponent<Healthbar>()?.healthbarDisplay?.Value ?? 0f;
        var counter = scene.Find("enemies left")?.GetComponent<Text>()?.Value ?? "";
        var enemies = int.TryParse(counter.Split('=')[^1], out var n) ? n : 0;
        return new View(marks, Nose(scene), health, enemies, leads, tooClose);
    }

    // The health bar drawn just after a mark, as the share of its back that its fill covers.
    private static float? BarUnder(IReadOnlyList<GuiCommand> commands, int mark)
    {
        if (mark + 2 >= commands.Count || commands[mark + 1].Texture?.Name != "health bar back") return null;
        return (commands[mark + 2].Rect.Width) / (commands[mark + 1].Rect.Width - 2f);
    }

    // The corner marks round a craft: the far one, the one in reach, and (once there is one) the one under the beam.
    private static bool IsMark(Texture? t) => t is not null && (t == HudTextures.TargetMark || t == HudTextures.TargetInReach || t.Name == "target under the beam");

    // Where the laser's beam, as drawn, reaches the laser's range: the point a player learns to put on a target.
    private Vector2? Nose(Scene scene)
    {
        if (scene.Find("PlayerShipContainer")?.FindChild("laser") is not { } beam || Camera.Main(scene) is not { } camera) return null;
        var line = beam.Transform;
        var p = camera.WorldToScreenPoint(line.Position + line.Forward * laser.Range);
        if (p.Z <= 0f) return null;
        return new Vector2(p.X, Screen.Height - p.Y);
    }

    private void Act(View seen)
    {
        var now = f.Game.Clock.FrameCount;
        var target = Choose(seen);
        if (_regrip > 0)
        {
            if (--_regrip == RegripFrames / 2) Press();
            return;
        }
        // Steadying for a shot: hands off until the view has settled and been seen settled, then the
        // pointer onto the lead mark of the craft it chose, and a click.
        if (_steady > 0)
        {
            if (--_steady == 0 && target is { OnEdge: false, UnderBeam: true } aimed && LeadOf(aimed, seen.Leads) is { } lead && Inside(lead)) Shoot(lead);
            return;
        }
        if (target is not { } mark || seen.Nose is not { } nose)
        {
            Release();
            Steer(Vector2.Zero);
            return;
        }
        if (!_held && !_armed)
        {
            Grip(mark);
            return;
        }
        var error = mark.At - nose;
        if (mark.OnEdge) error = Vector2.Normalize(mark.At - Centre) * 600f;
        // Up against a craft the beam cannot touch, or armed and told it is too near to strike: it turns
        // away and opens the distance first.
        var blocked = mark.InReach && !mark.OnEdge && !mark.UnderBeam && error.Length() < 40f;
        _blockedFor = blocked ? _blockedFor + 1 : 0;
        if (_blockedFor > BlockedFrames) _awayUntil = now + 2 * BlockedFrames;
        var backOff = now < _awayUntil || (_armed && seen.TooClose.Any(w => Vector2.Distance(w, mark.At) < 60f));
        if (backOff) error = -Vector2.Normalize(error == Vector2.Zero ? Vector2.UnitY : error) * 600f;
        // Armed, a press launches a missile: a careful player steers with the keys and clicks only to shoot.
        if (_armed) Steer(error);
        else
        {
            _mouse += Vector2.Clamp(error * DragGain, new Vector2(-MaxDrag), new Vector2(MaxDrag));
            f.Input.Drag(f.Next, Flip(_mouse));
        }
        // A far mark on the sight: a hyperjump (the boost off first, it hides the button) carries the ship
        // into reach for long enough to burn it; between jumps the boost closes in.
        // Armed, it shoots from where it is: a jump would carry it too near to strike.
        var centred = !mark.OnEdge && !_armed && error.Length() < 40f;
        // Backing off, a jump once the craft is behind opens the distance at once.
        var away = backOff && (mark.OnEdge || !Inside(mark.At));
        if (((!mark.InReach && centred) || away) && now - _lastJump >= HyperjumpEvery)
        {
            _lastJump = now;
            Toggle(ref _boosting, false, Key.B);
            f.Input.Tap(f.Next + 2, Key.H);
        }
        else if (now - _lastJump > 30) Toggle(ref _boosting, backOff || (!mark.InReach && centred), Key.B);
        if (weapons.HasFlag(Weapons.Emp) && now - _lastEmp >= EmpEvery && seen.Marks.Count(m => m.InReach && !m.OnEdge) >= 2)
        {
            _lastEmp = now;
            EmpPresses.Add(now);
            f.Input.Tap(f.Next, Key.X);
        }
        // Missiles are armed only for a craft the laser does not wear down.
        var proof = weapons.HasFlag(Weapons.Missiles) && LaserProof(mark, now);
        if (proof && !_armed) Release();
        Toggle(ref _armed, proof, Key.M);
        if (proof && mark.UnderBeam && !backOff && !mark.OnEdge && now - _lastShot >= MissileEvery && Inside(mark.At))
        {
            Steer(Vector2.Zero);
            _steady = SteadyFrames;
        }
        else if (!_armed && OutsideGrip) Grip(mark);
    }

    private bool OutsideGrip => _mouse.X < GripLow.X || _mouse.Y < GripLow.Y || _mouse.X > GripHigh.X || _mouse.Y > GripHigh.Y;

    // The steering keys held toward the error, a screen's y counting down: each turns the view some ten
    // pixels a frame, so near the mark they are tapped every other frame.
    private void Steer(Vector2 error)
    {
        var odd = (f.Game.Clock.FrameCount & 1) == 0;
        Hold(Key.D, error.X > KeyDeadZone && (error.X > KeyFine || odd));
        Hold(Key.A, error.X < -KeyDeadZone && (error.X < -KeyFine || odd));
        Hold(Key.S, error.Y > KeyDeadZone && (error.Y > KeyFine || odd));
        Hold(Key.W, error.Y < -KeyDeadZone && (error.Y < -KeyFine || odd));
    }

    private void Hold(Key key, bool down)
    {
        if (_keys.Contains(key) == down) return;
        if (down)
        {
            _keys.Add(key);
            f.Input.KeyDown(f.Next, key);
        }
        else
        {
            _keys.Remove(key);
            f.Input.KeyUp(f.Next, key);
        }
    }

    // The pointer onto the lead mark, then a click a moment later: the missile goes there.
    private void Shoot(Vector2 lead)
    {
        _mouse = lead;
        _lastShot = f.Game.Clock.FrameCount;
        f.Input.Drag(f.Next, Flip(lead));
        f.Input.Click(f.Next + 2, Flip(lead));
    }

    // The lead mark nearest a craft's mark, where a missile must go to meet it; none farther than a mark's reach.
    private static Vector2? LeadOf(Mark mark, List<Vector2> leads)
    {
        Vector2? best = null;
        var bestDistance = 160f;
        foreach (var l in leads)
        {
            var d = Vector2.Distance(l, mark.At);
            if (d < bestDistance) (best, bestDistance) = (l, d);
        }
        return best;
    }

    // A craft the beam has rested on for a second without its bar going down: missiles for it, for a while.
    private bool LaserProof(Mark mark, long now)
    {
        if (!mark.UnderBeam) _beamSince = -1;
        else if (_beamSince < 0) (_beamSince, _healthThen) = (now, mark.Health ?? 1f);
        else if (now - _beamSince >= 60)
        {
            if ((mark.Health ?? 1f) >= _healthThen - 0.01f) _proofUntil = now + 300;
            (_beamSince, _healthThen) = (now, mark.Health ?? 1f);
        }
        return now < _proofUntil;
    }

    // The mark nearest the beam's end, the bright ones first; else the edge mark that shows the way.
    private Mark? Choose(View seen)
    {
        var aim = seen.Nose ?? Centre;
        Mark? best = null;
        var bestScore = float.MaxValue;
        foreach (var m in seen.Marks)
        {
            var score = Vector2.Distance(m.At, aim) + (m.InReach ? 0f : 200f) + (m.OnEdge ? 5000f : 0f);
            if (score < bestScore) (best, bestScore) = (m, score);
        }
        return best;
    }

    // Lets go and grips again: on the mark when it lies in the grip area, else in the middle.
    private void Grip(Mark mark)
    {
        Release();
        Steer(Vector2.Zero);
        _regrip = RegripFrames;
        _mouse = Inside(mark.At) && !mark.OnEdge ? mark.At : Centre;
        f.Input.Drag(f.Next, Flip(_mouse));
    }

    private void Press()
    {
        f.Input.Press(f.Next, Flip(_mouse));
        _held = true;
    }

    private void Release()
    {
        if (!_held) return;
        f.Input.Release(f.Next);
        _held = false;
    }

    private static bool Inside(Vector2 at) => at.X >= GripLow.X && at.Y >= GripLow.Y && at.X <= GripHigh.X && at.Y <= GripHigh.Y;

    private void Toggle(ref bool state, bool wanted, Key key)
    {
        if (state == wanted) return;
        state = wanted;
        f.Input.Tap(f.Next, key);
    }

    // The screen's marks count from the top, the mouse from the bottom.
    private Vector2 Flip(Vector2 top) => new(top.X, Screen.Height - top.Y);

    public enum Outcome { Won, Lost, TimeUp }

    public sealed record Flight(Outcome Outcome, float Seconds, int LaserKills, int MissileKills, int EmpKills, int OtherKills,
        int MostByOnePress, int LeftAtThatPress, int MissilesFired, int MissilesHit = 0, float LowestEarly = 100f, int AlliesLeft = 0, float AtBannerEnd = 100f)
    {
        public override string ToString() =>
            $"{Outcome} at {Seconds:0.0} s; kills: laser {LaserKills}, missiles {MissileKills}, EMP {EmpKills}, other {OtherKills}; " +
            $"missiles {MissilesHit} hit of {MissilesFired} fired; health at 4 s {AtBannerEnd:0}, lowest in the first 10 s {LowestEarly:0}; allies left {AlliesLeft}" +
            (MostByOnePress > 0 ? $"; most by one EMP press {MostByOnePress} of {LeftAtThatPress} left" : "");
    }

    /// <summary>
    /// Not the pilot: watches the scene to say which weapon took each hostile craft. A kill on a frame on
    /// which the cc balance rose is the laser's (only its kills pay during play); one while the player's EMP
    /// sphere is out is the EMP's; one on a frame a missile burst, the missile's.
    /// </summary>
    private sealed class KillReferee(Scene scene)
    {
        private static readonly string[] Hostile = ["enemy", "enemy2", "enemy3", "enemyemp"];
        private readonly HashSet<SceneObject> _alive = new();
        private readonly List<SceneObject> _found = new();
        private int _laser, _missile, _emp, _other, _cc, _missiles, _launched, _hits, _wear, _frames;
        private float _lowestEarly = 100f, _atBannerEnd = 100f;
        private int _pressKills, _pressLeft, _most, _mostLeft;
        private bool _empOut;

        public void Before()
        {
            _alive.Clear();
            foreach (var tag in Hostile)
            {
                _found.Clear();
                scene.FindAllWithTag(tag, _found);
                _alive.UnionWith(_found);
            }
            _cc = Cc();
            _missiles = Missiles();
            _wear = CarrierWear();
        }

        public void After()
        {
            var burst = Math.Max(0, _missiles - Missiles());
            _launched += Math.Max(0, Missiles() - _missiles);
            var gone = _alive.Count(o => !o.IsAlive || !o.ActiveInHierarchy);
            // A missile that bursts as a craft falls or a carrier wears down found its mark.
            if (burst > 0 && (gone > 0 || CarrierWear() < _wear)) _hits += burst;
            if (_frames++ < 600 && scene.FindFirst<Healthbar>() is { } bar)
            {
                _lowestEarly = MathF.Min(_lowestEarly, bar.health);
                if (_frames == 240) _atBannerEnd = bar.health;
            }
            var empOut = scene.FindFirst<emp>() is not null;
            if (empOut && !_empOut) (_pressKills, _pressLeft) = (0, _alive.Count);
            _empOut = empOut;
            if (gone == 0) return;
            if (scene.FindFirst<levelmanager>() is { added: 0 } && Cc() > _cc) _laser += gone;
            else if (empOut)
            {
                _emp += gone;
                _pressKills += gone;
                if (_pressKills > _most) (_most, _mostLeft) = (_pressKills, _pressLeft);
            }
            else if (Missiles() < _missiles) _missile += gone;
            else _other += gone;
        }

        public Flight Result(Outcome outcome, int frames, List<long> presses) =>
            new(outcome, frames / 60f, _laser, _missile, _emp, _other, _most, _mostLeft, _launched, _hits, _lowestEarly,
                scene.CountWithTag("friend") - (scene.Find("PlayerShipContainer") is null ? 0 : 1), _atBannerEnd);

        private int CarrierWear() => scene.Objects.Sum(o => o.IsAlive ? o.GetComponent<Velto.Game.enemies.health>()?.healthcount ?? 0 : 0);

        private int Cc() => scene.Game.Services.Get<Velto.Game.progress.ProgressFiles>().ReadNumber(Velto.Game.progress.ProgressFiles.Cc);

        private int Missiles() => scene.Objects.Count(o => o.IsAlive && o.Name == templates.MissileTemplate.Name);
    }
}
