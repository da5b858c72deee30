using Velto.Engine.Scene;
using Velto.Game.multiplayer;
using Velto.Online.Protocol;

namespace Velto.Game.Tests.multiplayer;

/// <summary>The object variant of the effect sync, on a ship of a match of three real games on the real server.</summary>
public sealed class laserrpcTests : IDisposable
{
    private readonly MatchHarness _net = new();

    public void Dispose() => _net.Dispose();

    // Each game's copy of player 2's ship gets the component, with a laser that starts off and thrusters that start on.
    private static laserrpc Fit(PlayerGame g)
    {
        var ship = g.ShipOf(2)!.Object;
        var laser = g.Scene.Create("plain laser", ship);
        laser.SetActive(false);
        var thrusters = g.Scene.Create("plain thrusters", ship);
        return ship.AddComponent<laserrpc>(r => (r.laser, r.thrusters) = (laser, thrusters));
    }

    [Fact]
    public void TheOwnersSwitches_TurnTheLaserAndThrustersOverOnEveryCopy_AndNobodyElsesDo()
    {
        var (a, b, c) = _net.QuietMatch();
        var games = new[] { a, b, c };
        var fitted = games.Select(Fit).ToArray();
        _net.StepFrames(2);

        // Another player's copy of the ship sends nothing, and a call forged by player 3 is ignored.
        fitted[0].laserlocal();
        c.ShipOf(2)!.Rpc(Laserthrustersrpc.ThrustersCall, RpcTarget.AllBuffered);
        _net.StepFrames(30);
        Assert.All(fitted, r => Assert.Equal((false, true), (r.laser!.ActiveSelf, r.thrusters!.ActiveSelf)));

        fitted[1].laserlocal();
        fitted[1].thrusterslocal();
        _net.StepUntil(() => fitted.All(r => r.laser!.ActiveSelf && !r.thrusters!.ActiveSelf), "the switches to reach every copy");
        _net.StepFrames(10);
        Assert.All(fitted, r => Assert.Equal((true, false), (r.laser!.ActiveSelf, r.thrusters!.ActiveSelf)));

        fitted[1].laserlocal();
        _net.StepUntil(() => fitted.All(r => !r.laser!.ActiveSelf), "the laser to go off on every copy");
        Assert.All(fitted, r => Assert.False(r.thrusters!.ActiveSelf));
    }
}
