/*
 * Tests the player's laser, which wears a target down frame by frame while the beam rests on it.
 * Range opens the scene and sets up the beam with its result and tip texts; the test then places a
 * target on the +z axis and steps an exact number of frames. The outcome is read from the target,
 * the texts, the saved Cc count and the objects left in the scene. Frame counts are exact here, so
 * an added step changes what a test proves.
 */
using System.Numerics;
using Velto.Engine.Render;
using Velto.Engine.Scene;
using Velto.Engine.UI;
using Velto.Game.campaign;
using Velto.Game.enemies;
using Velto.Game.progress;
using Velto.Game.ship;
using Velto.Game.templates;

namespace Velto.Game.Tests.ship;

public sealed class LaserTests : IDisposable
{
    private readonly Battlefield _b = new();

    public void Dispose() => _b.Dispose();

    // The beam object sits at the origin and fires along +z; loading the scene ran no laser frame yet.
    private (laser Laser, Text Result, Text Tip) Range(bool withWarManager = false, string sceneName = "battle")
    {
        // Opened here and not in a constructor, since some tests depend on the scene's name.
        _b.Open(sceneName);
        var result = _b.AddCanvas();
        var tip = _b.Scene.CreateElement("tip", _b.Scene.Find("Canvas")!, Vector2.One, Vector2.Zero, new Vector2(300, 60))
            .AddText("", 20, Engine.Maths.Color.White);
        if (withWarManager) _b.Scene.Create(warmanager.ObjectName).AddComponent<warmanager>();
        var beam = _b.Scene.Create("laser");
        beam.AddComponent<LineRenderer>();
        var l = beam.AddComponent<laser>(l => { l.explosion = _b.Explosion; l.lasertip = tip; });
        return (l, result, tip);
    }

    /// <summary>
    /// The limit is exclusive: at 499 nine frames leave 1 health and the tenth kills, while at 500
    /// the health is still at its start value after nine.
    /// </summary>
    [Theory]
    [InlineData(499f, true)]
    [InlineData(500f, false)]
    public void Fighter_DiesOnTheTenthFrameUnder500_AndIsUntouchedAt500(float distance, bool dies)
    {
        Range();
        var fighter = _b.Place(FleetTemplates.Fighter(_b.Explosion), new Vector3(0, 0, distance));
        _b.Step(9);
        Assert.True(fighter.IsAlive);
        Assert.Equal(dies ? 1f : enemy.StartHealth, fighter.GetComponent<enemy>()!.health);
        _b.Step();
        Assert.Equal(!dies, fighter.IsAlive);
        Assert.Equal(dies ? 1 : 0, _b.Progress.ReadNumber(ProgressFiles.Cc));
    }

    /// <summary>
    /// The kill pays in both cases. Without a war manager the result text keeps its initial
    /// "before".
    /// </summary>
    [Theory]
    [InlineData(false, "before")]
    [InlineData(true, laser.FighterDown)]
    public void FighterKill_PaysOneCc_AndOnlyAWarManagersMissionChangesTheText(bool withWar, string expected)
    {
        var (l, result, _) = Range(withWar);
        var fighter = _b.Place(FleetTemplates.Fighter(_b.Explosion), new Vector3(0, 0, 100));
        _b.Step(10);
        Assert.False(fighter.IsAlive);
        Assert.Equal(1, _b.Progress.ReadNumber(ProgressFiles.Cc));
        Assert.Equal(expected, result.Value);
        Assert.Equal(new Vector2(640, 360), result.Object.GetComponent<RectTransform>()!.Position);
        Assert.Single(_b.Scene.Objects, o => o.Name == "explosion");
        // The explosion sound plays on, detached, after the fighter is gone.
        Assert.Single(_b.Scene.Objects, o => o.Name == "explosionaudio" && o.Parent is null && o.ActiveSelf);
        // Taken off the list, then seen again by the pass that ran before it was destroyed: one dead entry.
        if (withWar) Assert.Equal(new[] { fighter }, warmanager.In(_b.Scene)!.enemylist);
        // With the fighter gone the beam meets nothing on the next frame and is drawn to its full
        // length of 5,000,000.
        _b.Step();
        Assert.Equal(Vector3.UnitZ * 5000000f, l.lr!.End);
    }

