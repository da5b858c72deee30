/*
 * Places craft at chosen spots round the ship, steps the game and inspects the GUI commands it
 * drew, which Marks filters down to target marks. The tests cover which craft are marked and in
 * which colour, where the edge mark sits, and that it keeps still. A separate hand-built scene
 * drives hits and kills every frame to measure memory allocation.
 */
using System.Numerics;
using Velto.Engine.Audio;
using Velto.Engine.Input;
using Velto.Engine.Physics;
using Velto.Engine.Render;
using Velto.Engine.Scene;
using Velto.Engine.UI;
using Velto.Game.assets;
using Velto.Game.enemies;
using Velto.Game.scenes;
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
        // Three fighters but two marks: the one at z = 300 is in reach, the one at 900 is too far
        // for the bright colour, and the one at -300 is behind and gets none.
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
        // The fighter at (-300, -300) is about 424 units from the origin and the one at (900,
        // -900) about 1273, so the single mark must point left, with its centre 40 pixels from
        // that edge.
        Assert.Equal(40f, mark.Rect.X + mark.Rect.Width / 2f, 1);
    }

    [Fact]
    public void MarksBarsFlashesAndBursts_AllocateNothingAFrame_OnceWarm()
    {
        using var f = new MissionFixture();
        var crafts = new List<SceneObject>();
        f.T.Load("marks", s =>
        {
            var ship = s.Create("ship");
            var eye = s.Create("eye", tag: "MainCamera", position: new Vector3(0f, 0f, -10f));
            eye.AddComponent<Camera>();
            var cues = eye.AddComponent<AudioSource>(a => a.PlayOnAwake = false);
            eye.AddComponent<TargetMarks>(t => (t.ship, t.sound) = (ship.Transform, cues));
            for (var i = 0; i < 12; i++)
            {
                // Six fighters and six craft that keep their health on a parent, spread across the view.
                var carrier = i % 2 == 0 ? null : s.Create("carrier " + i);
                carrier?.AddComponent<health>();
                // Places run from x = -220 to 220 in steps of 40. The tag follows the kind: craft
                // with their own health are "enemy", those with health on the carrier are
                // "enemyemp".
                var craft = s.Create("craft " + i, carrier, new Vector3(i * 40f - 220f, 0f, 300f), carrier is null ? "enemy" : "enemyemp");
                craft.AddComponent<SphereCollider>(c => c.Radius = 15f);
                // Switched off so the fighter stays where it was put; its health field can still
                // be lowered from the test.
                if (carrier is null) craft.AddComponent<enemy>().Enabled = false;
                crafts.Add(craft);
            }
        });

        // Each frame one craft is hit and another is no longer marked (its tag is taken off, which unlike switching it
        // off costs the engine nothing) or is marked again: flashes and bursts keep coming.
        var tags = crafts.ToDictionary(c => c, c => c.Tag);
        var frame = 0;
        var (flashes, bursts) = (0, 0);
        // Indexed rather than foreach, since enumerating through the interface could allocate and
        // spoil the measurement.
        void Count(IReadOnlyList<GuiCommand> drawn)
        {
            for (var c = 0; c < drawn.Count; c++)
                if (drawn[c].Texture == HudTextures.HitFlash) flashes++;
                else if (drawn[c].Texture == HudTextures.KillBurst) bursts++;
        }
        void Frame()
        {
            var hit = crafts[frame % crafts.Count];
            // Takes health from wherever this craft keeps it: on the fighter itself, or on its
            // parent carrier.
            if (hit.GetComponent<BeamFighter>() is { } fighter) fighter.health -= 1f;
            else hit.Parent!.GetComponent<health>()!.healthcount -= 1;
            // Half a round away from the craft being hit. With 12 craft, craft 0 is hit on frames
            // 0, 12 and 24 and changes its tag on frames 6 and 18, so it is hit both marked and
            // unmarked.
            var gone = crafts[(frame + 6) % crafts.Count];
            gone.Tag = gone.Tag == "wreck" ? tags[gone] : "wreck";
            f.Game.Step(1f / 60f);
            Count(f.Game.Gui.Commands);
            frame++;
        }
        // Ten full rounds of the craft before measuring, so that first-use allocations and
        // compilation are mostly over.
        for (var i = 0; i < 120; i++) Frame();

        // The runtime may still be recompiling hot methods in the first rounds; a warm round allocates nothing.
        var fewest = long.MaxValue;
        // Stops at the first round that allocates nothing; only the lowest of up to five rounds is
        // judged.
        for (var round = 0; round < 5 && fewest > 0; round++)
        {
            // The counter covers this thread alone, so work on other threads does not show up in
            // the difference.
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 60; i++) Frame();
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.Equal(0, fewest);
        // Guards against an empty success: zero bytes means something only if flashes, bursts and,
        // below, sounds were really being produced.
        Assert.True(flashes > 100 && bursts > 100, $"{flashes} flashes and {bursts} bursts drawn");
        Assert.True(AudioListener.Of(f.Game).PlayCount > 100);
    }

    private static List<GuiCommand> Marks(MissionFixture f) =>
        f.Game.Gui.Commands.Where(c => c.Kind == GuiCommandKind.Texture && HudTextures.IsTargetMark(c.Texture)).ToList();

    // Keeps craft at places behind the ship (in its own frame), each place swapping with the next every frame.
    private sealed class Wobble : Engine.Scene.Behaviour
    {
        public Engine.Scene.SceneObject? ship;
        public List<(Engine.Scene.SceneObject Craft, Vector3 Even, Vector3 Odd)> craft = new();

        /// <summary>
        /// Offsets are turned into world places from the ship's present position and heading, so
        /// its own flight does not change where the craft lie relative to it.
        /// </summary>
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
        // The ship is handed over here, while the craft list is filled below, before the first
        // step runs.
        var wobble = f.Scene.Create("wobble").AddComponent<Wobble>(w => w.ship = m.Ship);
        var a = f.Scene.Create("a", tag: "enemy");
        if (float.IsNaN(other))
            wobble.craft.Add((a, new Vector3(x1, 0f, -400f), new Vector3(x2, 0f, -400f)));
        else
        {
            var b = f.Scene.Create("b", tag: "enemy");
            // With x1 = -250 and step = 1, craft a is 390.5 units away on even frames and 392.1 on
            // odd ones. Craft b does the opposite on the right, so the nearest changes sides every
            // frame.
            wobble.craft.Add((a, new Vector3(x1, 0f, -300f), new Vector3(x1, 0f, -300f - 2 * step)));
            wobble.craft.Add((b, new Vector3(other, 0f, -300f - 2 * step), new Vector3(other, 0f, -300f)));
        }
        // A few frames for the mark to settle before its places are recorded.
        f.Step(3);
        var places = new HashSet<(int, int)>();
        for (var i = 0; i < 12; i++)
        {
            f.Step();
            var mark = Assert.Single(Marks(f));
            // Places are rounded to cells of 20 pixels, so a tiny drift is normally tolerated
            // while a jump to another side is not.
            places.Add(((int)MathF.Round(mark.Rect.X / 20f), (int)MathF.Round(mark.Rect.Y / 20f)));
        }
        Assert.Single(places);
    }
}
