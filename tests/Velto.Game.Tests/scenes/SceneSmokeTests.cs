/*
 * Runs each scene in the game's catalogue for three seconds, and checks that the buttons of the
 * campaign's scenes have keys.
 */
using Velto.Engine.Input;
using Velto.Engine.Tests;
using Velto.Engine.UI;
using Velto.Game.scenes;

namespace Velto.Game.Tests.scenes;

public sealed class SceneSmokeTests
{
    public static TheoryData<string> Scenes()
    {
        // This game only supplies the names; each case builds its own.
        using var t = new TestGame();
        VeltoGame.Install(t.Game);
        return new(t.Game.Catalog.Entries.Select(e => e.Name));
    }

    /// <summary>
    /// There is no assertion: an exception while loading or running is the failure.
    /// </summary>
    [Theory]
    [MemberData(nameof(Scenes))]
    public void EveryScene_BuildsAndRunsThreeSeconds_WithoutAnError(string name)
    {
        using var t = new TestGame();
        VeltoGame.Install(t.Game);
        t.Load(name);
        t.Run(3f);
    }

    public static TheoryData<string> CampaignScenes => new(
        new[] { SplashScene.Name, IntroScene.Name, MenuScene.Name, ShopScene.Name, HowToPlayScene.Name, RebootScene.Name }
            .Concat(Campaign.Missions.Select(m => m.SceneName)));

    [Theory]
    [MemberData(nameof(CampaignScenes))]
    public void EveryButtonOfTheCampaign_HasAKey_SoTheKeyboardAloneCanPlay(string name)
    {
        using var t = new TestGame();
        VeltoGame.Install(t.Game);
        t.Load(name);
        // Buttons are taken without regard to whether they show, so those on closed panels need a
        // key too.
        var buttons = t.Scene.Objects.Select(o => o.GetComponent<Button>()).OfType<Button>().ToList();
        Assert.All(buttons, b => Assert.True(b.Key != Key.None, $"\"{b.Object.Name}\" has no key"));
    }
}
