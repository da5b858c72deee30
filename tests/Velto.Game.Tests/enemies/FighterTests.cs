/*
 * Checks how hostile ships choose an opponent, approach it, fire their beams and wear down, frame
 * by frame in a Battlefield scene. Tests place ships from FleetTemplates, step the scene, then
 * read the ship's position, its LineRenderer beam, a wear timer or the player's health bar. Frame
 * counts matter: a fighter spends its first step finding an opponent and acts from the second,
 * while a commander already fires in its first. Some tests call destroy directly instead, to wear
 * a ship down without a beam.
 */
using System.Numerics;
using Velto.Engine.Render;
using Velto.Engine.Scene;
using Velto.Game.campaign;
using Velto.Game.enemies;
using Velto.Game.templates;

namespace Velto.Game.Tests.enemies;

public sealed class FighterTests : IDisposable
{
    /// <summary>
    /// The length of one step, from which the expected travel and wear are worked out.
    /// </summary>
    private const float Frame = 1f / 60f;
    private readonly Battlefield _b = new();

    public void Dispose() => _b.Dispose();

    /// <summary>
    /// With its enemy component disabled the ship neither moves nor fires, yet it can still be hit,
    /// and destroy and timer still work on it.
    /// </summary>
    private static SceneObject Still(SceneObject fighter)
    {
        fighter.GetComponent<enemy>()!.Enabled = false;
        return fighter;
    }

    /// <summary>
    /// The two ranges meet at 500: at 499 the fighter only fires, at 500 it approaches and fires in
    /// the same frame, at 600 it only approaches.
    /// </summary>
    [Theory]
    [InlineData(499f, false, true)]
    [InlineData(500f, true, true)]
    [InlineData(600f, true, false)]
    public void Fighter_ApproachesFrom500On_AndFiresWithin500(float distance, bool approaches, bool fires)
    {
        _b.Open();
        var fighter = _b.Place(FleetTemplates.Fighter(_b.Explosion), Vector3.Zero);
        var target = _b.Scene.Create("target", position: new Vector3(0, 0, distance), tag: "friend");
        target.AddComponent<Engine.Physics.SphereCollider>(c => c.Radius = 3f);
        // This step only picks the opponent. At 600 the fighter has moved just one frame's travel
        // after both steps, so the second is the one measured.
        _b.Step();
        var e = fighter.GetComponent<enemy>()!;
        Assert.Same(target, e.opponent);
        _b.Step();
        var beam = fighter.GetComponent<LineRenderer>()!;
        Assert.Equal(fires, beam.IsVisible);
        // The beam starts where the fighter fired from: after its approach, before its drift.
        if (fires) Assert.Equal(approaches ? e.speed * Frame : 0f, beam.Start.Z, 3);
        // The beam stops at the near side of the target's sphere of radius 3, not at its centre:
        // for a distance of 499 it must end between 495 and 497.
        if (fires) Assert.InRange(beam.End.Z, distance - 4f, distance - 2f);
        else Assert.Equal(e.speed * Frame, fighter.Transform.Position.Z, 3);
    }

    [Theory]
    [InlineData("fighter")]
    [InlineData("commander")]
    [InlineData("carrier")]
    [InlineData("gunship")]
    public void HostileShip_WithNobodyToFight_StaysIdle_UntilAnAllyAppears(string kind)
    {
        _b.Open();
        var ship = _b.Place(Template(kind), new Vector3(5, 6, 7));
        var facing = ship.Transform.Rotation;
        _b.Step(30);
        Assert.Equal(new Vector3(5, 6, 7), ship.Transform.Position);
        Assert.Equal(facing, ship.Transform.Rotation);
        // A ship that has no LineRenderer counts as one with no visible beam.
        Assert.False(ship.GetComponent<LineRenderer>()?.IsVisible ?? false);
        // The ally stands about 2000 away, far beyond the fighter's range of 500, so an opponent
        // is chosen whether or not it can be reached yet.
        var ally = _b.Place(FleetTemplates.Fighter(_b.Explosion, "friend"), new Vector3(0, 0, 2000));
        _b.Step();
        // Each kind keeps its opponent in a different component type, so the lookup has to follow
        // the kind.
        var opponent = kind switch
        {
            "fighter" => ship.GetComponent<enemy>()!.opponent,
            "commander" => ship.GetComponent<enemy1>()!.opponent,
            "carrier" => ship.GetComponent<enemyemp>()!.opponent,
            _ => ship.GetComponent<enemynonmoving>()!.opponent,
        };
        // A commander tagged "enemy3" hunts only the player's ship, which this scene lacks.
        Assert.Same(kind == "commander" ? null : ally, opponent);
    }

    /// <summary>
    /// Any name other than the first three gives the armoured gunship.
    /// </summary>
    private SceneObject Template(string kind) => kind switch
    {
        "fighter" => FleetTemplates.Fighter(_b.Explosion),
        "commander" => FleetTemplates.Commander(_b.Explosion),
        "carrier" => FleetTemplates.EmpCarrier(),
        _ => FleetTemplates.Gunship(armoured: true),
    };

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void EachBeamRestingOnAFighter_WearsItOnceAFrame(int beams)
    {
        _b.Open();
        // The target is held still so that it neither drifts nor shoots back while its wear is
        // measured.
        var target = Still(_b.Place(FleetTemplates.Fighter(_b.Explosion, "friend"), Vector3.Zero));
        // The attackers stand on opposite sides, each 100 away and so well within firing range,
        // and neither blocks the other's beam.
        for (var i = 0; i < beams; i++) _b.Place(FleetTemplates.Fighter(_b.Explosion), new Vector3(i == 0 ? -100 : 100, 0, 0));
        // One step to find the opponent leaves ten frames of wear: 10/60, about 0.167 s, for one
        // beam and 0.333 s for two.
        _b.Step(11);
        Assert.Equal(beams * 10 * Frame, target.GetComponent<enemy>()!.timer, 4);
    }

