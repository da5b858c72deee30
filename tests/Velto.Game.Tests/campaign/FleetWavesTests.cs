/*
 * Checks when a mission's later waves arrive: at their set time, or early once the enemies present
 * are down. Each test builds its own plan as level2, runs frames and counts enemies by tag, where
 * fighters carry "enemy" and commanders "enemy3".
 */
using Velto.Game.campaign;
using Velto.Game.scenes;

namespace Velto.Game.Tests.campaign;

public sealed class FleetWavesTests : IDisposable
{
    private readonly MissionFixture _f = new();

    public void Dispose() => _f.Dispose();

    private MissionScene Load(params MissionWave[] waves)
    {
        MissionScene? built = null;
        var plan = new MissionPlan(2, "waves", "", TimeLimit: 300, EmpCharges: 2, Fighters: 1, Waves: waves);
        // The builder runs only when the scene loads, so built is still null until the Load call
        // below.
        _f.T.Catalog("level2", s => built = MissionScenes.Build(s, plan));
        _f.Load("level2");
        return built!;
    }

    [Fact]
    public void AHeldWave_IsNotCounted_AndArrivesAtItsTime_AheadOfThePlayer()
    {
        var m = Load(new MissionWave(At: 3, WhenLeft: 0, Fighters: 2, Distance: 1000));
        Assert.Equal(1, _f.Scene.CountWithTag("enemy"));
        _f.Run(3.1f);

        Assert.Equal(3, _f.Scene.CountWithTag("enemy"));
        var ship = m.Ship.Transform;
        // Skips the starting fighter, which is expected to be listed first.
        var arrived = _f.Scene.FindAllWithTag("enemy").Skip(1).ToList();
        // The dot product with the forward direction measures distance ahead, here 1000 give or
        // take 300.
        Assert.All(arrived, a => Assert.InRange(System.Numerics.Vector3.Dot(a.Transform.Position - ship.Position, ship.Forward), 700f, 1300f));
        Assert.Equal(FleetWaves.Incoming + "2 of 2", m.Hud.ResultText.Value);
    }

    [Fact]
    public void TheLastFighterDown_BringsTheNextWave_BeforeTheWinIsCounted()
    {
        var m = Load(new MissionWave(At: 200, WhenLeft: 0, Fighters: 1), new MissionWave(At: 200, WhenLeft: 0, Commanders: 1));
        _f.Step();
        // Round one removes the starting fighter, round two the fighter of the first wave, which
        // brings the commander.
        for (var wave = 0; wave < 2; wave++)
        {
            foreach (var fighter in _f.Scene.FindAllWithTag("enemy")) (fighter.Parent ?? fighter).Destroy();
            _f.Step(2);
            Assert.Equal(0, m.Manager.added);
        }
        Assert.Equal(1, _f.Scene.CountWithTag("enemy3"));
        foreach (var commander in _f.Scene.FindAllWithTag("enemy3")) commander.Parent!.Destroy();
        _f.Step(2);

        Assert.Equal(1, m.Manager.added);
    }
}
