/*
 * Follows the HUD's EMP button from its opening countdown to its last charge, pressing X as a
 * player would. Each test loads a mission with a set number of charges and compares the caption,
 * the hint and the manager's remaining charges after timed runs.
 */
using Velto.Engine.Input;
using Velto.Game.scenes;
using Velto.Game.Tests.campaign;

namespace Velto.Game.Tests.scenes;

public sealed class EmpReadinessTests : IDisposable
{
    private readonly MissionFixture _f = new();

    public void Dispose() => _f.Dispose();

    private static string Caption(MissionScene m) => ScreenKit.LabelOf(m.Hud.Emp).Value;

    [Fact]
    public void TheLockedButton_CountsDown_AndAPressWhileLocked_SaysWhy_WithoutUsingACharge()
    {
        // The ship tagged "enemy" keeps the mission from being won while the countdown runs.
        var m = _f.LoadMission("level2", empCharges: 2, fleet: s => s.Create("ship", tag: "enemy"));
        _f.Run(1.5f);
        Assert.Equal("EMP 6 s", Caption(m));
        Assert.False(m.Hud.EmpHint.Object.ActiveSelf);

        _f.Tap(Key.X);
        Assert.True(m.Hud.EmpHint.Object.ActiveSelf);
        Assert.Equal(EmpReadiness.Charging + "6 s", m.Hud.EmpHint.Value);
        Assert.Equal(2, m.Manager.empavailable);

        // Some 7.5 s into the mission the lock has run out: the caption loses its seconds and the
        // hint hides without another press.
        _f.Run(6f);
        Assert.True(m.Hud.Emp.Interactable);
        Assert.Equal("EMP", Caption(m));
        Assert.False(m.Hud.EmpHint.Object.ActiveSelf);
    }

    [Fact]
    public void APressThatSetsTheEmpOff_SaysNothing_ThenTheLastChargeGone_APressSaysNoneLeft()
    {
        var m = _f.LoadMission("level2", empCharges: 1, fleet: s => s.Create("ship", tag: "enemy"));
        _f.Run(7.2f);
        _f.Tap(Key.X);
        Assert.Equal(0, m.Manager.empavailable);
        Assert.False(m.Hud.EmpHint.Object.ActiveSelf);

        // The one charge is spent by now, so this press can only explain itself.
        _f.Step(10);
        _f.Tap(Key.X);
        Assert.Equal(EmpReadiness.NoneLeft, m.Hud.EmpHint.Value);
        Assert.True(m.Hud.EmpHint.Object.ActiveSelf);
    }
}
