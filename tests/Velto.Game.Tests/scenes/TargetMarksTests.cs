using System.Numerics;
using Velto.Engine.Input;
using Velto.Engine.UI;
using Velto.Game.assets;
using Velto.Game.templates;
using Velto.Game.Tests.campaign;

namespace Velto.Game.Tests.scenes;

public sealed class TargetMarksTests
{
    [Fact]
    public void EnemiesAhead_AreMarked_BrightOnlyWithinTheLasersReach_NotBehindNorWhilePaused()
    {
        using var f = new MissionFixture();
        var explosion = ExplosionTemplate.Create();
        f.LoadMission("level1", fleet: s =>
        {
            foreach (var z in new[] { 300f, 900f, -300f })
                s.Instantiate(FleetTemplates.Fighter(explosion), new Vector3(0f, 0f, z), Quaternion.Identity);
        });
        f.Step();

        var marks = Marks(f);
        Assert.Equal(2, marks.Count);
        Assert.Single(marks, c => c.Texture == HudTextures.TargetInReach);
        Assert.Single(marks, c => c.Texture == HudTextures.TargetMark);
        // Both lie straight ahead: marked round the middle of the screen.
        Assert.All(marks, c => Assert.InRange(c.Rect.X + c.Rect.Width / 2f, 600f, 680f));

        f.Tap(Key.Escape);
        Assert.Empty(Marks(f));
    }

    [Fact]
    public void WithNoEnemyInView_OneMarkOnTheEdge_ShowsWhichWayTheNearestIs()
    {
        using var f = new MissionFixture();
        var explosion = ExplosionTemplate.Create();
        f.LoadMission("level1", fleet: s =>
        {
            s.Instantiate(FleetTemplates.Fighter(explosion), new Vector3(-300f, 0f, -300f), Quaternion.Identity);
            s.Instantiate(FleetTemplates.Fighter(explosion), new Vector3(900f, 0f, -900f), Quaternion.Identity);
        });
        f.Step();

        var mark = Assert.Single(Marks(f));
        Assert.Equal(HudTextures.TargetMark, mark.Texture);
        Assert.Equal(40f, mark.Rect.X + mark.Rect.Width / 2f, 1);
    }

    private static List<GuiCommand> Marks(MissionFixture f) =>
        f.Game.Gui.Commands.Where(c => c.Kind == GuiCommandKind.Texture && HudTextures.IsTargetMark(c.Texture)).ToList();
}
