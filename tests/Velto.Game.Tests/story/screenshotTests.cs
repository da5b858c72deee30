/*
 * Checks the screenshot button: the file name it forms, the capture it requests and what it
 * reports. A CaptureHandler set on the game's screen stands where a real capture would happen,
 * recording the request or holding its completion callback. The tests then call ss and look at the
 * path, the log or the on-screen notice.
 */
using Velto.Engine.Platform;
using Velto.Engine.Tests;
using Velto.Engine.UI;
using Velto.Game.scenes;
using Velto.Game.story;

namespace Velto.Game.Tests.story;

public sealed class screenshotTests
{
    /// <summary>
    /// Day comes before month, hours run to 24 and numbers are padded: 5 March 2024, 14:07:09 gives
    /// 05-03-2024-14-07-09. The 400 ms passed in leave no trace.
    /// </summary>
    [Theory]
    [InlineData(2024, 3, 5, 14, 7, 9, "Screenshot_05-03-2024-14-07-09.png")]
    [InlineData(2031, 12, 31, 0, 0, 0, "Screenshot_31-12-2031-00-00-00.png")]
    public void FileName_IsTheLocalTimeToTheSecond(int y, int mo, int d, int h, int mi, int s, string expected) =>
        Assert.Equal(expected, screenshot.FileName(new DateTime(y, mo, d, h, mi, s, 400)));

    [Fact]
    public void TwoShotsInOneSecond_ShareTheirName()
    {
        var at = new DateTime(2026, 12, 23, 8, 0, 1, 100);
        // 100 ms plus 850 ms is 950 ms, still the same second, so both times give one name.
        Assert.Equal(screenshot.FileName(at), screenshot.FileName(at.AddMilliseconds(850)));
    }

    [Fact]
    public void Shot_MakesTheFolderUnderTheWorkingDirectory_AndCapturesAtEightTimesTheSize()
    {
        using var t = GameFixture.NewGame();
        var captures = new List<(string Path, int Multiplier)>();
        // This handler only records the request and never calls the completion callback, so the
        // assertions cover what ss does by itself.
        t.Game.Screen.CaptureHandler = (path, multiplier, _) => captures.Add((path, multiplier));
        t.Load("menu", s => s.Create("camera button").AddComponent<screenshot>());

        t.Scene.FindFirst<screenshot>()!.ss();

        var (path, size) = Assert.Single(captures);
        Assert.Equal(8, size);
        Assert.StartsWith(Environment.CurrentDirectory + "/Screenshots/Screenshot_", path);
        // The handler writes nothing to disk, so the folder must be made by ss and not by the
        // capture.
        Assert.True(Directory.Exists(Environment.CurrentDirectory + "/Screenshots/"));
        Assert.True(t.Game.Log.Contains(path));
    }

    [Fact]
    public void WithoutAWindow_NothingIsClaimedSaved()
    {
        using var t = GameFixture.NewGame();
        // No CaptureHandler is set in this test, which is the case in which a warning has to be
        // logged.
        t.Load("menu", s => s.Create("camera button").AddComponent<screenshot>());
        t.Scene.FindFirst<screenshot>()!.ss();
        Assert.True(t.Game.Log.Contains("No screenshot was saved", LogLevel.Warning));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void WhenTheFileIsWritten_OrCannotBe_TheScreenSaysSo(bool written)
    {
        using var t = GameFixture.NewGame();
        Action<bool>? saved = null;
        string? asked = null;
        // Keeps the completion callback instead of calling it, so the test decides when the write
        // finishes and with which result.
        t.Game.Screen.CaptureHandler = (path, _, done) => (asked, saved) = (path, done);
        t.Load("menu", s =>
        {
            var canvas = s.CreateCanvas();
            var text = s.CreateElement("notice", canvas, System.Numerics.Vector2.Zero, System.Numerics.Vector2.Zero, new(600, 40)).AddText("", 20, Engine.Maths.Color.White);
            var notice = canvas.AddComponent<ScreenNotice>(n => n.text = text);
            s.Create("camera button").AddComponent<screenshot>(c => c.notice = notice);
        });
        t.Scene.FindFirst<screenshot>()!.ss();
        var text = t.Scene.FindFirst<ScreenNotice>()!.text!;
        // Until the result is known the notice stays empty and promises nothing.
        Assert.Equal("", text.Value);

        // The worker finishes some frames later.
        t.Step(5);
        saved!(written);
        // Success shows only the file name without its folder; failure shows the fixed text.
        Assert.Equal(written ? "Saved " + Path.GetFileName(asked) : screenshot.FailedText, text.Value);
    }
}
