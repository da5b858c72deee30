/*
 * Tests the play-area limit, which puts an object that strays too far from "center" back near it
 * and warns the player. Area builds a small scene with the player's container, one enemy fighter
 * and a hidden warning that both refer to. Tests then move a ship by hand and step one frame for
 * the check to act. The limit depends on the scene's name, so the theory pairs names with
 * distances.
 */
using System.Numerics;
using Velto.Engine.Scene;
using Velto.Engine.Tests;
using Velto.Game.campaign;

namespace Velto.Game.Tests.campaign;

public sealed class RestrictionTests : IDisposable
{
    /// <summary>
    /// Away from the origin, so that a distance measured from the world's origin would give wrong
    /// results.
    /// </summary>
    private static readonly Vector3 Middle = new(100, -20, 40);
    private readonly TestGame _t = new();

    public void Dispose() => _t.Dispose();

    private (SceneObject Ship, SceneObject Enemy, SceneObject Warning) Area(string sceneName, bool withCenter = true)
    {
        // The reference is kept from the build because the warning is inactive, and Scene.Find
        // passes over inactive objects.
        SceneObject? warning = null;
        _t.Load(sceneName, s =>
        {
            if (withCenter) s.Create("center", position: Middle);
            warning = s.Create("warning");
            warning.SetActive(false);
            s.Create("PlayerShipContainer", position: Middle, tag: "friend").AddComponent<restriction>(r => r.warningtext = warning);
            s.Create("fighter", position: Middle, tag: "enemy").AddComponent<restriction>(r => r.warningtext = warning);
        });
        var scene = _t.Scene;
        return (scene.Find("PlayerShipContainer")!, scene.Find("fighter")!, warning!);
    }

    [Theory]
    [InlineData("level1", 2000f)]
    [InlineData("level7", 15000f)]
    [InlineData("level10", 4500f)]
    [InlineData("battletest", 800f)]
    public void ObjectAtTheLimitStays_AndJustBeyondIsPutBackFacingTheCentre(string sceneName, float limit)
    {
        var (ship, _, _) = Area(sceneName);
        // With a limit of 2000 this is (100, -20, -1960), exactly 2000 from the centre, which
        // still counts as inside.
        var atLimit = Middle + new Vector3(0, 0, -limit);
        ship.Transform.Position = atLimit;
        _t.Step();
        Assert.Equal(atLimit, ship.Transform.Position);

        ship.Transform.Position = Middle + new Vector3(0, 0, limit + 1f);
        _t.Step();
        var p = ship.Transform.Position;
        Assert.InRange(Vector3.Distance(p, Middle), 0f, 5f);
        // Exactly at the centre there is no direction to face, and normalizing a zero vector gives
        // NaN, so the facing is checked elsewhere only.
        if (p != Middle) Assert.True(Vector3.Dot(ship.Transform.Forward, Vector3.Normalize(Middle - p)) > 0.999f);
    }

    [Fact]
    public void OnlyThePlayersContainer_ShowsTheWarning_ForThreeSeconds()
    {
        var (ship, fighter, warning) = Area("level2");
        fighter.Transform.Position = Middle + new Vector3(3001, 0, 0);
        _t.Step();
        // The fighter is put back like the player's ship, but without a warning.
        Assert.InRange(Vector3.Distance(fighter.Transform.Position, Middle), 0f, 5f);
        Assert.False(warning.ActiveSelf);

        ship.Transform.Position = Middle + new Vector3(0, 3001, 0);
        _t.Step();
        Assert.True(warning.ActiveSelf);
        // 2.9 s and then 3.1 s bracket the three seconds.
        _t.Run(2.9f);
        Assert.True(warning.ActiveSelf);
        _t.Run(0.2f);
        Assert.False(warning.ActiveSelf);
    }

    [Fact]
    public void WithoutCentre_NothingMoves()
    {
        // With no "center" there is nothing to measure from, so even 90000 units away is left
        // alone.
        var (ship, _, warning) = Area("level3", withCenter: false);
        var far = new Vector3(90000, 0, 0);
        ship.Transform.Position = far;
        _t.Step(3);
        Assert.Equal(far, ship.Transform.Position);
        Assert.False(warning.ActiveSelf);
    }
}
