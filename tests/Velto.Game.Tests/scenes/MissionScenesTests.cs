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

        Assert.Single(limits);
        ship.Transform.Position = new System.Numerics.Vector3(0f, 0f, 2500f);
        f.Step();
        Assert.Equal(MissionHud.WarningText, Assert.Single(limits).warningtext!.GetComponent<Velto.Engine.UI.Text>()!.Value);
        Assert.True(limits[0].warningtext!.ActiveSelf);
    }
}
