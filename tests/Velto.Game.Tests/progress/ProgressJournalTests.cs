using Velto.Engine.Platform;
using Velto.Engine.Tests;
using Velto.Game.campaign;
using Velto.Game.progress;

namespace Velto.Game.Tests.progress;

/// <summary>
/// A change of several files cut short between its writes: a folder in one file's place refuses that write
/// (even root's), the game is then dropped as a kill would drop it, the folder is mended, and the next start
/// must find the whole change made.
/// </summary>
public sealed class ProgressJournalTests : IDisposable
{
    private const int Price = 50;
    private readonly TestGame _t = GameFixture.NewGame();

    public ProgressJournalTests() => _t.AllowError("Could not");

    public void Dispose() => _t.Dispose();

    private string PathOf(string name) => _t.DataPath + name;

    private ProgressFiles NextStart() => new(new DataFolder(_t.DataPath), _t.Game.Log);

    private void Load(Action<Engine.Scene.Scene>? build = null) => _t.Load("shop", build ?? (_ => { }));

    private buyitem Entry(int i = 1, int costcc = 0, int costgem = 0) =>
        _t.Scene.Create("entry").AddComponent<buyitem>(b => { b.i = i; b.costcc = costcc; b.costgem = costgem; });

    [Fact]
    public void PurchaseCutShortBetweenItsWrites_IsFinishedAtTheNextStart_ItemOwnedAndPaidFor()
    {
        _t.WriteRaw(ProgressFiles.Cc, "100");
        Load();
        var entry = Entry(costcc: Price);
        Directory.CreateDirectory(PathOf(ProgressFiles.Item(1)));

        entry.buyitemfnc();
        // On disk: the price paid, the item not yet owned, the journal naming both.
        Assert.Equal("50", _t.Raw(ProgressFiles.Cc));
        Assert.True(File.Exists(PathOf(ProgressJournal.Name)));

        Directory.Delete(PathOf(ProgressFiles.Item(1)));
        var next = NextStart();
        Assert.True(next.Exists(ProgressFiles.Item(1)));
        Assert.Equal("0", _t.Raw(ProgressFiles.Item(1)));
        Assert.Equal(100 - Price, next.ReadNumber(ProgressFiles.Cc));
        Assert.False(File.Exists(PathOf(ProgressJournal.Name)));
    }

    [Fact]
    public void ExchangeCutShortBetweenItsWrites_IsFinishedAtTheNextStart_TheGemsBuyTheirCc()
    {
        _t.WriteRaw(ProgressFiles.Gems, "10");
        Load();
        var entry = Entry(i: 100, costgem: 10);
        Directory.CreateDirectory(PathOf(ProgressFiles.Cc));

        entry.buy500cc();
        // What 143 of 492 kills used to leave: the gems spent and no cc for them.
        Assert.Equal("0", _t.Raw(ProgressFiles.Gems));
        Assert.False(File.Exists(PathOf(ProgressFiles.Cc)));

        Directory.Delete(PathOf(ProgressFiles.Cc));
        var next = NextStart();
        Assert.Equal(0, next.ReadNumber(ProgressFiles.Gems));
        Assert.Equal(500, next.ReadNumber(ProgressFiles.Cc));
        Assert.False(File.Exists(PathOf(ProgressJournal.Name)));
    }

    [Fact]
    public void WinCutShortBeforeTheLevel_IsFinishedAtTheNextStart()
    {
        Directory.CreateDirectory(PathOf(ProgressFiles.Level));

        levelmanager.Settle(_t.Files(), MissionReward.For("level3"), 4);
        Assert.Equal("80", _t.Raw(ProgressFiles.Cc));
        Assert.Equal("8", _t.Raw(ProgressFiles.Gems));

        Directory.Delete(PathOf(ProgressFiles.Level));
        var next = NextStart();
        Assert.Equal(4, next.ReadNumber(ProgressFiles.Level));
        Assert.Equal(80, next.ReadNumber(ProgressFiles.Cc));
        Assert.Equal(8, next.ReadNumber(ProgressFiles.Gems));
    }

    [Fact]
    public void WholeChange_LeavesNoJournal_AndAJournalFinishedTwiceChangesNothingMore()
    {
        var files = _t.Files();
        files.Change().Add(ProgressFiles.Cc, 500).Add(ProgressFiles.Gems, 7).Commit();
        Assert.False(File.Exists(PathOf(ProgressJournal.Name)));

        // A kill after the last write but before the journal went: finishing it again writes the same values.
        File.WriteAllBytes(PathOf(ProgressJournal.Name), ProgressJournal.Encode(
            [new ProgressWrite(ProgressFiles.Cc, "500"), new ProgressWrite(ProgressFiles.Gems, "7")]));
        var next = NextStart();
        Assert.Equal(500, next.ReadNumber(ProgressFiles.Cc));
        Assert.Equal(7, next.ReadNumber(ProgressFiles.Gems));
        Assert.False(File.Exists(PathOf(ProgressJournal.Name)));
    }

    [Theory]
    [InlineData("velto progress journal 1\nwrite /cc.txt OTk5OTk=\n")]
    [InlineData("velto progress journal 1\nwrite /../outside.txt OTk5OTk=\nend 1\n")]
    [InlineData("velto progress journal 1\ndelete /item1.txt/x\nend 1\n")]
    [InlineData("velto progress journal 1\nwrite /velto.lock OTk5OTk=\nend 1\n")]
    [InlineData("something else entirely")]
    public void JournalTheGameDidNotWrite_IsSetAsideAndNothingInItDone(string text)
    {
        _t.WriteRaw(ProgressFiles.Cc, "5");
        _t.WriteRaw(ProgressJournal.Name, text);
        var next = NextStart();
        Assert.Equal(5, next.ReadNumber(ProgressFiles.Cc));
        Assert.Equal(text, _t.Raw(ProgressJournal.Name + ".bad"));
        Assert.False(File.Exists(PathOf(ProgressJournal.Name)));
        Assert.False(File.Exists(Path.Combine(Path.GetDirectoryName(_t.DataPath)!, "outside.txt")));
    }

    [Fact]
    public void WritesAfterAChangeThatCouldNotFinish_GoThroughTheJournal_SoFinishingItNeverBringsBackOlderValues()
    {
        var files = _t.Files();
        Directory.CreateDirectory(PathOf(ProgressFiles.Item(2)));
        files.Change().SetFlag(ProgressFiles.Item(2)).Add(ProgressFiles.Cc, -10).Commit();
        // A laser kill while the item is still unwritten: the cc it pays must survive the next start.
        files.Add(ProgressFiles.Cc, 1);
        Assert.Equal("-9", _t.Raw(ProgressFiles.Cc));

        Directory.Delete(PathOf(ProgressFiles.Item(2)));
        var next = NextStart();
        Assert.Equal(-9, next.ReadNumber(ProgressFiles.Cc));
        Assert.True(next.Exists(ProgressFiles.Item(2)));
    }
}