    [Theory]
    [InlineData("menu", false)]
    [InlineData("intro", false)]
    [InlineData("level3", true)]
    public void WornDownFighter_Explodes_SilentlyInTheMenuAndStoryScenes(string sceneName, bool audible)
    {
        _b.Open(sceneName);
        var fighter = Still(_b.Place(FleetTemplates.Fighter(_b.Explosion), new Vector3(0, 0, 50)));
        var e = fighter.GetComponent<enemy>()!;
        var sound = e.explosionaudio!;
        var frames = 0;
        // The explosion is tested first, so frames stops at the number of destroy calls made. If
        // none appears, the count ends at 401 and fails the range below.
        while (!_b.Scene.Objects.Any(o => o.Name == "explosion") && frames++ < 400)
        {
            e.destroy(null);
            _b.Step();
        }
        // Each call adds one frame of wear, so about 300 calls make five seconds; one either way
        // allows for rounding in the summed float.
        Assert.InRange(frames, 299, 301);
        // Exploding sets the timer back to zero.
        Assert.Equal(0f, e.timer);
        Assert.Equal(audible, sound.ActiveSelf);
    }

    [Theory]
    [InlineData("fighter", true, enemy.PlayerDamage)]
    [InlineData("fighter", false, 0f)]
    [InlineData("commander", false, enemy1.PlayerDamage)]
    [InlineData("gunship", false, enemynonmoving.PlayerDamage)]
    public void BeamOnThePlayer_BurnsTheHealthBarEveryFrame_TheFightersOnlyWhileItIsShown(string kind, bool barShown, float perFrame)
    {
        _b.Open();
        _b.AddCanvas();
        _b.PlayerShip(new Vector3(0, 0, 100));
        _b.Place(Template(kind), Vector3.Zero);
        _b.Step();
        var bar = _b.Health;
        // Read after the first step, because a commander's beam already costs health in that step
        // and only the next five should count.
        var before = bar.health;
        // Hiding the bar must spare the player from a fighter's beam, but the bar's health can
        // still be read while it is inactive.
        bar.Object.SetActive(barShown);
        _b.Step(5);
        Assert.Equal(before - 5 * perFrame, bar.health, 3);
    }

    /// <summary>
    /// The limit itself is inside the range: 250 fires, 260 does not.
    /// </summary>
    [Theory]
    [InlineData(260f, false)]
    [InlineData(250f, true)]
    public void Commander_FiresOnlyWithin250(float distance, bool fires)
    {
        _b.Open();
        _b.AddCanvas();
        _b.PlayerShip(new Vector3(0, 0, distance));
        var commander = _b.Place(FleetTemplates.Commander(_b.Explosion), Vector3.Zero);
        _b.Step();
        var beam = commander.GetComponent<LineRenderer>()!;
        Assert.Equal(fires, beam.IsVisible);
        // Either way it approached; when firing, the beam starts where it fired from, before its drift.
        Assert.True((fires ? beam.Start : commander.Transform.Position).Z > 0f);
        // Health must drop exactly when the beam shows, so a visible beam that does no harm fails
        // too.
        Assert.Equal(fires, _b.Health.health < 100f);
    }

    [Fact]
    public void Commander_LogsTheTagItsBeamRestsOn_OnceNotEveryFrame()
    {
        _b.Open();
        _b.AddCanvas();
        _b.PlayerShip(new Vector3(0, 0, 100));
        _b.Place(FleetTemplates.Commander(_b.Explosion), Vector3.Zero);
        // A second of steady beam: logging on each frame would leave dozens of "Player" entries
        // instead of the single one expected.
        _b.Step(60);
        // Shows that the beam did reach the player, so the single log entry is not down to a miss.
        Assert.True(_b.Health.health < 100f);
        Assert.Single(_b.T.Game.Log.Recent, e => e.Text == "Player");
    }

    [Fact]
    public void Gunship_WornFiveTimes_LivesNineTimesInTenEachTime_AndTellsTheWarManagerEveryTime()
    {
        _b.Open();
        var war = _b.Scene.Create(warmanager.ObjectName).AddComponent<warmanager>();
        _b.Scene.Create("ally", tag: "friend");
        // Sixty ships make the survival rate measurable: about 35.4 should live, with a deviation
        // of sqrt(60 × 0.59 × 0.41) ≈ 3.8, which gives the bounds 24 and 47.
        var gunships = Enumerable.Range(0, 60)
            .Select(i => _b.Place(FleetTemplates.Gunship(armoured: false), new Vector3(i * 20, 0, 0)).GetComponent<enemynonmoving>()!)
            .ToList();
        _b.Step();
        // A baseline, so that entries added before the wearing starts are not counted.
        var passes = war.allylist.Count;
        var wears = 0;
        // A wear is complete when repeated destroy calls bring the timer back to zero. The fatal
        // one is counted too, since wears goes up before IsAlive is checked again. No frame is
        // stepped here, so new ally entries come from the destroy calls alone.
        foreach (var g in gunships)
            for (var wear = 0; wear < 5 && g.IsAlive; wear++, wears++)
                do g.destroy(null); while (g.timer != 0f);
        // One friend in the scene: every pass adds one entry to the ally list.
        Assert.Equal(wears, war.allylist.Count - passes);
        // (9/10)^5 ≈ 0.59 of 60, give or take three deviations.
        Assert.InRange(gunships.Count(g => g.IsAlive), 24, 47);
    }
}
