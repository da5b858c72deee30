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

    // Keeps craft at places behind the ship (in its own frame), each place swapping with the next every frame.
    private sealed class Wobble : Engine.Scene.Behaviour
    {
        public Engine.Scene.SceneObject? ship;
        public List<(Engine.Scene.SceneObject Craft, Vector3 Even, Vector3 Odd)> craft = new();

        protected override void OnLateFrame()
        {
            if (ship is not { IsAlive: true } s) return;
            foreach (var (c, even, odd) in craft)
                c.Transform.Position = s.Transform.TransformPoint(Clock.FrameCount % 2 == 0 ? even : odd);
        }
    }

    [Theory]
    // Two craft behind, left and right, taking turns at being a unit nearer.
    [InlineData(-250f, 0f, 250f, 1f)]
    // One craft straight behind, wobbling a little from side to side.
    [InlineData(-2f, 2f, float.NaN, 0f)]
    public void TheEdgeMark_StaysPut_WhenTheNearestBehindWobbles(float x1, float x2, float other, float step)
    {
        using var f = new MissionFixture();
        var m = f.LoadMission("level1", fleet: s => { });
        var wobble = f.Scene.Create("wobble").AddComponent<Wobble>(w => w.ship = m.Ship);
        var a = f.Scene.Create("a", tag: "enemy");
        if (float.IsNaN(other))
            wobble.craft.Add((a, new Vector3(x1, 0f, -400f), new Vector3(x2, 0f, -400f)));
        else
        {
            var b = f.Scene.Create("b", tag: "enemy");
            wobble.craft.Add((a, new Vector3(x1, 0f, -300f), new Vector3(x1, 0f, -300f - 2 * step)));
            wobble.craft.Add((b, new Vector3(other, 0f, -300f - 2 * step), new Vector3(other, 0f, -300f)));
        }
        f.Step(3);
        var places = new HashSet<(int, int)>();
        for (var i = 0; i < 12; i++)
        {
            f.Step();
            var mark = Assert.Single(Marks(f));
            places.Add(((int)MathF.Round(mark.Rect.X / 20f), (int)MathF.Round(mark.Rect.Y / 20f)));
        }
        Assert.Single(places);
    }
}
