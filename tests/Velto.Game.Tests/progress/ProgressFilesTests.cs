/*
 * Checks how progress is kept as small text files: how numbers and texts are read and written,
 * what becomes of content that cannot be read, and how a refused or interrupted write is survived.
 * The tests plant text, bytes, folders or links in the data folder, call ProgressFiles, and then
 * look at the disk itself, so the stored form is checked as well as the returned value. Unreadable
 * content counts as zero and is kept under a .bad name. A restart is played by building a new
 * ProgressFiles over the same folder.
 */
using System.Text;
using Velto.Engine.Platform;
using Velto.Engine.Tests;
using Velto.Game.progress;

namespace Velto.Game.Tests.progress;

public sealed class ProgressFilesTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for every case, so each starts with its own game
    /// and files.
    /// </summary>
    private readonly TestGame _t = new();
    private readonly ProgressFiles _files;

    /// <summary>
    /// Shares the game's log, which lets the tests count the warnings that reading causes.
    /// </summary>
    public ProgressFilesTests() => _files = new ProgressFiles(_t.Game.Data, _t.Game.Log);

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Joined as plain text because the names begin with a slash; Path.Combine would take such a
    /// name as rooted and drop the data path.
    /// </summary>
    private string PathOf(string name) => _t.DataPath + name;

    [Fact]
    public void MissingCurrencyFile_ReadsZero_AndIsCreatedHoldingZero()
    {
        Assert.Equal(0, _files.ReadNumber(ProgressFiles.Cc));
        Assert.Equal("0", _t.Raw(ProgressFiles.Cc));
    }

    [Theory]
    [InlineData("-40", -40)]
    [InlineData("  +12 \n", 12)]
    [InlineData("2147483647", int.MaxValue)]
    [InlineData("-2147483648", int.MinValue)]
    [InlineData("\uFEFF42", 42)]
    [InlineData("{300 spaces}-17{300 spaces}", -17)]
    [InlineData("\n\t{300 spaces}\r\n900\n{300 spaces}\n", 900)]
    public void NumberFiles_ParseSignedDecimalsWithSurroundingSpace(string text, int expected)
    {
        // Attribute arguments must be constants, so the long padding is put in here. The "-17"
        // case becomes 603 characters and must still be read whole.
        _t.WriteRaw(ProgressFiles.Gems, text.Replace("{300 spaces}", new string(' ', 300)));
        Assert.Equal(expected, _files.ReadNumber(ProgressFiles.Gems));
    }

    [Fact]
    public void Writes_AreUtf8WithoutMarkOrLineBreak()
    {
        _files.WriteNumber(ProgressFiles.Level, -7);
        _files.WriteText(ProgressFiles.DisplayName, "Zoë’s ship");
        Assert.Equal(Encoding.UTF8.GetBytes("-7"), File.ReadAllBytes(PathOf(ProgressFiles.Level)));
        Assert.Equal(Encoding.UTF8.GetBytes("Zoë’s ship"), File.ReadAllBytes(PathOf(ProgressFiles.DisplayName)));
        Assert.Equal("Zoë’s ship", _files.ReadText(ProgressFiles.DisplayName));
    }

    [Fact]
    public void Add_StartsFromTheStoredValueEachTime()
    {
        _files.Add(ProgressFiles.Cc, 50);
        // Changes the file behind the back of _files. The next Add must give 1000 + 250 = 1250,
        // not 300 from the remembered 50.
        _t.WriteRaw(ProgressFiles.Cc, "1000");
        Assert.Equal(1250, _files.Add(ProgressFiles.Cc, 250));
        Assert.Equal(1200, _files.Add(ProgressFiles.Cc, -50));
        Assert.Equal("1200", _t.Raw(ProgressFiles.Cc));
    }

    [Theory]
    [InlineData(2147483600, 250, int.MaxValue)]
    [InlineData(-2147483600, -250, int.MinValue)]
    [InlineData(int.MaxValue, -1, int.MaxValue - 1)]
    public void Add_SaturatesAtTheBoundsInsteadOfWrapping(int start, int amount, int expected)
    {
        // In the first case 2147483600 + 250 is 203 above int.MaxValue, so the sum stops there.
        // The third case starts at the bound and must still be able to come down from it.
        _files.WriteNumber(ProgressFiles.Cc, start);
        Assert.Equal(expected, _files.Add(ProgressFiles.Cc, amount));
        Assert.Equal(expected, _files.ReadNumber(ProgressFiles.Cc));
    }

    [Theory]
    [InlineData("12abc")]
    [InlineData("3000000000")]
    [InlineData("")]
    [InlineData("1,000")]
    public void UnreadableNumber_ReadsZeroWithAWarning_AndIsKeptAsBadBeforeTheNextWrite(string text)
    {
        _t.WriteRaw(ProgressFiles.Cc, text);
        Assert.Equal(0, _files.ReadNumber(ProgressFiles.Cc));
        // A second read of the same bad content must not warn again, which the count of one below
        // checks.
        Assert.Equal(0, _files.ReadNumber(ProgressFiles.Cc));
        Assert.Single(_t.Game.Log.Recent, e => e.Level == LogLevel.Warning && e.Text.Contains("\"/cc.txt\""));

        // The sum starts from zero, as the text could not be read. Reading left the file where it
        // was; this write first moves it to the .bad name.
        Assert.Equal(5, _files.Add(ProgressFiles.Cc, 5));
        Assert.Equal("5", _t.Raw(ProgressFiles.Cc));
        Assert.Equal(text, _t.Raw(ProgressFiles.Cc + ".bad"));
    }

    [Theory]
    [InlineData(new byte[] { 0xEF, 0xBB, 0xBF })]
    [InlineData(new byte[] { (byte)'4', 0xFF, 0xFE, (byte)'2', 0xC3 })]
    public void BadCopy_HoldsTheOriginalBytes_AndEarlierCopiesAreNeverReplaced(byte[] bytes)
    {
        // Compared as bytes, because a copy made by way of decoded text would lose sequences that
        // are not valid UTF-8.
        File.WriteAllBytes(PathOf(ProgressFiles.Gems), bytes);
        _files.WriteNumber(ProgressFiles.Gems, 1);
        Assert.Equal(bytes, File.ReadAllBytes(PathOf(ProgressFiles.Gems + ".bad")));

        // Each later unreadable text gets the next number, up to the bound; the first copy stays.
        for (var n = 2; n <= DataFolder.MaxBadCopies + 2; n++)
        {
            _t.WriteRaw(ProgressFiles.Gems, "x" + n);
            // Each round moves "x" + n aside and stores 0 + 1. The first copy has no number, so n
            // = 2 goes to ".bad.2"; the last two rounds find every place taken, and their text is
            // not kept.
            _files.Add(ProgressFiles.Gems, 1);
        }
        Assert.Equal(bytes, File.ReadAllBytes(PathOf(ProgressFiles.Gems + ".bad")));
        Assert.Equal("x2", _t.Raw(ProgressFiles.Gems + ".bad.2"));
        Assert.Equal("x" + DataFolder.MaxBadCopies, _t.Raw(ProgressFiles.Gems + ".bad." + DataFolder.MaxBadCopies));
        Assert.Equal(DataFolder.MaxBadCopies, Directory.GetFiles(_t.DataPath, "gems.txt.bad*").Length);
        Assert.Equal("1", _t.Raw(ProgressFiles.Gems));
    }

    [Fact]
    public void HugeNumberFile_IsMovedAsideUnread_AndReadsZero()
    {
        // A sparse gibibyte: reading it whole would end the game.
        using (var huge = File.Create(PathOf(ProgressFiles.Cc))) huge.SetLength(1L << 30);

        // Unlike a short unreadable file, which stays until the next write, one this long is moved
        // by the read itself.
        Assert.Equal(0, _files.ReadNumber(ProgressFiles.Cc));
        Assert.Equal(1L << 30, new FileInfo(PathOf(ProgressFiles.Cc + ".bad")).Length);
        Assert.False(File.Exists(PathOf(ProgressFiles.Cc)));
        Assert.Equal(3, _files.Add(ProgressFiles.Cc, 3));
        Assert.Equal("3", _t.Raw(ProgressFiles.Cc));
        Assert.True(_t.Game.Log.Contains("moved aside as \"/cc.txt.bad\"", LogLevel.Warning));
    }

    [Fact]
    public void FileJustPastItsBound_IsTooLong_WhileOneWithinItStillParses()
    {
        // Padding and digits make exactly MaxNumberBytes here and one byte more in the next line.
        // The bound counts the whole file, so the second is refused although its trimmed text is a
        // plain 42.
        _t.WriteRaw(ProgressFiles.Gems, new string(' ', ProgressFiles.MaxNumberBytes - 2) + "42");
        _t.WriteRaw(ProgressFiles.Cc, new string(' ', ProgressFiles.MaxNumberBytes - 1) + "42");
        _t.WriteRaw(ProgressFiles.DisplayName, new string('a', ProgressFiles.MaxTextBytes + 1));
        Assert.Equal(42, _files.ReadNumber(ProgressFiles.Gems));
        Assert.Equal(0, _files.ReadNumber(ProgressFiles.Cc));
        Assert.Equal("", _files.ReadText(ProgressFiles.DisplayName));
        Assert.True(File.Exists(PathOf(ProgressFiles.Cc + ".bad")));
        Assert.True(File.Exists(PathOf(ProgressFiles.DisplayName + ".bad")));
    }

    [Fact]
    public void FailingWrite_IsLoggedOnce_TheGameGoesOnFromMemory_AndTheFileCatchesUpWhenItCan()
    {
        // Needs a game that steps the same files it hands out, since the later write is tried
        // again as frames pass.
        using var t = GameFixture.NewGame();
        var files = t.Files();
        t.AllowError("Could not write progress file \"/cc.txt\"");
        // A folder in the file's place refuses every write, even root's.
        Directory.CreateDirectory(t.DataPath + ProgressFiles.Cc);

        Assert.Equal(0, files.ReadNumber(ProgressFiles.Cc));
        Assert.Equal(50, files.Add(ProgressFiles.Cc, 50));
        // Many frames of refused writes must add no second error to the log.
        t.Step(600);
        Assert.Equal(50, files.ReadNumber(ProgressFiles.Cc));
        Assert.Single(t.Game.Log.Recent, e => e.Level == LogLevel.Error);

        Directory.Delete(t.DataPath + ProgressFiles.Cc);
        // Enough frames for another try, with no call to the files from the test.
        t.Step(61);
        Assert.Equal("50", t.Raw(ProgressFiles.Cc));
        Assert.False(files.HasUnsavedChanges);
        Assert.Single(t.Game.Log.Recent, e => e.Text.Contains("\"/cc.txt\" is written again"));
        Assert.Single(t.Game.Log.Recent, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void LeftoverTemporaryFiles_AreRemovedAtStart_AndAPlantedLinkIsNeverFollowed()
    {
        var outside = Path.Combine(Path.GetTempPath(), "velto-outside-" + Guid.NewGuid().ToString("N"));
        File.WriteAllText(outside, "keep me");
        try
        {
            // Two forms of leftover name that must go, followed by a file that only looks similar
            // and must stay.
            _t.WriteRaw(ProgressFiles.Gems + ".tmp4242", "1");
            _t.WriteRaw(ProgressFiles.Cc + ".tmp-0123456789abcdef", "2");
            _t.WriteRaw("/notes.tmp.txt", "mine");
            // Where earlier versions put their temporary file, predictably.
            var planted = PathOf(ProgressFiles.Level) + ".tmp" + Environment.ProcessId;
            File.CreateSymbolicLink(planted, outside);

            var files = new ProgressFiles(new DataFolder(_t.DataPath), _t.Game.Log);
            Assert.Equal(["notes.tmp.txt"], Directory.GetFiles(_t.DataPath).Select(Path.GetFileName));
            // Planted again after the clean-up at start, so that this time the write itself meets
            // the link.
            File.CreateSymbolicLink(planted, outside);
            files.WriteNumber(ProgressFiles.Level, 7);

            Assert.Equal("keep me", File.ReadAllText(outside));
            Assert.Equal("7", _t.Raw(ProgressFiles.Level));
            Assert.DoesNotContain(Directory.GetFiles(_t.DataPath), f => f.Contains(".tmp-"));
        }
        finally
        {
            // Lies outside the test's data folder, so it has to be deleted here.
            File.Delete(outside);
        }
    }

    [Fact]
    public void KillBetweenTemporaryWriteAndRename_LeavesTheOldValueReadable()
    {
        _files.WriteNumber(ProgressFiles.Gems, 77);
        // What a process killed before its rename leaves behind: a half-written temporary file.
        File.WriteAllText(PathOf(ProgressFiles.Gems) + ".tmp99999", "12");

        // The leftover's "12" must play no part: the value stays 77, and adding 3 gives 80 rather
        // than 15.
        Assert.Equal(77, _files.ReadNumber(ProgressFiles.Gems));
        Assert.Equal(80, _files.Add(ProgressFiles.Gems, 3));
    }

    [Fact]
    public void Flags_MeanYesByExisting_WithTheirFixedContent_AndClearDeletes()
    {
        var item = ProgressFiles.Item(3);
        Assert.Equal("/item3.txt", item);
        Assert.False(_files.Exists(item));
        _files.SetFlag(item);
        _files.SetFlag(ProgressFiles.IntroIvy);
        _files.SetFlag(ProgressFiles.Story);
        // The content depends on the name and says nothing of yes or no: an item holding "0" is
        // still owned, because only the file's existence counts.
        Assert.Equal("0", _t.Raw(item));
        Assert.Equal("1", _t.Raw(ProgressFiles.IntroIvy));
        Assert.Equal("0", _t.Raw(ProgressFiles.Story));
        _files.ClearFlag(item);
        Assert.False(_files.Exists(item));
    }

    [Fact]
    public void Ensure_WritesTheDefaultOnlyWhenAbsent()
    {
        _files.Ensure(ProgressFiles.DisplayName, "Player");
        _files.WriteText(ProgressFiles.DisplayName, "Ace");
        // The file now exists, so this second call must leave "Ace" alone.
        _files.Ensure(ProgressFiles.DisplayName, "Player");
        Assert.Equal("Ace", _files.ReadText(ProgressFiles.DisplayName));
    }
}
