/*
 * Moves a player fighter's model along Z at a set speed for 90 frames, then reads its glow level
 * and its streak lines. The test changes only the position.
 */
using System.Numerics;
using Velto.Engine.Render;
using Velto.Game.ship;
using Velto.Game.templates;

namespace Velto.Game.Tests.ship;

public sealed class ThrottleGlowTests : IDisposable
{
    private readonly Battlefield _b = new Battlefield().Open();

    public void Dispose() => _b.Dispose();

    [Theory]
    [InlineData(0f, 0.5f, false)]
    [InlineData(20f, 1f, false)]
    [InlineData(40f, 1.5f, true)]
    [InlineData(400f, 2f, true)]
    public void TheEnginesGlow_AndTheStreaksShow_WithTheSpeedTheShipFlies(float speed, float level, bool streaks)
    {
        // The player's fighter cruises at 20; its model carries the glow and the streaks.
        var model = _b.Scene.Instantiate(ShipModels.Create(ShipKind.PlayerFighter), Vector3.Zero, Quaternion.Identity);
        for (var i = 0; i < 90; i++)
        {
            model.Transform.Position += Vector3.UnitZ * speed / 60f;
            _b.Step();
        }
        // The four cases fit 0.5 + speed / 40, held at 2: speed 20 gives 1, and 400 would give
        // 10.5.
        Assert.Equal(level, model.GetComponent<GlowPoints>()!.Level, 0.05f);
        var lines = new List<LineRenderer>();
        model.GetComponentsInChildren(lines);
        // Assert.All passes on an empty list, so the count is checked first.
        Assert.Equal(18, lines.Count);
        Assert.All(lines, l => Assert.Equal(streaks, l.IsVisible));
    }
}
