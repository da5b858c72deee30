/*
 * Puts folders, foreign text or ready-made journals in the way of the progress files and checks
 * how the game gets past them. A running game is stepped until its repeated writes succeed; a
 * restart is played by NextStart, whose constructors do the clearing and finish the journal. The
 * results are read from the disk, the log and the notice in the scene.
 */
using Velto.Engine.Platform;
using Velto.Engine.Tests;
using Velto.Game.platform;
using Velto.Game.progress;
using Velto.Game.scenes;

namespace Velto.Game.Tests.progress;

/// <summary>
/// Changes the data folder refuses are told on screen while they last; what stands in the way of the
/// journal for good (a folder in its place or in a file's place, ten .bad copies) is cleared at the next start.
/// </summary>
public sealed class UnsavedChangesTests : IDisposable
{
    private readonly TestGame _t = GameFixture.NewGame();

    public UnsavedChangesTests() => _t.AllowError("Could not");

    public void Dispose() => _t.Dispose();

    private string PathOf(string name) => _t.DataPath + name;

    /// <summary>
    /// Shares only the disk and the log with what ran before, so nothing remembered carries over,
    /// while log entries add up across starts.
    /// </summary>
    private ProgressFiles NextStart() => new(new DataFolder(_t.DataPath), _t.Game.Log);

    [Fact]
    public void RefusedChanges_AreNamedOnScreen_WhileTheyLast_AndTheNoticeGoesWhenTheyAreSaved()
    {
        // A folder in a file's place refuses its write, even root's.
        Directory.CreateDirectory(PathOf(ProgressFiles.Cc));
        Directory.CreateDirectory(PathOf(ProgressFiles.Item(3)));
        _t.Load(ShopScene.Name, ShopScene.Build);
        _t.Files().Change().SetFlag(ProgressFiles.Item(3)).Add(ProgressFiles.Cc, 40).Commit();
        _t.Step(2);

        var notice = _t.Scene.FindFirst<UnsavedNotice>();
        Assert.NotNull(notice);
        // The names stand in this order although the change set the item first.
        Assert.Equal("2 changes could not be saved: /cc.txt, /item3.txt" + UnsavedNotice.Ending, notice.line!.Value);

        // A scene of its own gets the notice too.
        _t.Load(ShopScene.Name);
        _t.Step();
        Assert.NotNull(_t.Scene.FindFirst<UnsavedNotice>());

        Directory.Delete(PathOf(ProgressFiles.Cc));
        Directory.Delete(PathOf(ProgressFiles.Item(3)));
        // Leaves time for the writes to be tried again and then for the notice to see that nothing
        // is left unsaved.
        _t.Step(62);
        Assert.Null(_t.Files().UnsavedSummary());
        Assert.Null(_t.Scene.FindFirst<UnsavedNotice>());
        Assert.Equal("40", _t.Raw(ProgressFiles.Cc));
    }

    [Fact]
    public void AFolderInTheJournalsPlace_IsMovedAside_AndChangesOfSeveralFilesAreSavedAgain()
    {
        // The inner folder makes this one not empty, so the check below proves that it was moved
        // with its contents.
        Directory.CreateDirectory(PathOf(ProgressJournal.Name) + "/inside");
        var files = NextStart();
        Assert.True(Directory.Exists(PathOf(ProgressJournal.Name + ".bad") + "/inside"));

        files.Change().Add(ProgressFiles.Cc, 5).Add(ProgressFiles.Gems, 2).Commit();
        Assert.False(files.HasUnsavedChanges);
        Assert.Equal(("5", "2"), (_t.Raw(ProgressFiles.Cc), _t.Raw(ProgressFiles.Gems)));
        // The journal's place must be empty after the commit, since a journal left there would be
        // taken up at the next start.
        Assert.False(Directory.Exists(PathOf(ProgressJournal.Name)) || File.Exists(PathOf(ProgressJournal.Name)));
    }

    [Fact]
    public void AJournalEntryAFolderStandsIn_IsWrittenOnceTheFolderIsMovedAside_SoTheJournalEnds()
    {
        _t.WriteRaw(ProgressJournal.Name, Encoding(new ProgressWrite(ProgressFiles.Cc, "70"), new ProgressWrite(ProgressFiles.Gems, "3")));
        Directory.CreateDirectory(PathOf(ProgressFiles.Cc));
        NextStart();
        Assert.Equal(("70", "3"), (_t.Raw(ProgressFiles.Cc), _t.Raw(ProgressFiles.Gems)));
        Assert.True(Directory.Exists(PathOf(ProgressFiles.Cc + ".bad")));
        Assert.False(File.Exists(PathOf(ProgressJournal.Name)));
        Assert.Single(_t.Game.Log.Recent, e => e.Text.Contains("cut short"));
        // The log is the same one, so a count still at one shows that the second start found no
        // journal to finish.
        NextStart();
        Assert.Single(_t.Game.Log.Recent, e => e.Text.Contains("cut short"));
    }

    [Fact]
    public void WithTenBadCopiesKept_AForeignJournalIsSaidToBeDeleted()
    {
        // Fills every .bad name the journal can take, so there is nowhere left to move the foreign
        // one.
        for (var n = 1; n <= DataFolder.MaxBadCopies; n++) _t.WriteRaw(DataFolder.BadName(ProgressJournal.Name, n), "old");
        _t.WriteRaw(ProgressJournal.Name, "not a journal");
        NextStart();
        Assert.False(File.Exists(PathOf(ProgressJournal.Name)));
        Assert.True(_t.Game.Log.Contains("The progress journal is not one the game wrote; it is deleted (10 .bad copies are kept already)"));
        Assert.False(_t.Game.Log.Contains("set aside as \"\""));
    }

    [Fact]
    public void AJournalsWrites_KeepEachFilesModeRule()
    {
        // File.GetUnixFileMode is not supported on Windows, so there the test passes without
        // checking anything.
        if (OperatingSystem.IsWindows()) return;
        _t.WriteRaw(ProgressJournal.Name, Encoding(new ProgressWrite(RememberedLogin.File, "token"), new ProgressWrite(ProgressFiles.Cc, "1")));
        NextStart();
        // An exact match: the login file is for its owner alone even when the journal writes it,
        // while the cc file stays readable by others.
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(PathOf(RememberedLogin.File)));
        Assert.True(File.GetUnixFileMode(PathOf(ProgressFiles.Cc)).HasFlag(UnixFileMode.OtherRead));
    }

    /// <summary>
    /// WriteRaw takes text but Encode gives bytes. The full name of System.Text.Encoding is needed
    /// because this method's own name hides it.
    /// </summary>
    private static string Encoding(params ProgressWrite[] writes) => System.Text.Encoding.UTF8.GetString(ProgressJournal.Encode(writes));
}
