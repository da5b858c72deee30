using System.Text;
using Velto.Engine.Platform;
using Velto.Engine.Tests;
using Velto.Game.progress;

namespace Velto.Game.Tests.progress;

public sealed class ProgressFilesTests : IDisposable
{
    private readonly TestGame _t = new();
    private readonly ProgressFiles _files;

    public ProgressFilesTests() => _files = new ProgressFiles(_t.Game.Data, _t.Game.Log);

    public void Dispose() => _t.Dispose();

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
    public void NumberFiles_ParseSignedDecimalsWithSurroundingSpace(string text, int expected)
    {
        _t.WriteRaw(ProgressFiles.Gems, text);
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
        Assert.Equal(0, _files.ReadNumber(ProgressFiles.Cc));
        Assert.Single(_t.Game.Log.Recent, e => e.Level == LogLevel.Warning && e.Text.Contains("\"/cc.txt\""));

        Assert.Equal(5, _files.Add(ProgressFiles.Cc, 5));
        Assert.Equal("5", _t.Raw(ProgressFiles.Cc));
        Assert.Equal(text, _t.Raw(ProgressFiles.Cc + ".bad"));
    }

    [Fact]
    public void FailedWrite_IsLoggedAsError_AndTheOldValueStays()
    {
        _t.AllowError("Could not write progress file \"/cc.txt\"");
        _files.WriteNumber(ProgressFiles.Cc, 300);
        // A folder where the temporary file should go makes the write fail, even for root.
        Directory.CreateDirectory(PathOf(ProgressFiles.Cc) + ".tmp" + Environment.ProcessId);

        _files.Add(ProgressFiles.Cc, 50);

        Assert.Equal(300, _files.ReadNumber(ProgressFiles.Cc));
        Assert.True(_t.Game.Log.Contains("Could not write progress file \"/cc.txt\"", LogLevel.Error));
    }

    [Fact]
    public void KillBetweenTemporaryWriteAndRename_LeavesTheOldValueReadable()
    {
        _files.WriteNumber(ProgressFiles.Gems, 77);
        // What a process killed before its rename leaves behind: a half-written temporary file.
        File.WriteAllText(PathOf(ProgressFiles.Gems) + ".tmp99999", "12");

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
        _files.Ensure(ProgressFiles.DisplayName, "Player");
        Assert.Equal("Ace", _files.ReadText(ProgressFiles.DisplayName));
    }
}
