/*
 * Tests the rules of a mission from start to end: winning and pay, unlocking, the timer, losing
 * the ship, pause, the EMP button, the banner and adverts. LoadMission builds the mission screen
 * alone, and Fleet adds bare tagged objects as its ships. Without an "enemy" object a mission is
 * won in its first frames, so tests of anything else add one. Results are read from the HUD and
 * the progress files, and timed rules are checked shortly before and after their moment.
 */
using System.Numerics;
using Velto.Engine.Audio;
using Velto.Engine.Input;
using Velto.Engine.Maths;
using Velto.Game.campaign;
using Velto.Game.progress;
using Velto.Game.scenes;
using Velto.Game.ship;

namespace Velto.Game.Tests.campaign;

public sealed class levelmanagerTests : IDisposable
{
    private readonly MissionFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The objects have a tag and no behaviour, so they count as ships but neither move nor shoot.
    /// </summary>
    private static Action<Engine.Scene.Scene> Fleet(params string[] tags) => s =>
    {
        foreach (var tag in tags) s.Create("ship " + tag, tag: tag);
    };

    private string Result(MissionScene m) => m.Hud.ResultText.Value;

    [Fact]
    public void Win_PaysOnce_HoweverLongTheWinScreenStays_AndReturnsToTheMenuAfter5s()
    {
        _f.Files.WriteNumber(ProgressFiles.Cc, 40);
        var m = _f.LoadMission("level2");
        _f.Run(4.5f);
        Assert.Equal("Mission passed\n+60cc\n+7 Gems", Result(m));
        // 40 stored plus 60 paid. Paying in each frame of the win screen would give far more after
        // 4.5 s.
        Assert.Equal(100, _f.Files.ReadNumber(ProgressFiles.Cc));
        Assert.Equal(7, _f.Files.ReadNumber(ProgressFiles.Gems));
        Assert.Equal(Color.Green, m.Hud.ResultText.Color);
        // Still 200 above the centre after 4.5 s: the win screen holds the notice in place,
        // although this text otherwise drifts upwards.
        Assert.Equal(new Vector2(640, 360 + 200), m.Hud.ResultText.RectTransform.Position);
        _f.Run(0.6f);
        Assert.Equal("menu", _f.Game.ActiveSceneName);
    }

    [Fact]
    public void ReplayingAWonMission_PaysAgain()
    {
        _f.LoadMission("level3");
        _f.Step();
        _f.Game.ReloadScene();
        // Two frames cover the reload and the second win. Level 3 pays 80 and 8, so two wins make
        // 160 and 16.
        _f.Step(2);
        Assert.Equal(160, _f.Files.ReadNumber(ProgressFiles.Cc));
        Assert.Equal(16, _f.Files.ReadNumber(ProgressFiles.Gems));
    }

    /// <summary>
    /// A win stores the mission's number plus one unless the file already holds more than the
    /// mission's number: level4 turns 3 or 4 into 5 and leaves 9 alone. For level10 the number is
    /// 1, so it turns 1 into 2.
    /// </summary>
    [Theory]
    [InlineData("level4", 4, 5)]
    [InlineData("level4", 3, 5)]
    [InlineData("level4", 9, 9)]
    [InlineData("level10", 9, 9)]
    [InlineData("level10", 1, 2)]
    public void Win_RaisesTheLevelFile_OnlyFromTheHighestUnlockedMission(string scene, int stored, int expected)
    {
        _f.Files.WriteNumber(ProgressFiles.Level, stored);
        _f.LoadMission(scene);
        _f.Step();
        Assert.Equal(expected, _f.Files.ReadNumber(ProgressFiles.Level));
    }

    [Fact]
    public void Level10_Pays250ccAnd25Gems()
    {
        var m = _f.LoadMission("level10");
        _f.Step();
        // The pay tells level10 apart from level1, which gives 50 and 5, even though MissionNumber
        // returns 1 for both.
        Assert.Equal((250, 25), (_f.Files.ReadNumber(ProgressFiles.Cc), _f.Files.ReadNumber(ProgressFiles.Gems)));
        Assert.Equal(new Vector2(640, 360 + 100), m.Hud.ResultText.RectTransform.Position);
    }

