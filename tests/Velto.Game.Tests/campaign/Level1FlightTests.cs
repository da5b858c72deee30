using System.Numerics;
using Velto.Game.scenes;
using Velto.Game.ship;

namespace Velto.Game.Tests.campaign;

public sealed class Level1FlightTests : IDisposable
{
    private readonly MissionFixture _f = new(campaign: true);

    public void Dispose() => _f.Dispose();

    [Fact]
    public void StraightFlight_SettlesAtCruise_WithTheCameraTrailingAboveAndBehind()
    {
        _f.Load("level1");
        _f.Run(10f);
        var ship = _f.Scene.Find("PlayerShipContainer")!;
        var flight = ship.GetComponent<PlayerFlightControl>()!;
        var body = ship.GetComponent<Engine.Physics.Rigidbody>()!;
        var camera = _f.Scene.Find("Main Camera")!.Transform;

        Assert.InRange(body.Velocity.Length(), 20f * 0.98f, 20f * 1.02f);
        Assert.True(Vector3.Dot(Vector3.Normalize(body.Velocity), ship.Transform.Forward) > 0.9999f);
        // The camera closes a share of follow_tightness × step on its goal each step while the ship moves
        // speed × step, so it settles speed / follow_tightness behind the goal: 3 + 20 / 5 = 7 behind the ship.
        var offset = ship.Transform.InverseTransformPoint(camera.Position);
        Assert.Equal(0f, offset.X, 0.1f);
        Assert.Equal(3f, offset.Y, 0.1f);
        Assert.Equal(-7f, offset.Z, 0.1f);
    }
}