    /// <summary>
    /// 4000 is far past the 500 that limits the laser against fighters, yet the count of 140 frames
    /// is the same.
    /// </summary>
    [Theory]
    [InlineData(30f)]
    [InlineData(4000f)]
    public void Commander_DiesOnThe140thFrameAtAnyDistance_AndPaysFive(float distance)
    {
        var (_, result, _) = Range();
        var commander = _b.Place(FleetTemplates.Commander(_b.Explosion), new Vector3(0, 0, distance));
        _b.Step(139);
        Assert.True(commander.IsAlive);
        _b.Step();
        Assert.False(commander.IsAlive);
        Assert.Equal(5, _b.Progress.ReadNumber(ProgressFiles.Cc));
        // No war manager was added here, so this text, unlike the fighter's, does not need one.
        Assert.Equal(laser.CommanderDown, result.Value);
    }

    [Fact]
    public void ArmouredTarget_ShowsTheTipWithin500_ClearsItBeyond_AndWhenTheLaserIsOff()
    {
        var (l, _, tip) = Range();
        var gunship = _b.Place(FleetTemplates.Gunship(armoured: true), new Vector3(0, 0, 400));
        _b.Step();
        Assert.Equal(laser.ArmouredTip, tip.Value);
        gunship.Transform.Position = new Vector3(0, 0, 600);
        _b.Step();
        Assert.Equal("", tip.Value);
        gunship.Transform.Position = new Vector3(0, 0, 400);
        // Thirty frames are three times what kills a fighter, which shows that the armour holds
        // and not merely that time was short.
        _b.Step(30);
        Assert.Equal(laser.ArmouredTip, tip.Value);
        Assert.True(gunship.IsAlive);
        // No frame is stepped after this, so switching the beam off must itself clear the tip.
        l.Object.SetActive(false);
        Assert.Equal("", tip.Value);
    }

    [Theory]
    [InlineData("menu", 0)]
    [InlineData("intro", 0)]
    [InlineData("level3", 1)]
    public void LaseredCommander_LeavesItsExplosionSoundBehind_OnlyWhereItPlays(string sceneName, int sounds)
    {
        Range(sceneName: sceneName);
        var commander = _b.Place(FleetTemplates.Commander(_b.Explosion), new Vector3(0, 0, 30));
        _b.Step(140);
        Assert.False(commander.IsAlive);
        Assert.Equal(sounds, _b.Scene.Objects.Count(o => o.Name == "explosionaudio"));
        // The detached sound lives about ten seconds. The extra 0.1 s carries the run past its
        // end.
        _b.T.Run(10.1f);
        Assert.DoesNotContain(_b.Scene.Objects, o => o.Name == "explosionaudio");
    }

    [Fact]
    public void Beam_NamesWhatItRestsOn_OnceEachTimeItComesToRestThere()
    {
        var (l, _, _) = Range();
        var fighter = _b.Place(FleetTemplates.Fighter(_b.Explosion), new Vector3(0, 0, 100));
        fighter.GetComponent<enemy>()!.Enabled = false;
        _b.Step(5);
        // Turning the beam away for three frames ends the first rest, so coming back counts as a
        // new one. Ten frames on the fighter thus give two log entries.
        l.Transform.LookAt(new Vector3(0, 0, -100));
        _b.Step(3);
        l.Transform.LookAt(new Vector3(0, 0, 100));
        _b.Step(5);
        Assert.Equal(2, _b.T.Game.Log.Recent.Count(e => e.Text == fighter.Name));
    }
}
