/*
 * Plays mission one through the public controls and checks flight, the play-area limit and a whole
 * winning run. The first two tests share a fixture with the campaign's scenes and load its level1.
 * The last one scripts keys and pointer by frame number against a small test fleet, then reads the
 * reward from the progress files. Input must be scheduled before the frame that is to see it is
 * stepped.
 */
using System.Numerics;
using Velto.Engine.Input;
using Velto.Engine.Render;
using Velto.Game.progress;
using Velto.Game.scenes;
using Velto.Game.ship;

namespace Velto.Game.Tests.campaign;

public sealed class Level1Tests : IDisposable
{
    private readonly MissionFixture _f = new(campaign: true);

    public void Dispose() => _f.Dispose();

    [Fact]
    public void StraightFlight_SettlesAtCruise_WithTheCameraTrailingAboveAndBehind()
    {
        _f.Load("level1");
        // Ten seconds let speed and camera settle; sooner, the camera would still be closing on
        // its goal.
        _f.Run(10f);
        var ship = _f.Scene.Find("PlayerShipContainer")!;
        var flight = ship.GetComponent<PlayerFlightControl>()!;
        var body = ship.GetComponent<Engine.Physics.Rigidbody>()!;
        var camera = _f.Scene.Find("Main Camera")!.Transform;

        Assert.InRange(body.Velocity.Length(), 20f * 0.98f, 20f * 1.02f);
        Assert.True(Vector3.Dot(Vector3.Normalize(body.Velocity), ship.Transform.Forward) > 0.9999f);
        // The camera closes a share of follow_tightness × step on its goal each step while the ship moves
        // speed × step, so it settles speed / follow_tightness behind the goal: 20 / 5 = 4 behind it.
        var offset = ship.Transform.InverseTransformPoint(camera.Position);
        Assert.Equal(0f, offset.X, 0.1f);
        Assert.Equal(MissionScreen.ChaseElevation, offset.Y, 0.1f);
        // Forward is positive Z in the ship's own space, so a camera behind it has a negative Z.
        Assert.Equal(-(MissionScreen.ChaseDistance + 4f), offset.Z, 0.1f);
    }

    [Fact]
    public void LeavingThePlayArea_PutsTheShipBackOnce_AndShowsTheScreensWarning()
    {
        _f.Load("level1");
        var ship = _f.Scene.Find("PlayerShipContainer")!;
        var limit = Assert.Single(ship.Components.OfType<Game.campaign.restriction>());
        var warning = limit.warningtext!;
        Assert.Equal(MissionHud.WarningText, warning.GetComponent<Engine.UI.Text>()!.Value);
        // One unit past level1's limit of 2000.
        ship.Transform.Position = new Vector3(0f, 0f, 2001f);
        _f.Step();
        Assert.True(ship.Transform.Position.Length() <= 5f);
        Assert.True(warning.ActiveSelf);
    }

    [Fact]
    public void APlayer_ClearsLevel1WithMissiles_IsPaid_AndUnlocksMission2()
    {
        // The shared fixture already holds the campaign's level1; this one leaves the name free
        // for LoadMission.
        using var f = new MissionFixture();
        f.Input.Drag(1, new Vector2(640f, 360f));
        f.LoadMission("level1", timeLimit: 180f, empCharges: 3, fleet: MissionTestScene.AddFleet);
        var ship = f.Scene.Find("PlayerShipContainer")!;
        // The missile's own behaviour comes with the weapons; the test gives the template one.
        ship.GetComponent<PlayerFlightControl>()!.bullet!.AddComponent<bullet>();

        // A turn to the right and back on the arrow keys, and a burst of boost.
        f.Input.HoldKey(Key.Right, f.Next, f.Next + 20).HoldKey(Key.Left, f.Next + 21, f.Next + 41);
        f.Step(45);
        f.Tap(Key.B);
        f.Run(1f);
        f.Tap(Key.B);
        f.Tap(Key.M);

        var shots = 0;
        // The cap of 20 shots ends the loop when missiles keep missing, so the test fails on its
        // assertions instead of hanging.
        while (f.Scene.CountWithTag("enemy") > 0 && shots < 20)
        {
            var target = f.Scene.FindWithTag("enemy")!;
            // The target's place in the world becomes a screen point. The pointer rests there for
            // a frame before the click, and the half second afterwards gives the missile time to
            // arrive before the next target is chosen.
            var aim = Camera.Main(f.Scene)!.WorldToScreenPoint(target.Transform.Position);
            var at = new Vector2(aim.X, aim.Y);
            f.Input.Drag(f.Next, at);
            f.Step();
            f.Input.Click(f.Next, at);
            f.Step(2);
            f.Run(0.5f);
            shots++;
        }

        Assert.Equal(0, f.Scene.CountWithTag("enemy"));
        // At least one shot for each target, and at most two.
        Assert.InRange(shots, MissionTestScene.TargetPlaces.Length, 2 * MissionTestScene.TargetPlaces.Length);
        f.Step();
        Assert.Equal("Mission passed\n+50cc\n+5 Gems", f.Scene.Find("result text")!.GetComponent<Engine.UI.Text>()!.Value);
        Assert.Equal(50, f.Files.ReadNumber(ProgressFiles.Cc));
        Assert.Equal(5, f.Files.ReadNumber(ProgressFiles.Gems));
        Assert.Equal(2, f.Files.ReadNumber(ProgressFiles.Level));
        // The win screen gives way to the menu after 5 s, so 5.1 s is just past it.
        f.Run(5.1f);
        Assert.Equal("menu", f.Game.ActiveSceneName);
    }
}
