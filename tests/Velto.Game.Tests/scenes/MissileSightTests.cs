/*
 * Checks the missile sight at two levels: the lead calculation alone, and whole missions where
 * missiles are armed with M and the result is read from the drawn GUI commands. Each mission test
 * places its own craft through the fleet callback, so distances and speeds are known. Because the
 * asserts look at textures and label texts of the latest frame, a test must step after each input
 * before it reads the screen.
 */
using System.Numerics;
using Velto.Engine.Input;
using Velto.Engine.Physics;
using Velto.Engine.Scene;
using Velto.Engine.UI;
using Velto.Game.assets;
using Velto.Game.scenes;
using Velto.Game.Tests.campaign;

namespace Velto.Game.Tests.scenes;

public sealed class MissileSightTests : IDisposable
{
    private readonly MissionFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>A craft that slides at a steady velocity.</summary>
    private sealed class Slide : Behaviour
    {
        /// <summary>
        /// In units per second, since each frame scales it by the frame's time.
        /// </summary>
        public Vector3 velocity;

        protected override void OnFrame() => Transform.Position += velocity * Clock.DeltaTime;
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(200f, 0f, 0f)]
    [InlineData(-150f, 80f, -300f)]
    public void TheLead_IsWhereAMissileFromHereMeetsTheCraft(float vx, float vy, float vz)
    {
        var from = new Vector3(5f, 0f, 0f);
        var at = new Vector3(100f, 20f, 900f);
        var velocity = new Vector3(vx, vy, vz);

        var lead = MissileSight.Lead(from, at, velocity);

        // Checks the lead by its own definition: t is the missile's flight time to the lead, and
        // the craft moved on by t must be within 0.5 of that point. With zero velocity this means
        // the lead is the craft's own position.
        var t = Vector3.Distance(from, lead) / MissileSight.MissileSpeed;
        Assert.True(Vector3.Distance(at + velocity * t, lead) < 0.5f, $"lead {lead}, the craft then at {at + velocity * t}");
    }

    /// <summary>
    /// NearTheLead lies 0.7 of the lock's reach to the left of the mark, on the craft's side, and
    /// must still lock. OnTheCraft is the one case that must miss.
    /// </summary>
    public enum Click { OnTheLead, NearTheLead, OnTheCraft }

