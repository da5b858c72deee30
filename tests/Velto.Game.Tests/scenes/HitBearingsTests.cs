/*
 * Lets a fighter behind the ship hit it, then reads the drawn GUI commands to see the red bearing
 * bar appear at the bottom edge and later vanish. The beam's width is read from the shooter's
 * LineRenderer while the hit is fresh.
 */
using System.Numerics;
using Velto.Engine.Render;
using Velto.Game.assets;
using Velto.Game.enemies;
using Velto.Game.templates;
using Velto.Game.Tests.campaign;

namespace Velto.Game.Tests.scenes;

public sealed class HitBearingsTests : IDisposable
{
    private readonly MissionFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void AHitFromBehind_ShowsARedBarOnTheBottomEdge_AndTheBeamOnTheShipReadsWide_ThenTheBarFades()
    {
        var m = _f.LoadMission("level2", fleet: s =>
            s.Instantiate(FleetTemplates.Fighter(ExplosionTemplate.Create(), "enemy2"), new Vector3(0f, 0f, -200f), Quaternion.Identity));
        var shooter = _f.Scene.FindFirst<enemy>()!;
        // Stops at the first loss of health, or after 600 frames, so a fighter that never hits
        // fails the assertion below instead of hanging the test.
        var frames = 0;
        while (m.Health.health >= 100f && frames++ < 600) _f.Step();
        _f.Step();

        Assert.True(m.Health.health < 100f, "the fighter behind hit the ship");
        var bar = Assert.Single(_f.Game.Gui.Commands, c => c.Texture == HudTextures.HitBearingWide);
        // Toward the bottom edge, in from it only as far as the start banner there needs.
        var screen = _f.Game.Screen;
        // GUI commands measure Y from the top, so on a screen 720 high the bar's centre must lie
        // between 540 and 720.
        Assert.InRange(bar.Rect.Center.Y, screen.Height * 0.75f, screen.Height);
        Assert.InRange(bar.Rect.Center.X, screen.Width / 2f - 60f, screen.Width / 2f + 60f);
        Assert.Equal(Fighter.BeamOnPlayerWidth, shooter.GetComponent<LineRenderer>()!.Width);

        // With the shooter gone no new hit can renew the bar, and 1.5 s is enough for it to fade.
        shooter.Object.Parent!.Destroy();
        _f.Run(1.5f);
        Assert.DoesNotContain(_f.Game.Gui.Commands, c => c.Texture == HudTextures.HitBearingWide || c.Texture == HudTextures.HitBearingTall);
    }
}
