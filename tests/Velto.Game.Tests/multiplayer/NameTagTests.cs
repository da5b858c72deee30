/*
 * Checks the name tags drawn over the ships: where they stand, when they go blank, and how they
 * keep clear of each other and of the HUD panels. Each tag is a text on a shared canvas, tied to
 * its player by actor number, and it is hidden by emptying its text. The tests therefore take a
 * tag once and read the same object again after the camera, the ship or the player has changed. To
 * decide what is in view they switch off the chase camera and place the camera themselves.
 */
using System.Numerics;
using Velto.Engine.Render;
using Velto.Engine.UI;
using Velto.Game.multiplayer;
using Velto.Game.ship;
using Velto.Game.templates;

namespace Velto.Game.Tests.multiplayer;

public sealed class NameTagTests : IDisposable
{
    private readonly MatchHarness _net = new();

    public void Dispose() => _net.Dispose();

    // The canvas holds the health bar, the lives and the notice text before the tags.
    private static IEnumerable<clampNameRemover> Tags(PlayerGame g) =>
        g.Scene.FindWithTag(clampplayername.CanvasTag)!.Transform.Children
            .Select(c => c.Object.GetComponent<clampNameRemover>()).OfType<clampNameRemover>();

    /// <summary>
    /// Single also fails when a player has two tags or none.
    /// </summary>
    private static Text TagOf(PlayerGame g, int actor) => Tags(g).Single(r => r.veltoplayeractrno == actor).GetComponent<Text>()!;

    [Fact]
    public void EveryShip_CarriesItsOwnersNameOverItWhileInView_TheOwnShipsOnIt_AndNothingOnceBehindTheCamera()
    {
        var (a, b, c) = (_net.ReadyInLobby(), _net.ReadyInLobby(), _net.ReadyInLobby());
        _net.RoomOf(a, b, c);
        _net.Start(a, b, c);
        _net.StepFrames(10);

        Assert.Equal(3, Tags(a).Count());
        Assert.Equal("Player1", TagOf(a, 1).Value);
        var camera = a.Scene.Find(shipcockpit.CameraName)!;
        var shipOfB = a.ShipOf(2)!;
        var tag = TagOf(a, 2);
        // The expected place is worked out apart from the tag: the ship's name anchor, projected
        // by the same camera, without its depth.
        var anchor = shipOfB.Object.FindChild(VeltoPlayerTemplate.NameAnchor)!.Transform.Position;
        var onScreen = camera.GetComponent<Camera>()!.WorldToScreenPoint(anchor);
        Assert.Equal(new Vector2(onScreen.X, onScreen.Y), tag.GetComponent<RectTransform>()!.Position, new Near(1f));

        // The player's own tag is measured from the ship's position itself, not from the anchor
        // above it.
        var own = camera.GetComponent<Camera>()!.WorldToScreenPoint(a.ShipOf(1)!.Transform.Position);
        Assert.Equal(new Vector2(own.X, own.Y), TagOf(a, 1).GetComponent<RectTransform>()!.Position, new Near(1f));

        LookAt(a, shipOfB.Transform.Position);
        _net.StepFrames(2);
        Assert.Equal("Player2", tag.Value);
        // The camera stands 30 units from the ship along Z and now looks at a point 60 units along
        // it, so it turns right round and has the ship 30 units behind it.
        camera.Transform.LookAt(shipOfB.Transform.Position + new Vector3(0f, 0f, 60f));
        _net.StepFrames(2);
        Assert.Equal("", tag.Value);

        // Shot down, waiting to come back, a ship carries no tag; back in play, it does again.
        LookAt(a, shipOfB.Transform.Position);
        b.HealthOf(2).health = 0f;
        // The camera still faces the ship, so only its being out of play can blank the tag.
        _net.StepUntil(() => tag.Value == "", "b's tag to go while it is down");
        _net.StepUntil(() => tag.Value == "Player2", "b's tag back with its ship");
    }

    /// <summary>
    /// X and Y are fractions of the picture and Z is the distance in front of the camera. The edges
    /// count as outside: 0 and 1 hide the tag, while 0.001 and 0.999 show it.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, 10f, true)]
    [InlineData(0.5f, 0.5f, -10f, false)]
    [InlineData(0f, 0.5f, 10f, false)]
    [InlineData(1f, 0.5f, 10f, false)]
    [InlineData(0.5f, 0f, 10f, false)]
    [InlineData(0.5f, 1f, 10f, false)]
    [InlineData(0.999f, 0.001f, 0.5f, true)]
    public void ATag_ShowsOnlyInsideThePictureAndInFront(float x, float y, float z, bool shown) =>
        Assert.Equal(shown, clampplayername.InPicture(new Vector3(x, y, z)));

