/*
 * Checks that the advert button shows an interstitial which halts the mission's timer, and that a
 * second request during an advert is merely logged. The first test goes through the V key; the
 * second calls the manager directly, because a showing advert keeps keys from the button beneath
 * it.
 */
using Velto.Engine.Input;
using Velto.Game.progress;

namespace Velto.Game.Tests.campaign;

public sealed class MissionAdvertTests : IDisposable
{
    private readonly MissionFixture _f = new();

    public void Dispose() => _f.Dispose();

    private void PressAdvert()
    {
        // The tap is set for the coming frame; the second step moves past it.
        _f.Input.Tap(_f.Game.Clock.FrameCount + 1, Key.V);
        _f.Step(2);
    }

    [Fact]
    public void AdvertButton_ShowsAnInterstitialThatFreezesTheMission_ThenPlayGoesOn()
    {
        var mission = _f.LoadMission("level3", timeLimit: 100f);
        _f.Step();
        PressAdvert();
        Assert.NotNull(_f.Scene.FindFirst<houseadvert>());
        var frozenAt = mission.Manager.timeRemaining;

        // Stops half a second before the advert ends. The further second below runs half a second
        // past its end, so the timer must have moved again.
        _f.Run(houseadvert.InterstitialSeconds - 0.5f);
        Assert.Equal(frozenAt, mission.Manager.timeRemaining);

        _f.Run(1f);
        Assert.Null(_f.Scene.FindFirst<houseadvert>());
        Assert.True(mission.Manager.timeRemaining < frozenAt);
        Assert.False(_f.Game.Log.Contains(AdvertService.InterstitialNotReady));
    }

    [Fact]
    public void AdvertButton_WhileAnAdvertShows_OnlyLogsThatNoneIsReady()
    {
        _f.LoadMission("level3");
        var manager = _f.Scene.FindFirst<Velto.Game.campaign.levelmanager>()!;
        manager.ShowInterstitialAd();
        _f.Step();
        manager.ShowInterstitialAd();
        Assert.True(_f.Game.Log.Contains(AdvertService.InterstitialNotReady));
        Assert.Single(_f.Scene.FindAll<houseadvert>());
    }
}
