/*
 * Steps a test game through the life of an advert and checks what reaches the cc file, the clock
 * and the scene. The tests open a small scene with OpenRewards, then click its reward button or
 * call the advert service directly, and run the game short of the advert's end or past it. The
 * properties look up the service, the button and the advert afresh at each use, because a paid
 * reward loads the scene again. An advert holds TimeScale at 0 while it shows, so several tests
 * also check what the clock is left with.
 */
using System.Numerics;
using Velto.Engine.Input;
using Velto.Engine.Maths;
using Velto.Engine.Platform;
using Velto.Engine.Tests;
using Velto.Engine.UI;
using Velto.Game.progress;
using Velto.Game.scenes;

namespace Velto.Game.Tests.progress;

public sealed class AdvertTests : IDisposable
{
    private readonly TestGame _t = GameFixture.NewGame();

    public void Dispose() => _t.Dispose();

    private AdvertService Adverts => _t.Game.Services.Get<AdvertService>();

    /// <summary>
    /// The balance is written before the scene loads. With no buttons nothing in the scene starts
    /// the advert service, so such tests call Initialize themselves or check what happens without
    /// it.
    /// </summary>
    private void OpenRewards(int buttons = 1, int cc = 40)
    {
        _t.Files().WriteNumber(ProgressFiles.Cc, cc);
        _t.Load("rewards", s =>
        {
            var canvas = s.CreateCanvas();
            for (var b = 0; b < buttons; b++)
                s.CreateElement("reward" + b, canvas, Vector2.Zero, new Vector2(0, 60 * b), new Vector2(200, 50))
                    .AddButton("+250 cc", Color.White).Object
                    .AddComponent<rewardvideos>(r => r.gameId = GameFixture.TestGameId);
        });
    }

    /// <summary>
    /// Gives the button of the first rewardvideos in the scene loaded now, so after a reload it is
    /// a new object; it throws when the scene has none.
    /// </summary>
    private Button RewardButton => _t.Scene.FindFirst<rewardvideos>()!.myButton!;

    private houseadvert? Showing => _t.Scene.FindFirst<houseadvert>();

    [Fact]
    public void RewardButton_WaitsForAReadyVideo_ThenWatchingToTheEndPays250AndReloads()
    {
        OpenRewards();
        Assert.False(RewardButton.Interactable);
        _t.Step();
        Assert.True(RewardButton.Interactable);

        // Kept so that the reload shows as a different scene object at the end.
        var before = _t.Scene;
        RewardButton.Click();
        _t.Step();
        Assert.NotNull(Showing);
        Assert.Equal(0f, _t.Game.Clock.TimeScale);

        // The 0.1 s carries the run past the end of the video, which advances although TimeScale
        // is 0. The stored 40 cc and the reward of 250 make 290.
        _t.Run(houseadvert.RewardedSeconds + 0.1f);
        Assert.Equal(290, _t.Files().ReadNumber(ProgressFiles.Cc));
        Assert.NotSame(before, _t.Scene);
        Assert.Equal(1f, _t.Game.Clock.TimeScale);
    }

    [Fact]
    public void TheReel_FilmsABattleThatMovesWhileTheGameStandsStill_AndGoesWithTheAdvert()
    {
        OpenRewards();
        _t.Step();
        RewardButton.Click();
        _t.Step(2);
        var reel = _t.Scene.FindFirst<AdvertReel>()!;
        Assert.Same(AdvertReel.Picture, reel.Camera!.Target);
        Assert.Same(AdvertReel.Picture, _t.Scene.Find("reel")!.GetComponent<Image>()!.Picture);
        var craft = _t.Scene.FindFirst<SkirmishDirector>()!.Friends[0];
        // Starting positions, to compare with those after one second in which game time stands
        // still.
        var (ship, camera) = (craft.Position, reel.Transform.Position);
        _t.Run(1f);
        Assert.Equal(0f, _t.Game.Clock.TimeScale);
        Assert.NotEqual(ship, craft.Position);
        Assert.NotEqual(camera, reel.Transform.Position);
        // Far beyond what any scene's camera sees.
        Assert.True(Vector3.Distance(craft.Position, Vector3.Zero) > 200_000f);

        _t.Scene.Find("skip")!.GetComponent<Button>()!.Click();
        _t.Step(2);
        // A skip keeps the scene loaded, so the reel, the battle and its craft must be removed
        // with the advert itself and not by a scene change.
        Assert.Null(_t.Scene.FindFirst<AdvertReel>());
        Assert.Null(_t.Scene.FindFirst<SkirmishDirector>());
        Assert.False(craft.Object.IsAlive);
    }

    [Fact]
    public void SkippingTheVideo_ChangesNothing()
    {
        OpenRewards();
        _t.Step();
        var before = _t.Scene;
        RewardButton.Click();
        _t.Run(3f);
        _t.Scene.Find("skip")!.GetComponent<Button>()!.Click();
        _t.Run(1f);
        Assert.Equal(40, _t.Files().ReadNumber(ProgressFiles.Cc));
        Assert.Same(before, _t.Scene);
        Assert.Null(Showing);
        // The button must be usable again without a reload, since a skip leaves the same scene in
        // place.
        Assert.True(RewardButton.Interactable);
    }

