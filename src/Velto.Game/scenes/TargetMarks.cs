using System.Numerics;
using Velto.Engine.Audio;
using Velto.Engine.Physics;
using Velto.Engine.Render;
using Velto.Engine.Scene;
using Velto.Engine.UI;
using Velto.Game.assets;
using Velto.Game.enemies;
using Velto.Game.ship;

namespace Velto.Game.scenes;

/// <summary>
/// Corners round every enemy craft in view, sized to the craft: dim red beyond the laser's reach, bright
/// yellow within it, thick cyan while the beam rests on it; under each, the craft's health. A shot that
/// lands flashes the craft and ticks, a craft destroyed in view leaves a swelling ring and a chime. A small
/// ring shows where the nose points at the laser's reach. When no craft is in view, one mark at the
/// screen's edge shows which way to turn for the nearest.
/// </summary>
public sealed class TargetMarks : Behaviour
{
    private const float EdgeInset = 40f;
    private const float HitInset = 8f;
    private const float SmallestMark = 28f;
    private const float LargestMark = 110f;
    private const float BarHeight = 5f;
    private const float FlashTime = 0.12f;
    private const float BurstTime = 0.5f;
    private const float TickEvery = 0.1f;
    private static readonly string[] Hostile = ["enemy", "enemy2", "enemy3", "enemyemp"];
    private readonly List<SceneObject> _found = new();
    private readonly Dictionary<SceneObject, Seen> _seen = new();
    private readonly List<SceneObject> _gone = new();
    private readonly List<Burst> _bursts = new();
    private long _frame = -1;
    private SceneObject? _pointedAt;
    private double _lastTick = double.NegativeInfinity;

    public Transform? ship;

    /// <summary>The HUD's panels: no mark is drawn over one; an edge mark moves in from the edge to clear it.</summary>
    public HudPanels? panels;

    /// <summary>Where the latest hits on the ship came from; a red bar on the screen's edge points at each.</summary>
    public HitBearings? hits;

    /// <summary>Plays the hit tick and the kill chime; may be absent.</summary>
    public AudioSource? sound;

    private record struct Seen(float? Health, double FlashUntil, Vector2 At, float Size, bool InView, long Frame);

    private record struct Burst(Vector2 At, float Size, double Born);

    protected override void OnGui(Gui gui)
    {
        // Paused or under an advert, the marks would sit on top of the menu.
        if (Clock.TimeScale == 0f || ship is not { IsAlive: true } from || GetComponent<Camera>() is not { } camera) return;
        panels?.Look(Screen);
        var fresh = _frame != Clock.FrameCount;
        _frame = Clock.FrameCount;
        var beam = from.Object.FindChild(templates.PlayerShipTemplate.LaserName);
        var struck = beam is { ActiveInHierarchy: true } ? beam.GetComponent<laser>()?.Struck : null;
        _found.Clear();
        foreach (var tag in Hostile) Scene!.FindAllWithTag(tag, _found);
        SceneObject? nearest = null;
        var nearestDistance = float.MaxValue;
        var anyInView = false;
        foreach (var craft in _found)
        {
            var at = craft.Transform.Position;
            var distance = Vector3.Distance(at, from.Position);
            var p = camera.WorldToScreenPoint(at);
            var inView = p.Z > 0f && p.X >= 0f && p.Y >= 0f && p.X <= Screen.Width && p.Y <= Screen.Height;
            var seen = Track(craft, new Vector2(p.X, Screen.Height - p.Y), MarkSize(camera, craft, p.Z), inView, fresh);
            if (inView)
            {
                anyInView = true;
                var mark = craft == struck ? HudTextures.TargetLocked
                    : distance < laser.Range ? HudTextures.TargetInReach : HudTextures.TargetMark;
                DrawMark(gui, seen, mark);
            }
            else if (distance < nearestDistance) (nearest, nearestDistance) = (craft, distance);
        }
        nearest = KeepPointing(nearest, nearestDistance, from.Position);
        if (fresh) Forget();
        DrawBursts(gui);
        if (beam is not null) DrawSight(gui, camera, beam.Transform);
        if (!anyInView && nearest is not null)
        {
            var edge = EdgePoint(camera.Transform, nearest.Transform.Position, EdgeInset);
            if (Clear(edge, SmallestMark) is { } free) Draw(gui, free, SmallestMark, HudTextures.TargetMark);
        }
        DrawHitBearings(gui, camera.Transform);
    }

