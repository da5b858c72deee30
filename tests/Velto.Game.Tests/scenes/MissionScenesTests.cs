/*
 * Checks two things in the first mission's scene: the warning when the ship leaves the battle
 * area, and where the laser's line appears on the screen.
 */
using Velto.Game.campaign;
using Velto.Game.scenes;
using Velto.Game.Tests.campaign;

namespace Velto.Game.Tests.scenes;

public sealed class MissionScenesTests
{
    [Fact]
    public void ThePlayersShip_LeavingTheBattleArea_ShowsOneWarning()
    {
        using var f = new MissionFixture(campaign: true);
        f.Load("level1");
        var ship = f.Scene.Find("PlayerShipContainer")!;
        var limits = new List<restriction>();
        ship.GetComponents(limits);

        // Each restriction has a warning text of its own, so a second component could show a
        // second warning.
        Assert.Single(limits);
        ship.Transform.Position = new System.Numerics.Vector3(0f, 0f, 2500f);
        f.Step();
        Assert.Equal(MissionHud.WarningText, Assert.Single(limits).warningtext!.GetComponent<Velto.Engine.UI.Text>()!.Value);
        Assert.True(limits[0].warningtext!.ActiveSelf);
    }

    [Fact]
    public void TheLasersLineAhead_ShowsBelowTheHealthBar_OnceTheChaseCameraSettles()
    {
        using var f = new MissionFixture(campaign: true);
        f.Load("level1");
        f.Run(5f);
        var ship = f.Scene.Find("PlayerShipContainer")!.Transform;
        var camera = Velto.Engine.Render.Camera.Main(f.Scene)!;
        var bar = f.Scene.FindFirst<Velto.Game.ship.Healthbar>()!.Object.GetComponent<Velto.Engine.UI.RectTransform>()!.Rect;

        var ahead = camera.WorldToScreenPoint(ship.Position + ship.Forward * 500f);

        // A point behind the camera has no meaningful place on the screen, so depth is checked
        // first.
        Assert.True(ahead.Z > 0f);
        // Screen Y grows upward: at a height of 720 the point must lie between 360 and the bar's
        // lower edge.
        Assert.InRange(ahead.Y, f.Game.Screen.Height / 2f, bar.Y);
    }
}