    [Fact]
    public void APlayerWhoLeaves_LeavesABlankTag_WithinAPhysicsStep()
    {
        var (a, b, c) = (_net.ReadyInLobby(), _net.ReadyInLobby(), _net.ReadyInLobby());
        _net.RoomOf(a, b, c);
        _net.Start(a, b, c);
        _net.StepFrames(10);
        // Both games must have the third ship in view first; a tag that was blank already would
        // prove nothing when its player leaves.
        foreach (var g in new[] { a, b }) LookAt(g, g.ShipOf(3)!.Transform.Position);
        _net.StepFrames(2);
        // Taken before the player leaves, so the check does not depend on finding the tags
        // afterwards.
        var tags = new[] { TagOf(a, 3), TagOf(b, 3) };
        Assert.All(tags, t => Assert.Equal("Player3", t.Value));

        _net.Quit(c);
        _net.StepUntil(() => a.Rooms.PlayerList.Count == 2 && b.Rooms.PlayerList.Count == 2, "the others to see c leave");
        // The frame after the news at the latest holds a physics step.
        _net.StepFrames(1);

        Assert.All(tags, t => Assert.Equal("", t.Value));
        Assert.Null(a.ShipOf(3));
    }

    [Fact]
    public void OverlappingTags_Spread_AndATagOverAHudPanel_MovesClearOfIt()
    {
        var (a, _, _) = _net.QuietMatch();
        _net.StepFrames(2);
        var layout = a.Scene.FindFirst<NameTagLayout>()!;
        // Held where a test puts them: the ships no longer place their tags.
        foreach (var ship in a.Scene.FindAll<clampplayername>()) ship.Enabled = false;
        var tags = new[] { 1, 2, 3 }.Select(actor => TagOf(a, actor)).ToArray();
        // All three are put on exactly the same point, the worst overlap there can be, and given
        // text so that they have a size.
        foreach (var t in tags) (t.Value, t.GetComponent<RectTransform>()!.Position) = ("Player" + t.GetComponent<clampNameRemover>()!.veltoplayeractrno, new Vector2(640f, 300f));
        _net.StepFrames(1);

        var boxes = tags.Select(Box).ToArray();
        for (var i = 0; i < boxes.Length; i++)
            for (var j = i + 1; j < boxes.Length; j++)
                Assert.False(Velto.Game.scenes.HudPanels.Overlap(boxes[i], boxes[j]), $"tags {i + 1} and {j + 1} overlap");
        // Tags spread only up and down: X stays at 640, the lowest stays at 300 and the others
        // move above it.
        Assert.All(tags, t => Assert.Equal(640f, t.GetComponent<RectTransform>()!.Position.X));
        Assert.Equal(300f, tags.Min(t => t.GetComponent<RectTransform>()!.Position.Y));

        // Right on the health bar, under the top of the screen.
        var bar = a.Scene.Find(Velto.Game.scenes.MatchScene.HealthBarName)!.GetComponent<RectTransform>()!.Rect;
        var onBar = tags[0].GetComponent<RectTransform>()!;
        // A tag's position is the middle of its bottom edge, so this one starts at the bar's lower
        // edge and covers it.
        onBar.Position = new Vector2(bar.Center.X, bar.Y);
        _net.StepFrames(1);
        var screen = a.T.Game.Screen;
        // Box measures Y upward from the bottom of the screen, while the panels are tested with Y
        // downward from the top. On a screen 720 high, a box from 300 to 320 gets a Y of 400.
        var top = Box(tags[0]) with { Y = screen.Height - Box(tags[0]).YMax };
        Assert.False(layout.panels!.Covers(top, screen), $"the tag at {onBar.Position} lies over a panel");
        Assert.True(onBar.Position.Y < bar.Y, "it moved down, toward the middle");
    }

    /// <summary>
    /// The position is the bottom middle of the tag, so X goes back by half the width: a tag 80
    /// wide at 640 spans 600 to 680.
    /// </summary>
    private static Engine.UI.Rect Box(Text tag)
    {
        var size = Velto.Game.scenes.NoticePlacer.Extent(tag, Vector2.Zero);
        var at = tag.GetComponent<RectTransform>()!.Position;
        return new Engine.UI.Rect(at.X - size.Width / 2f, at.Y, size.Width, size.Height);
    }

    // The chase camera let go, 30 units off the point and looking at it.
    private static void LookAt(PlayerGame g, Vector3 point)
    {
        var camera = g.Scene.Find(shipcockpit.CameraName)!;
        // Left on, the follower would go on steering the camera and undo the placing below.
        camera.GetComponent<CameraFlightFollow>()!.Enabled = false;
        camera.Transform.Position = point + new Vector3(0f, 0f, 30f);
        camera.Transform.LookAt(point);
    }

    private sealed class Near(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 x, Vector2 y) => Vector2.Distance(x, y) <= tolerance;
        /// <summary>
        /// Vectors within the tolerance count as equal and so must share a hash code; one constant
        /// for all guarantees that and leaves the decision to Equals.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}