    [Fact]
    public void WhileAVideoShows_TheScreenBeneathTakesNoKeys_ButTheSkipKeyWorks()
    {
        var keys = new ScriptedInput();
        _t.Game.Input.Source = keys;
        OpenRewards();
        var quits = 0;
        _t.Scene.CreateElement("quit", _t.Scene.Find("Canvas")!, Vector2.One, Vector2.Zero, new Vector2(80, 40))
            .AddButton("Quit", Color.White, Key.Q).OnClickListeners.Add(() => quits++);
        _t.Step();
        RewardButton.Click();
        _t.Step();

        // Taps are set for frame numbers ahead of the present one: Q falls while the advert is up
        // and the skip key two frames later, both within the four steps.
        keys.Tap(_t.Game.Clock.FrameCount + 1, Key.Q).Tap(_t.Game.Clock.FrameCount + 3, houseadvert.SkipKey);
        _t.Step(4);
        Assert.Equal(0, quits);
        Assert.Null(Showing);
        Assert.Equal(40, _t.Files().ReadNumber(ProgressFiles.Cc));

        // The same key now counts, which proves that the earlier zero came from the advert and not
        // from a dead binding.
        keys.Tap(_t.Game.Clock.FrameCount + 1, Key.Q);
        _t.Step(2);
        Assert.Equal(1, quits);
    }

    [Fact]
    public void TwoRewardButtons_PayTwicePerFinishedVideo()
    {
        OpenRewards(buttons: 2);
        _t.Step();
        RewardButton.Click();
        _t.Run(houseadvert.RewardedSeconds + 0.1f);
        // Only one button was clicked, but both hear the finish and each pays: 40 + 2 × 250 = 540.
        Assert.Equal(540, _t.Files().ReadNumber(ProgressFiles.Cc));
    }

    [Fact]
    public void ARewardButtonGoneWithItsScene_IgnoresLaterAdverts()
    {
        OpenRewards();
        _t.Step();
        RewardButton.Click();
        _t.Step();
        _t.Catalog("elsewhere");
        _t.Load("elsewhere");
        // Shown through the service, as the new scene has no button. Had the old button still
        // listened, the balance would have become 290.
        Adverts.Show(AdvertService.RewardedPlacement);
        _t.Run(houseadvert.RewardedSeconds + 0.5f);
        Assert.Equal(40, _t.Files().ReadNumber(ProgressFiles.Cc));
        Assert.Equal("elsewhere", _t.Game.ActiveSceneName);
    }

    [Fact]
    public void Interstitial_BeforeTheServiceStarts_OnlyLogsThatItIsNotReady()
    {
        OpenRewards(buttons: 0);
        Adverts.ShowInterstitialAd();
        _t.Step();
        Assert.True(_t.Game.Log.Contains(AdvertService.InterstitialNotReady));
        Assert.Null(Showing);
    }

    [Fact]
    public void Interstitial_ShowsForFiveSecondsOfRealTime_EvenWhilePaused_AndRestoresThePause()
    {
        OpenRewards(buttons: 0);
        Adverts.Initialize(GameFixture.TestGameId, testMode: false);
        // The second call must do no harm to a service already started.
        Adverts.Initialize(GameFixture.TestGameId, testMode: false);
        // Paused before the advert starts, so putting back a fixed 1 at its end would fail the
        // test.
        _t.Game.Clock.TimeScale = 0f;
        Adverts.ShowInterstitialAd();
        _t.Run(houseadvert.InterstitialSeconds - 0.1f);
        Assert.NotNull(Showing);
        // Goes from 0.1 s before the end to 0.1 s after it.
        _t.Run(0.2f);
        Assert.Null(Showing);
        Assert.Equal(0f, _t.Game.Clock.TimeScale);
        Assert.True(Adverts.IsReady());
    }

    [Fact]
    public void LeavingTheSceneUnderAnAdvert_FailsIt_AndGameTimeRuns()
    {
        var heard = new Recorder();
        OpenRewards(buttons: 0);
        Adverts.AddListener(heard);
        Adverts.Initialize(GameFixture.TestGameId, testMode: false);
        Adverts.Show(AdvertService.RewardedPlacement);
        _t.Step();
        _t.Catalog("elsewhere");
        _t.Load("elsewhere");
        _t.Step();
        // The listener still gets a finish report when the scene goes, and the clock the advert
        // had stopped must run again.
        Assert.Contains("finish rewardedVideo Failed", heard.Reports);
        Assert.Equal(1f, _t.Game.Clock.TimeScale);
    }

    [Fact]
    public void WithoutAGameId_NothingBecomesReady_AndShowingFails()
    {
        var heard = new Recorder();
        OpenRewards(buttons: 0);
        Adverts.AddListener(heard);
        Adverts.Initialize("", testMode: false);
        Adverts.Show(AdvertService.RewardedPlacement);
        _t.Step();
        Assert.False(Adverts.IsReady(AdvertService.RewardedPlacement));
        // A refused show also ends in a finish report, so a listener is not left waiting.
        Assert.Contains("finish rewardedVideo Failed", heard.Reports);
        Assert.True(_t.Game.Log.Contains(AdvertSettings.GameIdVariable, LogLevel.Warning));
    }

    /// <summary>
    /// Keeps every callback as one line in order of arrival. The tests compare whole lines, such as
    /// "finish rewardedVideo Failed", so a change of format here breaks them.
    /// </summary>
    private sealed class Recorder : IAdvertListener
    {
        public List<string> Reports { get; } = new();
        public void OnAdvertReady(string placementId) => Reports.Add("ready " + placementId);
        public void OnAdvertStart(string placementId) => Reports.Add("start " + placementId);
        public void OnAdvertFinish(string placementId, AdvertOutcome outcome) => Reports.Add($"finish {placementId} {outcome}");
        public void OnAdvertError(string message) => Reports.Add("error " + message);
    }
}
