/*
 * Loads the how-to-play, battle test and shop scenes through one MissionFixture per test and
 * compares what their objects show with the progress files. Tests write the files first, load the
 * scene and step it, because texts and models are read from the live scene after a frame has run.
 * Text, Shown and Asking do that reading by object name.
 */
using Velto.Engine.Input;
using Velto.Game.progress;
using Velto.Game.scenes;
using Velto.Game.Tests.campaign;

namespace Velto.Game.Tests.scenes;

/// <summary>The values the screens show where no mission controller runs, and the shop's question before a removal.</summary>
public sealed class ScreenValuesTests : IDisposable
{
    private readonly MissionFixture _f = new(campaign: true);

    public void Dispose() => _f.Dispose();

    [Theory]
    [InlineData(HowToPlayScene.Name)]
    [InlineData(BattleTestScene.Name)]
    public void TheHud_ShowsThePlayersBalances(string scene)
    {
        _f.Files.WriteNumber(ProgressFiles.Cc, 1234);
        _f.Files.WriteNumber(ProgressFiles.Gems, 56);
        _f.Load(scene);
        _f.Step();
        Assert.Equal(("1234", "56"), (Text("cc balance"), Text("gems balance")));
        // Changing the file with the scene already open shows that the balance is followed while
        // the scene runs, not just read at load.
        _f.Files.Add(ProgressFiles.Cc, 1);
        _f.Step();
        Assert.Equal("1235", Text("cc balance"));
    }

    [Fact]
    public void TheBattleTestsCounters_ShowTheirNumbers()
    {
        _f.Load(BattleTestScene.Name);
        _f.Step();
        // The expected number is counted in the scene itself, so the test holds for any fleet
        // size.
        Assert.Equal("Enemies =" + _f.Scene.CountWithTag("enemy"), Text("enemies left"));
        Assert.Equal("Team =" + _f.Scene.CountWithTag("friend"), Text("team left"));
        Assert.Matches(@"^EMP \d+$", Text("emp text"));
    }

    [Fact]
    public void Remove_AsksFirst_AndOnlyYesThrowsTheItemAway()
    {
        _f.Files.SetFlag(ProgressFiles.Item(2));
        _f.Load(ShopScene.Name);
        _f.Step();
        _f.Tap(Key.F2);
        Assert.True(Asking);
        Assert.True(_f.Files.Exists(ProgressFiles.Item(2)));
        // N closes the question and keeps the item, so the next F2 has to ask again before Y can
        // delete it.
        _f.Tap(Key.N);
        Assert.False(Asking);
        Assert.True(_f.Files.Exists(ProgressFiles.Item(2)));
        _f.Tap(Key.F2);
        _f.Tap(Key.Y);
        Assert.False(_f.Files.Exists(ProgressFiles.Item(2)));
    }

    [Fact]
    public void TheShopsShip_ShowsTheItemsOwned_AsTheyAreBoughtAndRemoved()
    {
        _f.Files.SetFlag(ProgressFiles.Item(2));
        _f.Files.WriteNumber(ProgressFiles.Cc, 1000);
        _f.Load(ShopScene.Name);
        _f.Step(20);
        // Items count from 1 and the array from 0: item 2 is index 1, and the purchase with Digit4
        // lights index 3.
        Assert.Equal([false, true, false, false, false], Shown());
        _f.Tap(Key.Digit4);
        _f.Step(20);
        Assert.Equal([false, true, false, true, false], Shown());
        _f.Tap(Key.F2);
        _f.Tap(Key.Y);
        _f.Step(20);
        Assert.Equal([false, false, false, true, false], Shown());
    }

    private bool[] Shown()
    {
        var model = _f.Scene.FindFirst<ShopPreview>()!.Object.FindChild("model")!;
        return Enumerable.Range(0, 5).Select(i => model.FindChild(Velto.Game.templates.ShipModels.ItemName(i))!.ActiveSelf).ToArray();
    }

    private bool Asking => _f.Scene.Objects.First(o => o.Name == "remove item2").ActiveSelf;

    /// <summary>
    /// The IsAlive test passes over a destroyed object that still bears the name.
    /// </summary>
    private string Text(string name) => _f.Scene.Objects.First(o => o.Name == name && o.IsAlive).GetComponent<Engine.UI.Text>()!.Value;
}