    /// <summary>
    /// Outside level7 an enemy2 or enemy3 ship holds off the early win; in level7 a plain "enemy"
    /// alone does.
    /// </summary>
    [Theory]
    [InlineData("level7", "enemy2", true)]
    [InlineData("level7", "enemy3", true)]
    [InlineData("level6", "enemy2", false)]
    [InlineData("level6", "enemy3", false)]
    [InlineData("level7", "enemy", false)]
    public void OnlyLevel7_IsWonWhileEnemy2OrEnemy3Remain(string scene, string tag, bool won)
    {
        var m = _f.LoadMission(scene, fleet: Fleet(tag));
        _f.Step(3);
        Assert.Equal(won, Result(m).StartsWith("Mission passed", StringComparison.Ordinal));
    }

    /// <summary>
    /// When time runs out, only the plain "enemy" tag counts: a remaining enemy2 holds off the win
    /// until then but does not turn it into a loss.
    /// </summary>
    [Theory]
    [InlineData("enemy2", "Mission passed\n+60cc\n+7 Gems")]
    [InlineData("enemy", levelmanager.FailedText)]
    public void TimeOut_IsAWinWithNoEnemyLeft_AndALossOtherwise(string tag, string expected)
    {
        var m = _f.LoadMission("level2", timeLimit: 1f, fleet: Fleet(tag));
        _f.Run(0.9f);
        Assert.Equal("", Result(m));
        _f.Run(0.2f);
        Assert.Equal(expected, Result(m));
    }

    [Fact]
    public void Counters_CountOnlyEnemyAndFriend_AndBalancesFollowTheFiles()
    {
        var m = _f.LoadMission("level5", fleet: Fleet("enemy", "enemy", "enemy2", "enemy3", "friend"));
        _f.Step();
        Assert.Equal("Enemies =2", m.Hud.Enemies.Value);
        // The player's own ship is on the team too.
        Assert.Equal("Team =2", m.Hud.Team.Value);
        // Written straight to the file after loading, so the counter can show it one frame later
        // only by reading the file again.
        _f.Files.WriteNumber(ProgressFiles.Cc, 321);
        _f.Step();
        Assert.Equal("321", m.Hud.Cc.Value);
        Assert.Equal("0", m.Hud.Gems.Value);
    }

    [Fact]
    public void TimeLandingExactlyOnZero_NeitherCountsDownNorTimesOut()
    {
        // One frame's worth of time, so the countdown lands on exactly 0. That value counts
        // neither as running nor as run out, and the mission stays undecided.
        var m = _f.LoadMission("level2", timeLimit: 1f / 60f, fleet: Fleet("enemy"));
        _f.Run(3f);
        Assert.Equal(0f, m.Manager.timeRemaining);
        Assert.Equal("0", m.Manager.GetComponent<Engine.UI.Text>()!.Value);
        Assert.Equal("", Result(m));
    }

    [Fact]
    public void Timer_TurnsRedBelow30_AndStaysRedAfterTheTimeOut()
    {
        var m = _f.LoadMission("level2", timeLimit: 30.5f, fleet: Fleet("enemy"));
        var timer = m.Manager.GetComponent<Engine.UI.Text>()!;
        Assert.Equal(Color.White, timer.Color);
        // About 30.5 s left is shown as 31.
        Assert.Equal("31", timer.Value);
        // Leaves about 29.5 s, below the threshold of 30; the 30 s after that take the timer past
        // its end.
        _f.Run(1f);
        Assert.Equal(Color.Red, timer.Color);
        _f.Run(30f);
        Assert.Equal(Color.Red, timer.Color);
        Assert.Equal("0", timer.Value);
    }

