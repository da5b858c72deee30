/*
 * Works the player's health bar in a loaded mission and checks the value, the displayed fill and
 * the colour. Calls such as SetHealth and TakeDamage change the value at once, while the limits of
 * 0 and 100 and the percentage behind the colour are brought up to date by the next frame. Tests
 * therefore often check a value, step a frame and check again.
 */
using Velto.Engine.Maths;
using Velto.Game.Tests.campaign;
using Velto.Game.ship;

namespace Velto.Game.Tests.ship;

public sealed class HealthbarTests : IDisposable
{
    private static readonly Color Green = new(0.35f, 1f, 0.35f, 1f);
    private static readonly Color Yellow = new(0.94503f, 1f, 0.44811f, 1f);
    private static readonly Color Red = new(1f, 0.25943f, 0.25943f, 1f);

    private readonly MissionFixture _f = new();
    private readonly Healthbar _bar;

    public HealthbarTests()
    {
        // An "enemy" keeps the mission going while the bar is worked.
        _bar = _f.LoadMission("level2", fleet: s => s.Create("foe", tag: "enemy")).Health;
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Channels are compared with a small tolerance because blended colours carry rounding errors.
    /// </summary>
    private static void AssertColour(Color expected, Color actual)
    {
        Assert.Equal(expected.R, actual.R, 0.001f);
        Assert.Equal(expected.G, actual.G, 0.001f);
        Assert.Equal(expected.B, actual.B, 0.001f);
        Assert.Equal(expected.A, actual.A, 0.001f);
    }

    /// <summary>
    /// Pure yellow is expected at both 67 and 66, and pure red already at 33. The blend at 50 comes
    /// to about (0.966, 0.711, 0.374).
    /// </summary>
    public static TheoryData<float, Color> Bands => new()
    {
        { 100f, Green },
        { 67f, Yellow },
        { 66f, Yellow },
        // About 61 % of the way from red to yellow.
        { 50f, Color.Lerp(Red, Yellow, 25f / 41f) },
        { 33f, Red },
    };

    [Theory]
    [MemberData(nameof(Bands))]
    public void BarColour_FollowsThePercentageOfThePreviousFrame(float health, Color expected)
    {
        _bar.SetHealth(health);
        // The bar was full in the last frame, so the colour is still green although the health has
        // just been changed.
        AssertColour(Green, _bar.BarColor);
        _f.Step();
        // Stepping renews the percentage; this call then paints the bar with it.
        _bar.UpdateHealth();
        AssertColour(expected, _bar.BarColor);
        Assert.Equal(health, _bar.healthbarDisplay!.Value);
    }

    [Fact]
    public void AHitBelowZero_StaysUntilTheNextFrame_ThenRestsAtZero()
    {
        // 3 - 5 leaves -2, which is kept until the frame's own update raises it to 0.
        _bar.SetHealth(3f);
        _bar.TakeDamage(5f);
        Assert.Equal(-2f, _bar.health);
        Assert.Equal(1, Engine.Audio.AudioListener.Of(_f.Game).CountPlays("damage hit"));
        _f.Step();
        Assert.Equal(0f, _bar.health);
    }

    [Fact]
    public void HealthAboveTheMaximum_IsCutTheNextFrame()
    {
        _bar.GainHealth(30f);
        Assert.Equal(130f, _bar.health);
        _f.Step();
        Assert.Equal(100f, _bar.health);
        Assert.Equal(100f, _bar.healthbarDisplay!.Value);
    }

    [Fact]
    public void Regeneration_ClimbsByItsRate_UpToTheMaximum()
    {
        _bar.SetHealth(90f);
        _bar.healthPerSecond = 2f;
        _bar.ToggleRegeneration();
        _f.Run(1f);
        Assert.Equal(92f, _bar.health, 0.05f);
        Assert.Equal(_bar.health, _bar.healthbarDisplay!.Value);
        // Ten more seconds at 2 a second would reach 112, so the limit must have stopped it at
        // 100.
        _f.Run(10f);
        Assert.Equal(100f, _bar.health);
    }

    [Fact]
    public void AShipWornDown_WhileMending_IsStillLost()
    {
        _bar.healthPerSecond = 8f;
        _bar.ToggleRegeneration();
        // This leaves -50. Mending adds about 0.13 a frame at 8 a second, and must not bring the
        // ship back before its loss is noticed.
        _bar.TakeDamage(150f);
        _f.Step(3);
        Assert.Equal(0f, _bar.health);
        Assert.Null(_f.Scene.Find("PlayerShipContainer"));
    }

    [Fact]
    public void RepeatedHitsInTheRedBand_StillMoveTheFill()
    {
        _bar.SetHealth(20f);
        // The frame puts the percentage into the red band before the hits. Both then fall within
        // one frame, where the colour stays the same and the fill must still drop from 20 to 18.
        _f.Step();
        _bar.TakeDamage(1f);
        _bar.TakeDamage(1f);
        AssertColour(Red, _bar.BarColor);
        Assert.Equal(18f, _bar.healthbarDisplay!.Value);
    }
}