    // A bar along the edge toward each recent shooter, at the very edge so that it never hides a mark.
    private void DrawHitBearings(Gui gui, Transform eye)
    {
        if (hits is null) return;
        for (var i = 0; i < hits.Capacity; i++)
        {
            if (!hits.TryGet(i, out var from, out _)) continue;
            var edge = EdgePoint(eye, from, HitInset);
            var side = edge.X <= HitInset + 0.5f || edge.X >= Screen.Width - HitInset - 0.5f;
            var picture = side ? HudTextures.HitBearingTall : HudTextures.HitBearingWide;
            if (Clear(edge, picture.Width) is not { } free) continue;
            gui.DrawTexture(new Rect(free.X - picture.Width / 2f, free.Y - picture.Height / 2f, picture.Width, picture.Height), picture);
        }
    }

    // Notes the craft's place and health; a fall in health since the last frame is a hit: a flash and a tick.
    private Seen Track(SceneObject craft, Vector2 at, float size, bool inView, bool fresh)
    {
        var health = HealthOf(craft);
        var seen = _seen.TryGetValue(craft, out var before)
            ? before with { At = at, Size = size, InView = inView, Health = health }
            : new Seen(health, 0f, at, size, inView, 0);
        if (fresh && health < before.Health && _seen.ContainsKey(craft))
        {
            seen.FlashUntil = Clock.Time + FlashTime;
            if (Clock.Time - _lastTick >= TickEvery)
            {
                _lastTick = Clock.Time;
                sound?.PlayOneShot(Sounds.TargetHit, 0.5f);
            }
        }
        if (fresh) seen.Frame = Clock.FrameCount;
        _seen[craft] = seen;
        return seen;
    }

    // Crafts not seen this frame are gone: those that were in view leave a burst and a chime.
    private void Forget()
    {
        _gone.Clear();
        foreach (var (craft, seen) in _seen)
        {
            if (seen.Frame == Clock.FrameCount) continue;
            _gone.Add(craft);
            if (!seen.InView) continue;
            _bursts.Add(new Burst(seen.At, seen.Size, Clock.Time));
            sound?.PlayOneShot(Sounds.KillConfirmed);
        }
        foreach (var craft in _gone) _seen.Remove(craft);
        // Bursts are added as they happen, so the oldest are first.
        while (_bursts.Count > 0 && Clock.Time - _bursts[0].Born > BurstTime) _bursts.RemoveAt(0);
    }

    /// <summary>What is left of a craft's health, 0 to 1; null for a craft that keeps none (the gunships).</summary>
    public static float? HealthOf(SceneObject craft)
    {
        if (craft.GetComponent<BeamFighter>() is { } fighter) return Math.Clamp(fighter.health / fighter.FullHealth, 0f, 1f);
        if (craft.Parent?.GetComponent<health>() is { } counter) return Math.Clamp(counter.healthcount / (float)health.Full, 0f, 1f);
        return null;
    }

    // About the craft's size on the screen, within bounds: a far craft still gets a mark that can be found.
    private float MarkSize(Camera camera, SceneObject craft, float depth)
    {
        if (depth <= 0f || craft.GetComponent<SphereCollider>() is not { } hull) return SmallestMark;
        var pixels = hull.Radius * Screen.Height / (2f * MathF.Tan(camera.FieldOfView * MathF.PI / 360f) * depth);
        return Math.Clamp(pixels * 2.4f, SmallestMark, LargestMark);
    }

