/*
 * Plays the campaign across scenes within one running game, so the progress one scene stores is
 * what the next one starts from. One test follows a new player from the splash to the shop and
 * into mission two; the other wins the missions in turn from the menu. Key taps work the screens,
 * AssistedPilot does the flying, and the active scene's name is checked after each change.
 */
using Velto.Engine.Input;
using Velto.Engine.Scene;
using Velto.Engine.UI;
using Velto.Game.campaign;
using Velto.Game.progress;
using Velto.Game.scenes;
using Velto.Game.ship;
using Velto.Game.Tests.campaign;
using Xunit.Abstractions;

namespace Velto.Game.Tests.scenes;

public sealed class JourneyTests(ITestOutputHelper output) : IDisposable
{
    private readonly MissionFixture _f = new(campaign: true);

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Within this class Scene is the active scene's name; the scene object itself is _f.Scene.
    /// </summary>
    private string Scene => _f.Game.ActiveSceneName;

    /// <summary>
    /// Searches the scene active at the time of the call; First throws, and so fails the test, when
    /// no living object has the name.
    /// </summary>
    private SceneObject Named(string name) => _f.Scene.Objects.First(o => o.Name == name && o.IsAlive);

    [Fact]
    public void ANewPlayer_GoesFromTheSplashThroughTheFirstWin_ToTheShop_AndFliesMissionTwoWithTheirItem()
    {
        _f.Load(SplashScene.Name);
        _f.Run(4.1f);
        Assert.Equal(IntroScene.Name, Scene);

        _f.Run(1f);
        _f.Tap(Key.Space);
        Assert.Equal(MenuScene.Name, Scene);
        Assert.True(_f.Files.Exists(ProgressFiles.Story));
        Assert.Equal("Attack", _f.Scene.FindFirst<singleplayermanager>()!.attacktext!.Value);

        _f.Tap(Key.Enter);
        Assert.Equal("level1", Scene);
        var won = new AssistedPilot(_f).Fly(attempts: 3, maxSeconds: 190f);
        Assert.NotNull(won);
        output.WriteLine($"level1 won on attempt {won.Value.Attempt} after {won.Value.Seconds:0.0} s");
        // Fly returns while the mission's scene is still active, so the game needs this time to go
        // back to the menu by itself.
        _f.Run(5.2f);

        Assert.Equal(MenuScene.Name, Scene);
        Assert.Equal(2, _f.Files.ReadNumber(ProgressFiles.Level));
        Assert.True(Named("mission panel 2").ActiveSelf);
        Assert.Equal("Attack", _f.Scene.FindFirst<singleplayermanager>()!.attacktext!.Value);

        _f.Tap(Key.S);
        Assert.Equal(ShopScene.Name, Scene);
        // Read before the purchase, so the price can be checked as the difference.
        var cc = _f.Files.ReadNumber(ProgressFiles.Cc);
        Assert.True(cc >= ShopScene.Items[0].Price);
        _f.Tap(Key.Digit1);
        Assert.True(_f.Files.Exists(ProgressFiles.Item(1)));
        Assert.Equal(cc - ShopScene.Items[0].Price, _f.Files.ReadNumber(ProgressFiles.Cc));
        Assert.Equal("Acquired", ScreenKit.LabelOf(Named("item1").FindChild("buy")!.GetComponent<Button>()!).Value);

        _f.Tap(Key.Escape);
        Assert.Equal(MenuScene.Name, Scene);
        _f.Tap(Key.Enter);
        Assert.Equal("level2", Scene);
        _f.Step();
        var ship = _f.Scene.Find("PlayerShipContainer")!;
        var items = ship.GetComponent<movement>()!.items;
        Assert.True(items[0]!.ActiveInHierarchy);
        Assert.All(items.Skip(1), item => Assert.False(item!.ActiveInHierarchy));
    }

    [Fact]
    public void TheWholeCampaign_IsPlayedFromTheMenu_EachWinOpeningTheNext_UpToTheTenthMission()
    {
        _f.Files.WriteNumber(ProgressFiles.Level, 1);
        _f.Load(MenuScene.Name);
        foreach (var plan in Campaign.Missions)
        {
            _f.Step();
            var carousel = _f.Scene.FindFirst<singleplayermanager>()!;
            // Enter starts the mission the carousel shows, so it must already stand on the one
            // just unlocked.
            Assert.Equal((plan.Number, "Attack"), (carousel.currentlevel, carousel.attacktext!.Value));
            Assert.Equal(plan.Number < 10, Named("next").ActiveSelf);
            _f.Tap(Key.Enter);
            Assert.Equal(plan.SceneName, Scene);
            var won = new AssistedPilot(_f).Fly(attempts: 3, maxSeconds: plan.TimeLimit + 10f);
            Assert.NotNull(won);
            output.WriteLine($"{plan.SceneName}: won on attempt {won.Value.Attempt} after {won.Value.Seconds:0.0} s");
            _f.Run(5.2f);
            Assert.Equal(MenuScene.Name, Scene);
            // The stored level is the next mission to fly, capped at 10: winning mission 3 stores
            // 4, while missions 9 and 10 both leave 10.
            Assert.Equal(Math.Min(plan.Number + 1, 10), _f.Files.ReadNumber(ProgressFiles.Level));
        }
    }
}