    [Fact]
    public void ShipDestroyed_ExplodesAndStopsTheCamera_FailsAfter2s_AndRestartsAbout5sLater()
    {
        var m = _f.LoadMission("level2", fleet: Fleet("enemy"));
        var scene = _f.Scene;
        _f.Step(30);
        // More than the full health of 100.
        m.Health.TakeDamage(150f);
        _f.Step();
        var explosion = scene.Find(templates.PlayerShipTemplate.ExplosionName)!;
        Assert.False(m.Ship.IsAlive);
        // The explosion has no parent, so it was not removed together with the ship.
        Assert.True(explosion.IsAlive && explosion.ActiveSelf && explosion.Parent is null);
        Assert.False(m.MainCamera.GetComponent<CameraFlightFollow>()!.Enabled);
        // Noted at the moment of death, to compare once the failure notice is up.
        var cameraAt = m.MainCamera.Transform.Position;

        _f.Run(1.9f);
        Assert.Equal("", Result(m));
        _f.Run(0.2f);
        Assert.Equal(levelmanager.FailedText, Result(m));
        Assert.Equal(Color.Red, m.Hud.ResultText.Color);
        Assert.Equal(30, m.Hud.ResultText.FontSize);
        _f.Run(1f);
        // A failure notice stands still at the centre; the camera stays where the ship died.
        Assert.Equal(new Vector2(640, 360), m.Hud.ResultText.RectTransform.Position);
        Assert.Equal(cameraAt, m.MainCamera.Transform.Position);

        var frames = 0;
        // Compares the scene object, not its name, because the restarted mission is called level2
        // as well. The cap of 600 frames stops the wait after 10 s.
        while (_f.Game.ActiveScene == scene && frames < 600) { _f.Step(); frames++; }
        // About 3.1 s have passed since the ship died: 1.9 + 0.2 + 1. If the loop then takes 240
        // frames, the restart comes at 3.1 + 4 = 7.1 s, that is 2 s to the notice and about 5 s
        // more.
        var restartAt = 2f + 1.1f + frames / 60f;
        Assert.InRange(restartAt, 7f, 7.5f);
        Assert.Equal("level2", _f.Game.ActiveSceneName);
    }

    [Fact]
    public void AHitLandingExactlyOnZero_DestroysTheShip_EvenWhileItsHealthRegenerates()
    {
        var m = _f.LoadMission("level2", fleet: Fleet("enemy"));
        m.Health.regenerateHealth = true;
        // One frame of this would add 5 / 60, about 0.08, enough to lift the ship off zero if
        // healing came before the check for death.
        m.Health.healthPerSecond = 5f;
        _f.Step(30);
        // A hit landing before the frame, as an enemy sphere's does in the physics step.
        m.Health.TakeDamage(100f);
        _f.Step();
        Assert.Equal(0f, m.Health.health);
        Assert.False(m.Ship.IsAlive);
        _f.Run(2.1f);
        Assert.Equal(levelmanager.FailedText, Result(m));
    }

    [Fact]
    public void Pause_FreezesTimerEmpLockAndSequences_AndMutes_UntilResumed()
    {
        var m = _f.LoadMission("level2", fleet: Fleet("enemy"));
        var emp = m.Hud.Emp;
        _f.Run(1f);
        _f.Tap(Key.Escape);
        var left = m.Manager.timeRemaining;
        Assert.Equal(0f, _f.Game.Clock.TimeScale);
        Assert.Equal(0f, AudioListener.Of(_f.Game).Volume);
        Assert.True(m.Hud.PausePanel.ActiveSelf);

        // Longer than both the 4 s banner and the 7 s EMP lock, so finding both still in place
        // shows that they run on game time.
        _f.Run(10f);
        Assert.Equal(left, m.Manager.timeRemaining);
        Assert.False(emp.Interactable);
        Assert.True(m.Hud.Banner.ActiveSelf);
        // The panel covers the other buttons, keys and all.
        _f.Tap(Key.B);
        Assert.False(m.Hud.BoostFaces.On.ActiveSelf);

        _f.Tap(Key.Enter);
        Assert.Equal((1f, 1f), (_f.Game.Clock.TimeScale, AudioListener.Of(_f.Game).Volume));
        Assert.False(m.Hud.PausePanel.ActiveSelf);
        // With the second before the pause this makes 7.5 s of play, past the EMP lock and the
        // banner.
        _f.Run(6.5f);
        Assert.True(emp.Interactable);
        _f.Tap(Key.B);
        Assert.True(m.Hud.BoostFaces.On.ActiveSelf);
        Assert.False(m.Hud.Banner.ActiveSelf);
        Assert.True(m.Manager.timeRemaining < left - 6f);
    }