    [Theory]
    [InlineData(Click.OnTheLead)]
    [InlineData(Click.NearTheLead)]
    [InlineData(Click.OnTheCraft)]
    public void AMissileClickedOnOrNearTheLeadMark_HitsACrossingCraft_OneOnTheCraftItselfMisses_AndTheScreenSaysWhich(Click where)
    {
        var m = _f.LoadMission("level2", fleet: s =>
        {
            // Starts 120 to the left and slides right at 160 a second, so it passes x = 0 after
            // 0.75 s and the lead mark stays to its right.
            var craft = s.Create("crossing craft", position: new Vector3(-120f, 0f, 900f), tag: "enemy");
            craft.AddComponent<SphereCollider>(c => c.Radius = 12f);
            craft.AddComponent<Slide>(d => d.velocity = new Vector3(160f, 0f, 0f));
            // Another, far behind, so that the first one's fall does not win the mission and cover the view.
            s.Create("far craft", position: new Vector3(0f, 0f, -5000f), tag: "enemy");
        });
        var height = _f.Game.Screen.Height;
        _f.Input.Warp(_f.Next, new Vector2(_f.Game.Screen.Width / 2f, height / 2f));
        _f.Tap(Key.M);
        Assert.True(m.Flight.MissilesArmed);
        // A careful player watches the craft a moment before the shot.
        _f.Step(20);
        var craftMark = _f.Game.Gui.Commands.First(c => HudTextures.IsTargetMark(c.Texture)).Rect.Center;
        var lead = Assert.Single(_f.Game.Gui.Commands, c => c.Texture == HudTextures.LeadMark).Rect.Center;
        // The test rests on this gap: were the two marks within LockReach of each other, a click
        // on the craft would lock as well and the miss could not be told apart.
        Assert.True(lead.X > craftMark.X + MissileSight.LockReach, "the lead mark lies ahead of the craft, the way it slides");

        // A hand that stops short of the mark by most of the lock's reach still locks it.
        var at = where switch
        {
            Click.OnTheLead => lead,
            Click.NearTheLead => lead + new Vector2(-0.7f * MissileSight.LockReach, 0f),
            _ => craftMark,
        };
        // GUI rectangles count y from the top and the pointer from the bottom, so y is turned
        // over: at a height of 720, a mark at 200 is clicked at 520.
        var click = new Vector2(at.X, height - at.Y);
        // The pointer moves there first without firing, so the lock can be checked on its own
        // before the click launches the missile.
        _f.Input.Drag(_f.Next, click);
        _f.Step(2);
        Assert.Equal(where != Click.OnTheCraft, _f.Game.Gui.Commands.Any(c => c.Texture == HudTextures.LeadLocked));
        _f.Input.Click(_f.Next, click);
        // Labels are gathered over 120 frames because the missile needs time to arrive and the
        // word may be gone again by the last frame.
        var said = new HashSet<string>();
        for (var i = 0; i < 120; i++)
        {
            _f.Step();
            foreach (var c in _f.Game.Gui.Commands) if (c.Kind == GuiCommandKind.Label) said.Add(c.Text);
        }

        var onLead = where != Click.OnTheCraft;
        Assert.Equal(onLead, _f.Scene.Find("crossing craft") is null);
        Assert.Contains(onLead ? MissileSight.HitWord : MissileSight.MissWord, said);
    }

    /// <summary>
    /// One distance on each side of the arming limit. The word and the lead mark exclude each
    /// other, so each case checks that one is present and the other absent.
    /// </summary>
    [Theory]
    [InlineData(90f, true)]
    [InlineData(400f, false)]
    public void ACraftTooNearForAMissileToArm_SaysSo_InPlaceOfALeadMark(float ahead, bool tooClose)
    {
        _f.LoadMission("level2", fleet: s =>
        {
            var craft = s.Create("near craft", position: new Vector3(0f, 0f, ahead), tag: "enemy");
            craft.AddComponent<SphereCollider>(c => c.Radius = 15f);
            s.Create("far craft", position: new Vector3(0f, 0f, -5000f), tag: "enemy");
        });
        _f.Tap(Key.M);
        _f.Step(5);

        var commands = _f.Game.Gui.Commands;
        Assert.Equal(tooClose, commands.Any(c => c.Kind == GuiCommandKind.Label && c.Text == MissileSight.TooCloseWord));
        Assert.Equal(!tooClose, commands.Any(c => c.Texture == HudTextures.LeadMark));
    }

    [Fact]
    public void ArmingTheMissiles_SaysForAMomentThatAClickFires_WithThePlayersOwnSteeringKeys()
    {
        _f.Game.Services.Get<Velto.Game.settings.SettingsService>().Change(s => s.Keys[Velto.Game.settings.GameAction.NoseUp] = Key.I);
        _f.LoadMission("level2", fleet: s => s.Create("far craft", position: new Vector3(0f, 0f, -5000f), tag: "enemy"));
        _f.Tap(Key.M);
        _f.Step();

        Assert.Contains("Armed: a click fires a missile. Steer with I A S D", Labels());
        // 300 frames, about five seconds at 60 frames a second, by which time the hint must be
        // gone.
        _f.Step(5 * 60);
        Assert.DoesNotContain(Labels(), t => t.StartsWith("Armed:", StringComparison.Ordinal));
    }

    private List<string> Labels() => _f.Game.Gui.Commands.Where(c => c.Kind == GuiCommandKind.Label).Select(c => c.Text).ToList();
}
