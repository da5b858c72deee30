/*
 * Checks the upward drift of the HUD's notice text, and that after its velocity is cleared only
 * the multiplayer scene sets it moving again.
 */
using System.Numerics;
using Velto.Engine.Physics;

namespace Velto.Game.Tests.campaign;

public sealed class floatingtextTests : IDisposable
{
    private readonly MissionFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Theory]
    [InlineData("level2", 0f)]
    [InlineData("multiplayerscene 3", 250f)]
    public void NoticeText_DriftsUp250PerSecond_AndOnlyAMatchRestoresAStoppedDrift(string scene, float driftAfterStop)
    {
        // The foe keeps level2 from being won at once.
        var m = _f.LoadMission(scene, fleet: s => s.Create("foe", tag: "enemy"));
        var text = m.Hud.ResultText.RectTransform;
        text.Position = new Vector2(640f, 360f);
        _f.Run(1f);
        Assert.Equal(360f + 250f, text.Position.Y, 0.5f);

        text.Object.GetComponent<Body2D>()!.Velocity = Vector2.Zero;
        // One frame lets a match restore the velocity before the height is noted; the tolerance of
        // 5 covers about one frame of drift, 250 / 60 = 4.2.
        _f.Step();
        var y = text.Position.Y;
        _f.Run(1f);
        Assert.Equal(y + driftAfterStop, text.Position.Y, 5f);
    }
}