    [Fact]
    public void HomeFromThePausePanel_RestoresTimeAndSound_ThenLoadsTheMenu()
    {
        _f.LoadMission("level2", fleet: Fleet("enemy"));
        _f.Tap(Key.Escape);
        _f.Tap(Key.Backspace);
        Assert.Equal("menu", _f.Game.ActiveSceneName);
        // Time scale and volume belong to the game and outlive the scene; left at zero they would
        // leave the menu frozen and silent.
        Assert.Equal((1f, 1f), (_f.Game.Clock.TimeScale, AudioListener.Of(_f.Game).Volume));
    }

    [Fact]
    public void EmpButton_Locked7sAtStart_5sAfterEachUse_AndHiddenWithNoChargeLeft()
    {
        var m = _f.LoadMission("level2", empCharges: 2, fleet: Fleet("enemy"));
        var emp = m.Hud.Emp;
        Assert.Equal("EMP 2", m.Hud.EmpText.Value);
        _f.Run(6.9f);
        Assert.False(emp.Interactable);
        // Pressed while still locked: the charge count must stay at 2.
        _f.Tap(Key.X);
        Assert.Equal(2, m.Manager.empavailable);
        _f.Run(0.2f);
        Assert.True(emp.Interactable);

        _f.Tap(Key.X);
        Assert.Equal("EMP 1", m.Hud.EmpText.Value);
        Assert.False(emp.Interactable);
        Assert.NotNull(m.Ship.FindChild(templates.EmpTemplate.Name));
        // The lock runs from the press: two frames of the tap and 4.8 s fall short of 5 s, and
        // another 0.2 s passes it.
        _f.Run(4.8f);
        Assert.False(emp.Interactable);
        _f.Run(0.2f);
        Assert.True(emp.Interactable);

        _f.Tap(Key.X);
        // The last charge is gone, so the button and its label are hidden instead of being locked
        // again.
        Assert.False(emp.Object.ActiveSelf);
        Assert.False(m.Hud.EmpText.Object.ActiveSelf);
    }

    [Fact]
    public void StartBanner_ShowsFor4s()
    {
        var m = _f.LoadMission("level2", fleet: Fleet("enemy"));
        Assert.True(m.Hud.Banner.ActiveSelf);
        // The number comes from the scene's name.
        Assert.Equal("Mission 2", m.Hud.Banner.GetComponentInChildren<Engine.UI.Text>()!.Value);
        _f.Run(3.9f);
        Assert.True(m.Hud.Banner.ActiveSelf);
        _f.Run(0.2f);
        Assert.False(m.Hud.Banner.ActiveSelf);
    }

    [Fact]
    public void AdvertButton_ShowsAnInterstitial_OnlyWhenOneIsReady()
    {
        _f.LoadMission("level2", fleet: Fleet("enemy"));
        var adverts = _f.Game.Services.Get<AdvertService>();
        Assert.True(adverts.IsInitialized);
        _f.Tap(Key.V);
        Assert.NotNull(_f.Scene.Find("advert"));
        Assert.False(_f.Game.Log.Contains(AdvertService.InterstitialNotReady));
        // Its key does not reach the button beneath the advert; and while one shows, none is ready.
        _f.Tap(Key.V);
        Assert.False(_f.Game.Log.Contains(AdvertService.InterstitialNotReady));
        // Called directly, since the key cannot reach the button while the advert shows.
        _f.Scene.FindFirst<levelmanager>()!.ShowInterstitialAd();
        Assert.True(_f.Game.Log.Contains(AdvertService.InterstitialNotReady));
    }

    /// <summary>
    /// In "level9" the sixth character is 9. In "level10" it is the 1, so the result is 1, not 10.
    /// "menu" has no sixth character and gives 0.
    /// </summary>
    [Theory]
    [InlineData("level1", 1)]
    [InlineData("level9", 9)]
    [InlineData("level10", 1)]
    [InlineData("menu", 0)]
    public void MissionNumber_IsTheSixthCharacter_AndZeroForOtherScenes(string scene, int number) =>
        Assert.Equal(number, levelmanager.MissionNumber(scene));
}
