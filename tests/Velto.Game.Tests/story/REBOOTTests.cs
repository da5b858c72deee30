/*
 * Runs the reboot scene to either side of its fifty second mark, at 49.9 s and 50.1 s, checking
 * the listed objects and the log each time, then calls howtoplay and expects the tutorial scene.
 */
using Velto.Engine.Tests;
using Velto.Game.story;

namespace Velto.Game.Tests.story;

public sealed class REBOOTTests
{
    [Fact]
    public void AfterFiftySeconds_TheListedObjectsGoOff_AndRebootIsLogged_ThenItLeadsToTheTutorial()
    {
        using var t = GameFixture.NewGame();
        t.Catalog("howtoplay");
        t.Load("reboot", s =>
        {
            var r = s.Create("reboot").AddComponent<REBOOT>();
            r.disbale.Add(s.Create("console"));
            r.disbale.Add(s.Create("alarm"));
        });
        var reboot = t.Scene.FindFirst<REBOOT>()!;
        t.Run(49.9f);
        Assert.All(reboot.disbale, o => Assert.True(o.ActiveSelf));
        Assert.DoesNotContain(t.Game.Log.Recent, e => e.Text == "reboot");
        t.Run(0.2f);
        Assert.All(reboot.disbale, o => Assert.False(o.ActiveSelf));
        Assert.Contains(t.Game.Log.Recent, e => e.Text == "reboot");

        reboot.howtoplay();
        // The scene change is checked after a step, not straight after the call.
        t.Step();
        Assert.Equal("howtoplay", t.Game.ActiveSceneName);
    }
}
