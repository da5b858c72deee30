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
        var anchor = shipOfB.Object.FindChild(VeltoPlayerTemplate.NameAnchor)!.Transform.Position;
        var onScreen = camera.GetComponent<Camera>()!.WorldToScreenPoint(anchor);
        Assert.Equal(new Vector2(onScreen.X, onScreen.Y), tag.GetComponent<RectTransform>()!.Position, new Near(1f));

        var own = camera.GetComponent<Camera>()!.WorldToScreenPoint(a.ShipOf(1)!.Transform.Position);
        Assert.Equal(new Vector2(own.X, own.Y), TagOf(a, 1).GetComponent<RectTransform>()!.Position, new Near(1f));

        LookAt(a, shipOfB.Transform.Position);
        _net.StepFrames(2);
        Assert.Equal("Player2", tag.Value);
        camera.Transform.LookAt(shipOfB.Transform.Position + new Vector3(0f, 0f, 60f));
        _net.StepFrames(2);
        Assert.Equal("", tag.Value);
    }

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
        foreach (var g in new[] { a, b }) LookAt(g, g.ShipOf(3)!.Transform.Position);
        _net.StepFrames(2);
        var tags = new[] { TagOf(a, 3), TagOf(b, 3) };
        Assert.All(tags, t => Assert.Equal("Player3", t.Value));

        _net.Quit(c);
        _net.StepUntil(() => a.Rooms.PlayerList.Count == 2 && b.Rooms.PlayerList.Count == 2, "the others to see c leave");
        // The frame after the news at the latest holds a physics step.
        _net.StepFrames(1);

        Assert.All(tags, t => Assert.Equal("", t.Value));
        Assert.Null(a.ShipOf(3));
    }

    // The chase camera let go, 30 units off the point and looking at it.
    private static void LookAt(PlayerGame g, Vector3 point)
    {
        var camera = g.Scene.Find(shipcockpit.CameraName)!;
        camera.GetComponent<CameraFlightFollow>()!.Enabled = false;
        camera.Transform.Position = point + new Vector3(0f, 0f, 30f);
        camera.Transform.LookAt(point);
    }

    private sealed class Near(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 x, Vector2 y) => Vector2.Distance(x, y) <= tolerance;
        public int GetHashCode(Vector2 v) => 0;
    }
}
