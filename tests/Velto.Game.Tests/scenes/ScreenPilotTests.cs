using Velto.Game.scenes;
using Velto.Game.Tests.campaign;
using Xunit.Abstractions;
using W = Velto.Game.Tests.scenes.ScreenPilot.Weapons;

namespace Velto.Game.Tests.scenes;

public sealed class ScreenPilotTests(ITestOutputHelper output)
{
    private const int Seed = 1234;

    [Theory]
    [InlineData(1, W.Laser)]
    [InlineData(1, W.Laser | W.Missiles)]
    [InlineData(2, W.Laser | W.Missiles)]
    [InlineData(3, W.Laser | W.Missiles)]
    [InlineData(4, W.Laser | W.Missiles)]
    [InlineData(5, W.Laser | W.Missiles)]
    [InlineData(1, W.Laser | W.Missiles | W.Emp)]
    [InlineData(2, W.Laser | W.Missiles | W.Emp)]
    [InlineData(3, W.Laser | W.Missiles | W.Emp)]
    [InlineData(4, W.Laser | W.Missiles | W.Emp)]
    [InlineData(5, W.Laser | W.Missiles | W.Emp)]
    public void Measure(int number, W weapons)
    {
        var plan = Campaign.Missions[number - 1];
        using var f = new MissionFixture(Seed, campaign: true);
        f.Load(plan.SceneName);
        var flight = new ScreenPilot(f, weapons).Fly(plan.TimeLimit + 2f);
        output.WriteLine($"{plan.SceneName} [{weapons}]: {flight}");
    
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(9)]
    [InlineData(10)]
    public void MeasureIdleAndOnePress(int number)
    {
        var plan = Campaign.Missions[number - 1];
        using var f = new MissionFixture(Seed, campaign: true);
        f.Load(plan.SceneName);
        var health = f.Scene.FindFirst<Velto.Game.ship.Healthbar>()!;
        var lowest = 100f;
        for (var i = 0; i < 20 * 60 && f.Scene.Find("PlayerShipContainer") is not null; i++) { f.Step(); lowest = MathF.Min(lowest, health.health); }
        output.WriteLine($"{plan.SceneName} idle 20 s: lowest health {lowest:0}");

        using var g = new MissionFixture(Seed, campaign: true);
        g.Load(plan.SceneName);
        var start = g.Scene.CountWithTag("enemy") + g.Scene.CountWithTag("enemy2") + g.Scene.CountWithTag("enemy3");
        var frame = 0;
        while (frame++ < 60 * 60 && !g.Game.Gui.Commands.Any(c => c.Texture == Velto.Game.assets.HudTextures.TargetInReach)) g.Step();
        g.Step(Math.Max(0, 7 * 60 - frame) + ScreenPilot.ReactionFrames);
        var before = g.Scene.CountWithTag("enemy") + g.Scene.CountWithTag("enemy2") + g.Scene.CountWithTag("enemy3");
        g.Tap(Velto.Engine.Input.Key.X);
        g.Step(150);
        var after = g.Scene.CountWithTag("enemy") + g.Scene.CountWithTag("enemy2") + g.Scene.CountWithTag("enemy3");
        var won = g.Scene.FindFirst<Velto.Game.campaign.levelmanager>() is { added: > 0 };
        output.WriteLine($"{plan.SceneName} one EMP press at {frame / 60f:0.0} s: {before - after} of {before} (of {start} at start) down, won {won}");
    }
}
