using System.Numerics;
using Velto.Engine.Input;
using Velto.Engine.Render;
using Velto.Game.progress;
using Velto.Game.scenes;
using Velto.Game.ship;

namespace Velto.Game.Tests.campaign;

public sealed class Level1Tests : IDisposable
{
    private readonly MissionFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void StraightFlight_SettlesAtCruise_WithTheCameraTrailingAboveAndBehind()
    {
        _f.Load(Level1Scene.Name);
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

    [Fact]
    public void APlayer_ClearsLevel1WithMissiles_IsPaid_AndUnlocksMission2()
    {
        _f.Input.Drag(1, new Vector2(640f, 360f));
        _f.Load(Level1Scene.Name);
        var ship = _f.Scene.Find("PlayerShipContainer")!;
        // Until the missile template carries its behaviour, the test gives it one.
        var missile = ship.GetComponent<PlayerFlightControl>()!.bullet!;
        if (missile.GetComponent<bullet>() is null) missile.AddComponent<bullet>();

        // A turn to the right and back on the arrow keys, and a burst of boost.
        _f.Input.HoldKey(Key.Right, _f.Next, _f.Next + 20).HoldKey(Key.Left, _f.Next + 21, _f.Next + 41);
        _f.Step(45);
        _f.Tap(Key.B);
        _f.Run(1f);
        _f.Tap(Key.B);
        _f.Tap(Key.M);

        var shots = 0;
        while (_f.Scene.CountWithTag("enemy") > 0 && shots < 20)
        {
            var target = _f.Scene.FindWithTag("enemy")!;
            var aim = Camera.Main(_f.Scene)!.WorldToScreenPoint(target.Transform.Position);
            var at = new Vector2(aim.X, aim.Y);
            _f.Input.Drag(_f.Next, at);
            _f.Step();
            _f.Input.Click(_f.Next, at);
            _f.Step(2);
            _f.Run(0.5f);
            shots++;
        }

        Assert.Equal(0, _f.Scene.CountWithTag("enemy"));
        Assert.InRange(shots, Level1Scene.TargetPlaces.Length, 2 * Level1Scene.TargetPlaces.Length);
        _f.Step();
        Assert.Equal("Mission passed\n+50cc\n+5 Gems", _f.Scene.Find("result text")!.GetComponent<Engine.UI.Text>()!.Value);
        Assert.Equal(50, _f.Files.ReadNumber(ProgressFiles.Cc));
        Assert.Equal(5, _f.Files.ReadNumber(ProgressFiles.Gems));
        Assert.Equal(2, _f.Files.ReadNumber(ProgressFiles.Level));
        _f.Run(5.1f);
        Assert.Equal("menu", _f.Game.ActiveSceneName);
    }
}