    private void DrawMark(Gui gui, Seen seen, Texture mark)
    {
        // The mark with its health bar beneath: a craft behind a panel shows none.
        var whole = HudPanels.Square(seen.At, MathF.Max(seen.Size, 36f));
        if (panels?.CoversLooked(whole with { Height = whole.Height + BarHeight + 6f }) == true) return;
        if (Clock.Time < seen.FlashUntil) Draw(gui, seen.At, seen.Size * 0.6f, HudTextures.HitFlash);
        Draw(gui, seen.At, seen.Size, mark);
        if (seen.Health is not { } health) return;
        var width = MathF.Max(seen.Size, 36f);
        var left = seen.At.X - width / 2f;
        var top = seen.At.Y + seen.Size / 2f + 4f;
        gui.DrawTexture(new Rect(left - 1f, top - 1f, width + 2f, BarHeight + 2f), HudTextures.BarBack);
        gui.DrawTexture(new Rect(left, top, width * health, BarHeight), health > 1f / 3f ? HudTextures.BarHigh : HudTextures.BarLow);
    }

    private void DrawBursts(Gui gui)
    {
        foreach (var b in _bursts)
        {
            var grown = 1f + 2f * (float)(Clock.Time - b.Born) / BurstTime;
            if (panels?.CoversLooked(HudPanels.Square(b.At, b.Size * grown)) == true) continue;
            Draw(gui, b.At, b.Size * grown, HudTextures.KillBurst);
        }
    }

    private void DrawSight(Gui gui, Camera camera, Transform beam)
    {
        var p = camera.WorldToScreenPoint(beam.Position + beam.Forward * laser.Range);
        if (p.Z <= 0f) return;
        var sight = HudTextures.LaserSight;
        var at = new Vector2(p.X, Screen.Height - p.Y);
        if (panels?.CoversLooked(HudPanels.Square(at, sight.Width)) == true) return;
        Draw(gui, at, sight.Width, sight);
    }

    // Where the screen's edge, a little inside, meets the line from the centre toward the craft (top-down).
    // Two craft at about the same distance would swap the edge mark from frame to frame: the one pointed at
    // stays until another is clearly nearer.
    private SceneObject? KeepPointing(SceneObject? nearest, float nearestDistance, Vector3 from)
    {
        if (nearest is not null && _pointedAt is { IsAlive: true } kept && kept != nearest && _found.Contains(kept)
            && _seen.TryGetValue(kept, out var seen) && !seen.InView
            && Vector3.Distance(kept.Transform.Position, from) < nearestDistance * 1.2f)
            nearest = kept;
        return _pointedAt = nearest;
    }

    private Vector2 EdgePoint(Transform eye, Vector3 at, float inset)
    {
        var to = at - eye.Position;
        var way = new Vector2(Vector3.Dot(to, eye.Right), -Vector3.Dot(to, eye.Up));
        // A craft almost straight behind: its sideways wobble would fling the mark from edge to edge, so it
        // shows at the bottom, the way to turn round.
        if (Vector3.Dot(to, eye.Forward) < 0f && way.Length() < 0.35f * to.Length()) way = Vector2.UnitY;
        if (way.LengthSquared() < 1e-6f) way = Vector2.UnitY;
        var half = new Vector2(Screen.Width / 2f - inset, Screen.Height / 2f - inset);
        var reach = MathF.Min(half.X / MathF.Max(MathF.Abs(way.X), 1e-6f), half.Y / MathF.Max(MathF.Abs(way.Y), 1e-6f));
        return new Vector2(Screen.Width / 2f, Screen.Height / 2f) + way * reach;
    }

    // An edge mark where it lies clear of the panels, moved toward the middle as far as it must.
    private Vector2? Clear(Vector2 at, float size) => panels is null ? at : panels.Clear(at, size, Screen);

    private static void Draw(Gui gui, Vector2 centre, float size, Texture picture) => ScreenKit.Mark(gui, centre, size, picture);
}
